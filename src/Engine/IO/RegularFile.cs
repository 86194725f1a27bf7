using Engine.IO.Native;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// Opens the files the app reads (scene data, the build list, images, packaged assets, the staging
/// copy, the settings) so that none can hang or flood it: the open never waits, the open handle must
/// be a regular file, and reads stop at a cap. A refusal is an <see cref="IOException"/> naming the file.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens a regular file for reading without waiting on it.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">It is not a regular file (a FIFO, a device, a folder...), or cannot be opened.</exception>
    public static SafeFileHandle OpenRead(string path)
    {
        var handle = NonBlockingOpen.OpenRead(path);
        try
        {
            if (FileKind.Describe(handle) is { } kind)
            {
                throw new IOException($"'{path}' is not a regular file ({kind}).");
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">As <see cref="OpenRead"/>, or the file is (or grows) larger than the cap.</exception>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var handle = OpenRead(path);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        // One byte more than announced, to notice a file that grows while it is read.
        var data = new byte[length + 1];
        var total = 0;
        while (true)
        {
            if (total == data.Length)
            {
                if (data.Length > maxBytes)
                {
                    throw TooLarge(path, maxBytes);
                }
                Array.Resize(ref data, (int)Math.Min((long)data.Length * 2, (long)maxBytes + 1));
            }
            var read = RandomAccess.Read(handle, data.AsSpan(total), total);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        return total == data.Length ? data : data[..total];
    }

    private static IOException TooLarge(string path, int maxBytes) =>
        new($"'{path}' is larger than the {Size(maxBytes)} allowed.");

    private static string Size(int bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes} bytes";
}
