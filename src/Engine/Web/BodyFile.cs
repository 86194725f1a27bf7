namespace Engine.Web;

/// <summary>Streams a body into a new temp file; the caller renames it into place.</summary>
internal static class BodyFile
{
    public static async Task WriteAsync(WebBody body, string tempPath, CancellationToken cancel)
    {
        FileStream file;
        try
        {
            file = new FileStream(tempPath, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
                Options = FileOptions.Asynchronous,
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new WebFailure(WebResult.DataProcessingError, $"Cannot create '{tempPath}': {ex.Message}", ex);
        }
        await using (file.ConfigureAwait(false))
        {
            await StreamPump.CopyAsync(body.Content, file, cancel).ConfigureAwait(false);
            try
            {
                // Written out, not forced to disk: the rename into place is what keeps a partial body
                // from ever standing under the final name, as with a plain copy.
                file.Flush(flushToDisk: false);
            }
            catch (IOException ex)
            {
                throw new WebFailure(WebResult.DataProcessingError, $"Cannot write '{tempPath}': {ex.Message}", ex);
            }
        }
    }
}
