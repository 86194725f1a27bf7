namespace Engine.Core;

/// <summary>
/// File writes that never leave a half-written file under the final name: the bytes go to a temp
/// file beside the destination, are flushed to disk, and the temp file is renamed into place.
/// </summary>
public static class AtomicFile
{
    private const int BufferSize = 1 << 20;

    /// <summary>A temp name beside <paramref name="destination"/>, hidden and unique.</summary>
    public static string TempPathFor(string destination)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(destination)) ?? ".";
        return Path.Combine(dir, $".{Path.GetFileName(destination)}.{Guid.NewGuid():N}.tmp");
    }

    public static void WriteAllBytes(string destination, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(destination);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, destination, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Copies the whole of <paramref name="source"/> to <paramref name="destination"/>. With
    /// <paramref name="overwrite"/> false an existing destination makes the copy fail with an
    /// <see cref="IOException"/> and is left untouched.
    /// </summary>
    public static void Copy(string source, string destination, bool overwrite)
    {
        if (!overwrite && File.Exists(destination))
        {
            throw new IOException($"The file '{destination}' already exists.");
        }
        var temp = TempPathFor(destination);
        try
        {
            using (var src = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.SequentialScan))
            using (var dst = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize))
            {
                src.CopyTo(dst, BufferSize);
                dst.Flush(flushToDisk: true);
            }
            if (overwrite)
            {
                File.Move(temp, destination, overwrite: true);
            }
            else
            {
                MoveNoReplace(temp, destination);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames into place only if nothing stands there; a hard link makes the check and the move one step.</summary>
    private static void MoveNoReplace(string temp, string destination)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (HardLink.TryCreate(temp, destination, out var exists))
            {
                File.Delete(temp);
                return;
            }
            if (exists)
            {
                throw new IOException($"The file '{destination}' already exists.");
            }
        }
        File.Move(temp, destination, overwrite: false);
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
