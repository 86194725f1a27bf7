namespace Engine.Web;

/// <summary>A read of a packaged asset file. A missing or unreadable asset is a connection error: the source could not be reached.</summary>
internal sealed class AssetSource(string fullPath, string address) : WebSource
{
    public override Task<WebBody> OpenAsync(Action<long> onResponseCode, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        if (Directory.Exists(fullPath))
        {
            throw NotFound();
        }
        FileStream stream;
        try
        {
            stream = new FileStream(fullPath, new FileStreamOptions
            {
                Mode = FileMode.Open,
                Access = FileAccess.Read,
                Share = FileShare.Read,
                BufferSize = 0,
                Options = FileOptions.SequentialScan | FileOptions.Asynchronous,
            });
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw NotFound();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new WebFailure(WebResult.ConnectionError, $"Packaged asset '{address}' cannot be read: {ex.Message}", ex);
        }
        long length;
        try
        {
            length = stream.Length;
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException)
        {
            stream.Dispose();
            throw new WebFailure(WebResult.ConnectionError, $"Packaged asset '{address}' cannot be read: {ex.Message}", ex);
        }
        return Task.FromResult(new WebBody(stream, length, lengthIsExact: true, owner: null));
    }

    private WebFailure NotFound() => new(WebResult.ConnectionError, $"Packaged asset '{address}' not found.");
}
