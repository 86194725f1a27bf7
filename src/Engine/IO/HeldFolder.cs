using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A folder held open, in which names are made, read and removed relative to the handle, never
/// following a link at the last part, so the folder cannot be swapped for another behind our back.
/// Windows holds no folder handles here: there the path is used, links still refused.
/// </summary>
internal sealed class HeldFolder : IDisposable
{
    private readonly SafeFileHandle? _handle;

    private HeldFolder(SafeFileHandle? handle, string path)
    {
        _handle = handle;
        Path = path;
    }

    /// <summary>What the folder was opened as, for messages and for Windows.</summary>
    public string Path { get; }

    /// <summary>The folder's own identity (none on Windows).</summary>
    public FileIdentity Identity => _handle is null ? FileIdentity.None : FileIdentity.Of(_handle);

    /// <summary>Opens a folder; with <paramref name="followLast"/> false, a link in its place is refused.</summary>
    /// <returns>Null with why: <paramref name="missing"/> when nothing (or no folder) is there.</returns>
    public static HeldFolder? Open(string path, bool followLast, out string? problem, out bool missing)
    {
        problem = null;
        missing = false;
        if (!PosixAt.IsSupported)
        {
            var info = new DirectoryInfo(path);
            if (!info.Exists)
            {
                missing = !File.Exists(path);
                problem = missing ? "it is not there" : "it is a file, not a folder";
                return null;
            }
            if (!followLast && info.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                problem = "it is a link, which is not followed";
                return null;
            }
            return new HeldFolder(null, path);
        }
        var handle = PosixAt.OpenFolder(null, path, followLast, out var errno);
        if (handle is not null)
        {
            return new HeldFolder(handle, path);
        }
        missing = errno == PosixAt.ENOENT || (followLast && errno == PosixAt.ENOTDIR);
        problem = errno == PosixAt.ELOOP || (!followLast && errno == PosixAt.ENOTDIR)
            ? "it is a link or a file, not a folder, and is not followed"
            : System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
        return null;
    }

    /// <summary>A second hold on a folder given by handle (a borrowed one may be closed by its owner first).</summary>
    public static HeldFolder Of(SafeFileHandle folder, string path) =>
        new(PosixAt.OpenFolder(folder, ".", followLast: true, out var errno)
            ?? throw new IOException($"The folder '{path}' cannot be held: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}", errno), path);

    /// <summary>The names in the folder.</summary>
    public string[] Names() =>
        [.. Directory.EnumerateFileSystemEntries(_handle is null ? Path : PosixAt.ListingPath(_handle)).Select(p => System.IO.Path.GetFileName(p))];

    /// <summary>Opens a name to read without following a link or waiting on a FIFO; what it is, is for the caller to check.</summary>
    /// <returns>Null when it cannot be opened: <paramref name="missing"/> when nothing is there, <paramref name="link"/> when it is a link.</returns>
    public SafeFileHandle? OpenToRead(string name, out bool missing, out bool link, FileShare windowsShare = FileShare.ReadWrite | FileShare.Delete)
    {
        missing = false;
        link = false;
        if (_handle is null)
        {
            var path = System.IO.Path.Combine(Path, name);
            try
            {
                if (File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint))
                {
                    link = true;
                    return null;
                }
                return File.OpenHandle(path, FileMode.Open, FileAccess.Read, windowsShare);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                missing = true;
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        var handle = PosixAt.OpenToRead(_handle, name, out var errno);
        missing = errno == PosixAt.ENOENT;
        link = errno == PosixAt.ELOOP;
        return handle;
    }

    /// <summary>Creates a new file under a free name; on Windows it is held so that no one else opens it.</summary>
    /// <exception cref="IOException">The name is taken or the file cannot be made.</exception>
    public SafeFileHandle CreateNew(string name, bool readWrite, UnixFileMode mode)
    {
        if (_handle is null)
        {
            return File.OpenHandle(System.IO.Path.Combine(Path, name), FileMode.CreateNew, readWrite ? FileAccess.ReadWrite : FileAccess.Write, FileShare.Delete);
        }
        return PosixAt.CreateNew(_handle, name, readWrite ? PosixAt.ReadWrite : PosixAt.WriteOnly, mode, out var errno)
            ?? throw new IOException($"Cannot create '{System.IO.Path.Combine(Path, name)}': {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    /// <summary>An unnamed new file in the folder, or null where the file system makes none.</summary>
    public SafeFileHandle? CreateUnnamed(UnixFileMode mode) =>
        _handle is null ? null : PosixAt.CreateUnnamed(_handle, mode, out _);

    /// <summary>Gives a file from <see cref="CreateUnnamed"/> its name.</summary>
    /// <exception cref="IOException">The name is taken or cannot be made.</exception>
    public void Name(SafeFileHandle unnamed, string name)
    {
        var errno = PosixAt.LinkUnnamed(unnamed, _handle!, name);
        if (errno != 0)
        {
            throw new IOException($"Cannot create '{System.IO.Path.Combine(Path, name)}': {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
    }

    /// <summary>The identity of what stands at a name, a link itself rather than its target.</summary>
    /// <returns>False when nothing is there or it cannot be asked.</returns>
    public bool TryIdentityAt(string name, out FileIdentity identity)
    {
        if (_handle is not null)
        {
            return FileIdentity.TryAt(_handle, name, out identity, out _);
        }
        identity = FileIdentity.None;
        try
        {
            using var file = File.OpenHandle(System.IO.Path.Combine(Path, name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            identity = FileIdentity.Of(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Removes a name, only if it is still the file <paramref name="expected"/>.</summary>
    /// <returns>Null when removed or already gone, else why not.</returns>
    public string? RemoveIfStill(string name, FileIdentity expected)
    {
        if (!TryIdentityAt(name, out var now))
        {
            return null;
        }
        if (now != expected)
        {
            return "another file stands under its name now";
        }
        if (_handle is null)
        {
            try
            {
                File.Delete(System.IO.Path.Combine(Path, name));
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return ex.Message;
            }
        }
        var errno = PosixAt.Unlink(_handle, name);
        return errno is 0 || errno == PosixAt.ENOENT ? null : System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
    }

    public void Dispose() => _handle?.Dispose();
}
