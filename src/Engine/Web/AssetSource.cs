using Engine.IO;
using Microsoft.Win32.SafeHandles;

namespace Engine.Web;

/// <summary>
/// A read of a packaged asset file. A missing or unreadable asset is a connection error: the source
/// could not be reached. Only a regular file is read (a FIFO or a device in its place is refused at
/// once); fetched into a file, only as much of it as it held when it was opened; held in memory,
/// read to its end within the request's limit, if it has one.
/// </summary>
internal sealed class AssetSource(string fullPath, string address) : WebSource
{
    public override Task<WebBody> OpenAsync(Action<long> onResponseCode, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        if (Directory.Exists(fullPath))
        {
            throw NotFound();
        }
        SafeFileHandle handle;
        try
        {
            handle = RegularFile.OpenRead(fullPath);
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
        FileStream stream;
        try
        {
            length = RandomAccess.GetLength(handle);
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ArgumentException)
        {
            handle.Dispose();
            throw new WebFailure(WebResult.ConnectionError, $"Packaged asset '{address}' cannot be read: {ex.Message}", ex);
        }
        return Task.FromResult(new WebBody(stream, length, lengthIsExact: true, owner: null));
    }

    private WebFailure NotFound() => new(WebResult.ConnectionError, $"Packaged asset '{address}' not found.");
}
