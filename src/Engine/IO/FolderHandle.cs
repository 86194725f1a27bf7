using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A folder held open, so that what is listed, made or checked in it happens in that very folder,
/// even if another folder, or a link to one, has since been put at its path. It is known by its
/// <see cref="Identity"/>; <see cref="IsStillAt"/> tells whether its path still leads to it. Names
/// in it are made, read, placed and removed relative to the handle, never following a link at the
/// last part.
/// </summary>
public sealed class FolderHandle : IDisposable
{
    /// <summary>What a new file is made with (less the umask).</summary>
    internal static readonly UnixFileMode NewFileMode = (UnixFileMode)Convert.ToInt32("666", 8);

    private readonly SafeFileHandle _handle;

    private FolderHandle(SafeFileHandle handle, string path)
    {
        _handle = handle;
        Path = path;
        Identity = OperatingSystem.IsWindows() ? WindowsFolderCalls.Identity(handle) : UnixFolderCalls.Identity(handle);
    }

    /// <summary>The path it was opened by (links in it left as they are), as shown to the user.</summary>
    public string Path { get; }

    public FileIdentity Identity { get; }

    /// <summary>Opens the folder at a full path, following links: a folder reached through a link is the one it leads to.</summary>
    /// <exception cref="IOException">Nothing there (<see cref="DirectoryNotFoundException"/>) or not a folder.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission.</exception>
    public static FolderHandle Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return new FolderHandle(WindowsFolderCalls.OpenFolder(full), full);
        }
        EnsureSupported();
        return new FolderHandle(UnixFolderCalls.OpenFolder(null, full, followLink: true), full);
    }

    /// <summary>What is at a path now, links followed; null when nothing is, or not a folder.</summary>
    public static FileIdentity? FolderAt(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return WindowsFolderCalls.FolderAt(full);
        }
        EnsureSupported();
        return UnixFolderCalls.FolderAt(full);
    }

    /// <summary>Opens a folder; with <paramref name="followLast"/> false, a link in its place is refused.</summary>
    /// <returns>Null with why: <paramref name="missing"/> when nothing (or no folder) is there.</returns>
    internal static FolderHandle? TryOpen(string path, bool followLast, out string? problem, out bool missing)
    {
        var full = System.IO.Path.GetFullPath(path);
        problem = null;
        missing = false;
        if (OperatingSystem.IsWindows())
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
                return new FolderHandle(WindowsFolderCalls.OpenFolder(full), full);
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
            return new FolderHandle(handle, full);
        }
        missing = errno == UnixFolderCalls.ENOENT || (followLast && errno == UnixFolderCalls.ENOTDIR);
        problem = errno == UnixFolderCalls.ELOOP || (!followLast && errno == UnixFolderCalls.ENOTDIR)
            ? "it is a link or a file, not a folder, and is not followed"
            : Marshal.GetPInvokeErrorMessage(errno);
        return null;
    }

    /// <summary>A second hold on this very folder, to be disposed on its own.</summary>
    internal FolderHandle Reopen() => OperatingSystem.IsWindows()
        ? new FolderHandle(WindowsFolderCalls.OpenChild(_handle, "", followLink: true, Path), Path)
        : new FolderHandle(UnixFolderCalls.OpenFolder(_handle, ".", followLink: true), Path);

    /// <summary>Whether <see cref="Path"/> still leads to this folder.</summary>
    public bool IsStillAt() => FolderAt(Path) == Identity;

    /// <summary>
    /// Opens a sub-folder by its name in this one. A link is followed only when <paramref name="isLink"/>
    /// says it was listed as one: a folder listed as plain and since swapped for a link is not opened.
    /// </summary>
    public FolderHandle OpenChild(string name, bool isLink)
    {
        CheckName(name);
        var path = System.IO.Path.Combine(Path, name);
        return new FolderHandle(
            OperatingSystem.IsWindows() ? WindowsFolderCalls.OpenChild(_handle, name, isLink, path) : UnixFolderCalls.OpenFolder(_handle, name, followLink: isLink),
            path);
    }

    /// <summary>Where the folder really is, links resolved, or <see cref="Path"/> when that cannot be told.</summary>
    public string WhereItIs()
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return new DirectoryInfo(Path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path;
            }
            catch (IOException)
            {
                return Path;
            }
        }
        return UnixFolderCalls.WhereItIs(_handle, Path) ?? Path;
    }

    /// <summary>The sub-folders, hidden ones (".name") left out, in no order.</summary>
    /// <exception cref="IOException">The folder cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to read it.</exception>
    public IReadOnlyList<FolderChild> ListFolders()
    {
        if (!OperatingSystem.IsWindows() && UnixFolderCalls.ListFolders(_handle) is { } native)
        {
            return native;
        }
        var options = new EnumerationOptions { IgnoreInaccessible = false, AttributesToSkip = 0, ReturnSpecialDirectories = false };
        return [.. new DirectoryInfo(Path).EnumerateDirectories("*", options)
            .Where(d => d.Name.Length > 0 && d.Name[0] != '.')
            .Select(d => new FolderChild(d.Name, d.LinkTarget is not null, IsText: true))];
    }

    /// <summary>Whether anything stands under the name here (a folder, a dangling link); one that cannot be examined counts as taken.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder may not be searched.</exception>
    public bool IsTaken(string name)
    {
        CheckName(name);
        return OperatingSystem.IsWindows() ? WindowsFolderCalls.IsTaken(_handle, name) : UnixFolderCalls.IsTaken(_handle, name, System.IO.Path.Combine(Path, name));
    }

    /// <summary>All the names here, hidden ones included.</summary>
    /// <exception cref="IOException">The folder cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to read it.</exception>
    internal string[] Names() =>
        [.. Directory.EnumerateFileSystemEntries(OperatingSystem.IsWindows() ? Path : UnixFolderCalls.ListingPath(_handle)).Select(p => System.IO.Path.GetFileName(p))];

    /// <summary>Makes a new file here, failing if the name is taken (a link included).</summary>
    /// <param name="windowsShare">Who else may open it meanwhile on Windows (which takes that as the lock).</param>
    /// <exception cref="IOException">The file could not be made.</exception>
    internal SafeFileHandle CreateNew(string name, bool readWrite = false, UnixFileMode? mode = null, FileShare windowsShare = FileShare.Read | FileShare.Delete)
    {
        CheckName(name);
        var path = System.IO.Path.Combine(Path, name);
        return OperatingSystem.IsWindows()
            ? WindowsFolderCalls.CreateNew(_handle, name, path, readWrite, windowsShare)
            : UnixFolderCalls.CreateNew(_handle, name, path, readWrite, mode ?? NewFileMode);
    }

    /// <summary>An unnamed new file here, open to read and write, or null where the file system makes none.</summary>
    internal SafeFileHandle? CreateUnnamed(UnixFileMode mode) =>
        OperatingSystem.IsWindows() ? null : UnixFolderCalls.CreateUnnamed(_handle, mode);

    /// <summary>Gives a file from <see cref="CreateUnnamed"/> its name here.</summary>
    /// <exception cref="IOException">The name is taken or cannot be made.</exception>
    internal void Name(SafeFileHandle unnamed, string name)
    {
        if (TryLink(unnamed, null, name) is var errno and not 0)
        {
            throw new IOException($"Cannot create '{System.IO.Path.Combine(Path, name)}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
    }

    /// <summary>Gives an open file on this file system one more name here, never over anything standing there.</summary>
    /// <param name="fallbackPath">A name the file stands under, for where an open file cannot be linked by itself.</param>
    /// <returns>0, or the error number (EEXIST: the name is taken; anything else: no link here).</returns>
    internal int TryLink(SafeFileHandle file, string? fallbackPath, string name)
    {
        CheckName(name);
        return OperatingSystem.IsWindows() ? -1 : UnixFolderCalls.LinkFile(file, fallbackPath, _handle, name);
    }

    /// <summary>Opens a name here to read without following a link or waiting on a FIFO; what it is, is for the caller to check.</summary>
    /// <param name="windowsShare">Who else may have it open; on Windows an entry a live copy holds cannot be opened.</param>
    /// <returns>Null when it cannot be opened: <paramref name="missing"/> when nothing is there, <paramref name="link"/> when it is a link.</returns>
    internal SafeFileHandle? OpenToRead(string name, out bool missing, out bool link, FileShare windowsShare = FileShare.ReadWrite | FileShare.Delete)
    {
        CheckName(name);
        if (OperatingSystem.IsWindows())
        {
            return WindowsFolderCalls.OpenToRead(_handle, name, windowsShare, out missing, out link);
        }
        var handle = UnixFolderCalls.OpenToRead(_handle, name, out var errno);
        missing = errno == UnixFolderCalls.ENOENT;
        link = errno == UnixFolderCalls.ELOOP;
        return handle;
    }

    /// <summary>The identity of what stands at a name here, a link itself rather than its target.</summary>
    /// <returns>False when nothing is there or it cannot be asked.</returns>
    internal bool TryIdentityAt(string name, out FileIdentity identity)
    {
        CheckName(name);
        return OperatingSystem.IsWindows()
            ? WindowsFolderCalls.TryIdentityAt(_handle, name, out identity)
            : UnixFolderCalls.TryIdentityAt(_handle, name, out identity, out _);
    }

    /// <summary>Removes a name here, only if it is still the file <paramref name="expected"/>.</summary>
    /// <returns>Null when removed or already gone, else why not.</returns>
    internal string? RemoveIfStill(string name, FileIdentity expected)
    {
        if (!TryIdentityAt(name, out var now))
        {
            return null;
        }
        if (now != expected)
        {
            return "another file stands under its name now";
        }
        if (OperatingSystem.IsWindows())
        {
            WindowsFolderCalls.TryDelete(_handle, name);
            return null;
        }
        var errno = UnixFolderCalls.Unlink(_handle, name);
        return errno is 0 or UnixFolderCalls.ENOENT ? null : Marshal.GetPInvokeErrorMessage(errno);
    }

    /// <summary>Gives the file <paramref name="existing"/> here the name <paramref name="name"/>, never over anything standing there.</summary>
    /// <returns>False when the name is taken.</returns>
    internal bool TryPlace(string existing, string name)
    {
        CheckName(existing);
        CheckName(name);
        var target = System.IO.Path.Combine(Path, name);
        return OperatingSystem.IsWindows() ? WindowsFolderCalls.TryPlace(_handle, existing, name, target) : UnixFolderCalls.TryPlace(_handle, existing, name, target);
    }

    /// <summary>Removes a file of ours here, if it is still there.</summary>
    internal void TryDelete(string name)
    {
        CheckName(name);
        if (OperatingSystem.IsWindows())
        {
            WindowsFolderCalls.TryDelete(_handle, name);
            return;
        }
        _ = UnixFolderCalls.Unlink(_handle, name);
    }

    public void Dispose() => _handle.Dispose();

    private static void CheckName(string name)
    {
        if (name.Length == 0 || name is "." or ".." || name.Contains('/') || name.Contains('\0') || (OperatingSystem.IsWindows() && name.Contains('\\')))
        {
            throw new ArgumentException($"'{name}' is not a plain name in one folder.", nameof(name));
        }
    }

    private static void EnsureSupported()
    {
        if (!UnixFolderCalls.IsSupported)
        {
            throw new PlatformNotSupportedException("Folders cannot be held on this platform.");
        }
    }
}
