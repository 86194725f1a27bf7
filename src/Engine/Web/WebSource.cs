namespace Engine.Web;

/// <summary>Where a request's body comes from: an HTTP server or a packaged asset.</summary>
internal abstract class WebSource
{
    /// <summary>
    /// Opens the body. Reports the HTTP status through <paramref name="onResponseCode"/> as soon as it is known;
    /// throws <see cref="WebFailure"/> when there is no body to read.
    /// </summary>
    public abstract Task<WebBody> OpenAsync(Action<long> onResponseCode, CancellationToken cancel);
}
