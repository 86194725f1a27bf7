using System.Runtime.InteropServices;
using Engine.IO.Native;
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
        Identity = FileIdentity.From(FolderCalls.Identity(handle));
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
        return new FolderHandle(FolderCalls.OpenFolder(full), full);
    }

    /// <summary>What is at a path now, links followed; null when nothing is, or not a folder.</summary>
    public static FileIdentity? FolderAt(string path) =>
        FolderCalls.FolderAt(System.IO.Path.GetFullPath(path)) is { } found ? FileIdentity.From(found) : null;

    /// <summary>Opens a folder; with <paramref name="followLast"/> false, a link in its place is refused.</summary>
    /// <returns>Null with why: <paramref name="missing"/> when nothing (or no folder) is there.</returns>
    internal static FolderHandle? TryOpen(string path, bool followLast, out string? problem, out bool missing)
    {
        var full = System.IO.Path.GetFullPath(path);
        return FolderCalls.TryOpen(full, followLast, out problem, out missing) is { } handle ? new FolderHandle(handle, full) : null;
    }

    /// <summary>A second hold on this very folder, to be disposed on its own.</summary>
    internal FolderHandle Reopen() => new(FolderCalls.Reopen(_handle, Path), Path);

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
        return new FolderHandle(FolderCalls.OpenChild(_handle, name, isLink, path), path);
    }

    /// <summary>Where the folder really is, links resolved, or <see cref="Path"/> when that cannot be told.</summary>
    public string WhereItIs() => FolderCalls.WhereItIs(_handle, Path);

    /// <summary>The sub-folders, hidden ones (".name") left out, in no order.</summary>
    /// <exception cref="IOException">The folder cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to read it.</exception>
    public IReadOnlyList<FolderChild> ListFolders() => [.. FolderCalls.ListFolders(_handle, Path).Select(e => new FolderChild(e.Name, e.IsLink, e.IsText))];

    /// <summary>Whether anything stands under the name here (a folder, a dangling link); one that cannot be examined counts as taken.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder may not be searched.</exception>
    public bool IsTaken(string name)
    {
        CheckName(name);
        return FolderCalls.IsTaken(_handle, name, System.IO.Path.Combine(Path, name));
    }

    /// <summary>All the names here, hidden ones included.</summary>
    /// <exception cref="IOException">The folder cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to read it.</exception>
    internal string[] Names() =>
        [.. Directory.EnumerateFileSystemEntries(FolderCalls.ListingPath(_handle, Path)).Select(p => System.IO.Path.GetFileName(p))];

    /// <summary>Makes a new file here, failing if the name is taken (a link included).</summary>
    /// <param name="windowsShare">Who else may open it meanwhile on Windows (which takes that as the lock).</param>
    /// <exception cref="IOException">The file could not be made.</exception>
    internal SafeFileHandle CreateNew(string name, bool readWrite = false, UnixFileMode? mode = null, FileShare windowsShare = FileShare.Read | FileShare.Delete)
    {
        CheckName(name);
        var path = System.IO.Path.Combine(Path, name);
        return FolderCalls.CreateNew(_handle, name, path, readWrite, mode ?? NewFileMode, windowsShare);
    }

    /// <summary>An unnamed new file here, open to read and write, or null where the file system makes none.</summary>
    internal SafeFileHandle? CreateUnnamed(UnixFileMode mode) =>
        FolderCalls.CreateUnnamed(_handle, mode);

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
        return FolderCalls.LinkFile(file, fallbackPath, _handle, name);
    }

    /// <summary>Opens a name here to read without following a link or waiting on a FIFO; what it is, is for the caller to check.</summary>
    /// <param name="windowsShare">Who else may have it open; on Windows an entry a live copy holds cannot be opened.</param>
    /// <returns>Null when it cannot be opened: <paramref name="missing"/> when nothing is there, <paramref name="link"/> when it is a link.</returns>
    internal SafeFileHandle? OpenToRead(string name, out bool missing, out bool link, FileShare windowsShare = FileShare.ReadWrite | FileShare.Delete)
    {
        CheckName(name);
        return FolderCalls.OpenToRead(_handle, name, windowsShare, out missing, out link);
    }

    /// <summary>The identity of what stands at a name here, a link itself rather than its target.</summary>
    /// <returns>False when nothing is there or it cannot be asked.</returns>
    internal bool TryIdentityAt(string name, out FileIdentity identity)
    {
        CheckName(name);
        var found = FolderCalls.TryIdentityAt(_handle, name, out var native);
        identity = FileIdentity.From(native);
        return found;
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
        return FolderCalls.Remove(_handle, name);
    }

    /// <summary>Gives the file <paramref name="existing"/> here the name <paramref name="name"/>, never over anything standing there.</summary>
    /// <returns>False when the name is taken.</returns>
    internal bool TryPlace(string existing, string name)
    {
        CheckName(existing);
        CheckName(name);
        var target = System.IO.Path.Combine(Path, name);
        return FolderCalls.TryPlace(_handle, existing, name, target);
    }

    /// <summary>Removes a file of ours here, if it is still there.</summary>
    internal void TryDelete(string name)
    {
        CheckName(name);
        FolderCalls.TryDelete(_handle, name);
    }

    public void Dispose() => _handle.Dispose();

    private static void CheckName(string name)
    {
        if (name.Length == 0 || name is "." or ".." || name.Contains('/') || name.Contains('\0') || (FileSystemRules.DrivePaths && name.Contains('\\')))
        {
            throw new ArgumentException($"'{name}' is not a plain name in one folder.", nameof(name));
        }
    }

}
