using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// A held folder's operations, each sent to the system's own calls: the *at family on Linux and
/// macOS (<see cref="UnixFolderCalls"/>), the NT calls relative to a handle on Windows
/// (<see cref="WindowsFolderCalls"/>). Names given here are plain names in the folder, already checked.
/// </summary>
internal static class FolderCalls
{
    private static readonly bool Windows = OperatingSystem.IsWindows();

    /// <exception cref="IOException">Nothing there (<see cref="DirectoryNotFoundException"/>) or not a folder.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission.</exception>
    public static SafeFileHandle OpenFolder(string full)
    {
        if (Windows)
        {
            return WindowsFolderCalls.OpenFolder(full);
        }
        EnsureSupported();
        return UnixFolderCalls.OpenFolder(null, full, followLink: true);
    }

    public static NativeFileId? FolderAt(string full)
    {
        if (Windows)
        {
            return WindowsFolderCalls.FolderAt(full);
        }
        EnsureSupported();
        return UnixFolderCalls.FolderAt(full);
    }

    /// <returns>Null with why: <paramref name="missing"/> when nothing (or no folder) is there.</returns>
    public static SafeFileHandle? TryOpen(string full, bool followLast, out string? problem, out bool missing)
    {
        problem = null;
        missing = false;
        if (Windows)
        {
            var info = new DirectoryInfo(full);
            if (!info.Exists)
            {
                missing = !File.Exists(full);
                problem = missing ? "it is not there" : "it is a file, not a folder";
                return null;
            }
            if (!followLast && info.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                problem = "it is a link, which is not followed";
                return null;
            }
            try
            {
                return WindowsFolderCalls.OpenFolder(full);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                missing = ex is DirectoryNotFoundException;
                problem = ex.Message;
                return null;
            }
        }
        EnsureSupported();
        if (UnixFolderCalls.TryOpenFolder(null, full, followLast, out var errno) is { } handle)
        {
            return handle;
        }
        missing = errno == UnixFolderCalls.ENOENT || (followLast && errno == UnixFolderCalls.ENOTDIR);
        problem = errno == UnixFolderCalls.ELOOP || (!followLast && errno == UnixFolderCalls.ENOTDIR)
            ? "it is a link or a file, not a folder, and is not followed"
            : Marshal.GetPInvokeErrorMessage(errno);
        return null;
    }

    /// <exception cref="IOException">The system cannot tell it.</exception>
    public static NativeFileId Identity(SafeFileHandle handle) =>
        Windows ? WindowsFolderCalls.Identity(handle) : UnixFolderCalls.Identity(handle);

    /// <summary>A second handle on the very folder <paramref name="folder"/> holds.</summary>
    public static SafeFileHandle Reopen(SafeFileHandle folder, string path) => Windows
        ? WindowsFolderCalls.OpenChild(folder, "", followLink: true, path)
        : UnixFolderCalls.OpenFolder(folder, ".", followLink: true);

    public static SafeFileHandle OpenChild(SafeFileHandle folder, string name, bool isLink, string path) =>
        Windows ? WindowsFolderCalls.OpenChild(folder, name, isLink, path) : UnixFolderCalls.OpenFolder(folder, name, followLink: isLink);

    /// <summary>Where the folder really is, links resolved, or <paramref name="path"/> when that cannot be told.</summary>
    public static string WhereItIs(SafeFileHandle folder, string path)
    {
        if (Windows)
        {
            try
            {
                return new DirectoryInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            }
            catch (IOException)
            {
                return path;
            }
        }
        return UnixFolderCalls.WhereItIs(folder, path) ?? path;
    }

    /// <summary>The sub-folders, hidden ones (".name") left out, in no order.</summary>
    /// <exception cref="IOException">The folder cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to read it.</exception>
    public static IReadOnlyList<NativeFolderEntry> ListFolders(SafeFileHandle folder, string path)
    {
        if (!Windows && UnixFolderCalls.ListFolders(folder) is { } native)
        {
            return native;
        }
        var options = new EnumerationOptions { IgnoreInaccessible = false, AttributesToSkip = 0, ReturnSpecialDirectories = false };
        return [.. new DirectoryInfo(path).EnumerateDirectories("*", options)
            .Where(d => d.Name.Length > 0 && d.Name[0] != '.')
            .Select(d => new NativeFolderEntry(d.Name, d.LinkTarget is not null, IsText: true))];
    }

    /// <exception cref="UnauthorizedAccessException">The folder may not be searched.</exception>
    public static bool IsTaken(SafeFileHandle folder, string name, string path) =>
        Windows ? WindowsFolderCalls.IsTaken(folder, name) : UnixFolderCalls.IsTaken(folder, name, path);

    /// <summary>The path the folder's names are listed under: the held folder itself where the system offers one.</summary>
    public static string ListingPath(SafeFileHandle folder, string path) => Windows ? path : UnixFolderCalls.ListingPath(folder);

    /// <exception cref="IOException">The file could not be made.</exception>
    public static SafeFileHandle CreateNew(SafeFileHandle folder, string name, string path, bool readWrite, UnixFileMode mode, FileShare windowsShare) => Windows
        ? WindowsFolderCalls.CreateNew(folder, name, path, readWrite, windowsShare)
        : UnixFolderCalls.CreateNew(folder, name, path, readWrite, mode);

    public static SafeFileHandle? CreateUnnamed(SafeFileHandle folder, UnixFileMode mode) =>
        Windows ? null : UnixFolderCalls.CreateUnnamed(folder, mode);

    /// <returns>0, or the error number (EEXIST: the name is taken; anything else: no link here).</returns>
    public static int LinkFile(SafeFileHandle file, string? fallbackPath, SafeFileHandle folder, string name) =>
        Windows ? -1 : UnixFolderCalls.LinkFile(file, fallbackPath, folder, name);

    public static SafeFileHandle? OpenToRead(SafeFileHandle folder, string name, FileShare windowsShare, out bool missing, out bool link)
    {
        if (Windows)
        {
            return WindowsFolderCalls.OpenToRead(folder, name, windowsShare, out missing, out link);
        }
        var handle = UnixFolderCalls.OpenToRead(folder, name, out var errno);
        missing = errno == UnixFolderCalls.ENOENT;
        link = errno == UnixFolderCalls.ELOOP;
        return handle;
    }

    public static bool TryIdentityAt(SafeFileHandle folder, string name, out NativeFileId identity) => Windows
        ? WindowsFolderCalls.TryIdentityAt(folder, name, out identity)
        : UnixFolderCalls.TryIdentityAt(folder, name, out identity, out _);

    /// <summary>Removes a name.</summary>
    /// <returns>Null when removed or already gone, else why not.</returns>
    public static string? Remove(SafeFileHandle folder, string name)
    {
        if (Windows)
        {
            WindowsFolderCalls.TryDelete(folder, name);
            return null;
        }
        var errno = UnixFolderCalls.Unlink(folder, name);
        return errno is 0 or UnixFolderCalls.ENOENT ? null : Marshal.GetPInvokeErrorMessage(errno);
    }

    public static bool TryPlace(SafeFileHandle folder, string existing, string name, string target) => Windows
        ? WindowsFolderCalls.TryPlace(folder, existing, name, target)
        : UnixFolderCalls.TryPlace(folder, existing, name, target);

    public static void TryDelete(SafeFileHandle folder, string name) => _ = Remove(folder, name);

    private static void EnsureSupported()
    {
        if (!UnixFolderCalls.IsSupported)
        {
            throw new PlatformNotSupportedException("Folders cannot be held on this platform.");
        }
    }
}
