namespace Engine.Web;

/// <summary>An address that cannot be fetched at all (bad path, unsupported scheme, outside the assets folder).</summary>
internal sealed class UnreachableSource(string reason) : WebSource
{
    public override Task<WebBody> OpenAsync(Action<long> onResponseCode, CancellationToken cancel) =>
        Task.FromException<WebBody>(new WebFailure(WebResult.ConnectionError, reason));
}
