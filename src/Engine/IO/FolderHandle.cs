using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A folder held open, so that what is listed, made or checked in it happens in that very folder,
/// even if another folder, or a link to one, has since been put at its path. It is known by its
/// <see cref="Identity"/>; <see cref="IsStillAt"/> tells whether its path still leads to it.
/// </summary>
public sealed class FolderHandle : IDisposable
{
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

    /// <summary>Makes a new file here to write, failing if the name is taken (a link included).</summary>
    /// <exception cref="IOException">The file could not be made.</exception>
    internal SafeFileHandle CreateNew(string name)
    {
        CheckName(name);
        var path = System.IO.Path.Combine(Path, name);
        return OperatingSystem.IsWindows() ? WindowsFolderCalls.CreateNew(_handle, name, path) : UnixFolderCalls.CreateNew(_handle, name, path);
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
        UnixFolderCalls.TryDelete(_handle, name);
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
