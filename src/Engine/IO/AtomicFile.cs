using System.Text.RegularExpressions;
using Engine.IO.Native;

namespace Engine.IO;

/// <summary>
/// Small writes (the settings) that never leave a half-written file under the final name: the bytes
/// go to a temp file beside the destination, flushed to disk, and the temp file is renamed into
/// place. Bulk copies go through <see cref="BulkCopy"/> and <see cref="PendingFile"/> instead.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>A temp name beside <paramref name="destination"/>, hidden and unique.</summary>
    public static string TempPathFor(string destination)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(destination)) ?? ".";
        return Path.Combine(dir, $".{Path.GetFileName(destination)}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>Whether a file name is one that <see cref="TempPathFor"/> makes.</summary>
    public static bool IsTempName(string fileName) => TempName().IsMatch(fileName);

    /// <summary>
    /// Deletes temp files that a killed process left beside <paramref name="destination"/>; temps that
    /// a live writer holds (<see cref="TempLock"/>) are left alone. Returns how many were removed.
    /// </summary>
    public static int DeleteLeftoverTemps(string destination)
    {
        var full = Path.GetFullPath(destination);
        var dir = Path.GetDirectoryName(full) ?? ".";
        var prefix = $".{Path.GetFileName(full)}.";
        var removed = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                if (IsTempName(Path.GetFileName(candidate)))
                {
                    removed += TempLock.DeleteIfStale(candidate) ? 1 : 0;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>
    /// Replaces <paramref name="destination"/> with <paramref name="bytes"/>. On Unix the file is created
    /// with <paramref name="unixCreateMode"/> when given (the umask still applies), so a private file is
    /// never readable by others, not even for a moment. The temp is held locked until it is renamed
    /// into place, so another process's clean-up of leftover temps leaves it alone; one taken in the
    /// moment before it is locked is written again under a new name.
    /// </summary>
    public static void WriteAllBytes(string destination, ReadOnlySpan<byte> bytes, UnixFileMode? unixCreateMode = null)
    {
        // Each loss needs a clean-up to hit a window of a few microseconds; ten in a row means
        // something keeps deleting our files, which is an error worth reporting.
        const int attempts = 10;
        for (var attempt = 1; !TryWriteAllBytes(destination, bytes, unixCreateMode, attempt == attempts); attempt++)
        {
        }
    }

    /// <returns>False when a clean-up took the new temp while it was not locked: write again under a new name.</returns>
    private static bool TryWriteAllBytes(string destination, ReadOnlySpan<byte> bytes, UnixFileMode? unixCreateMode, bool lastAttempt)
    {
        var temp = TempPathFor(destination);
        try
        {
            using (var fs = CreateTemp(temp, unixCreateMode))
            {
                if (!TempLock.Hold(fs, temp))
                {
                    return TakenAway(destination, lastAttempt);
                }
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                if (!FileSystemRules.LocksBySharing)
                {
                    // Renamed while still locked, so no clean-up takes it first; the lock is shared by
                    // then, since under the final name it would otherwise turn readers away until closed.
                    if (!TempLock.Share(fs, temp))
                    {
                        return TakenAway(destination, lastAttempt);
                    }
                    File.Move(temp, destination, overwrite: true);
                }
            }
            if (FileSystemRules.LocksBySharing)
            {
                File.Move(temp, destination, overwrite: true);
            }
            DirectoryFlush.Flush(Path.GetDirectoryName(temp) ?? ".");
            return true;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static bool TakenAway(string destination, bool lastAttempt) =>
        lastAttempt ? throw new IOException($"Another process kept removing the temp file beside '{destination}'.") : false;

    /// <summary>A new temp to write, not yet locked (see <see cref="TempLock.Hold"/>).</summary>
    private static FileStream CreateTemp(string temp, UnixFileMode? unixCreateMode)
    {
        if (NoFollowFile.IsSupported)
        {
            var mode = unixCreateMode ?? (UnixFileMode)Convert.ToInt32("666", 8);
            return new FileStream(NoFollowFile.CreateNew(temp, mode), FileAccess.Write, bufferSize: 4096);
        }
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 4096,
        };
        if (unixCreateMode is { } given && FileSystemRules.HasUnixModes)
        {
            options.UnixCreateMode = given;
        }
        return new FileStream(temp, options);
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

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp\z", RegexOptions.CultureInvariant | RegexOptions.Singleline)]
    private static partial Regex TempName();
}
