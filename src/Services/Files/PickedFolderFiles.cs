using Engine.IO;

namespace Services.Files;

/// <summary>
/// Creating and filling files in a picked folder. A create only reserves a free name and makes no
/// file, so the folder never shows an empty placeholder; the copy fills a temp file of ours beside it
/// and links it under the reserved name, or the next free one if that was taken meanwhile. Both work
/// in the folder held open and known by device and inode: the one the picker showed, for the address
/// last picked; a folder put at that path since is refused.
/// </summary>
internal sealed class PickedFolderFiles(CopyJournal copies)
{
    private const int MaxAttempts = 10_000;

    // Guarded: callers on several threads must never be handed the same name.
    private readonly Dictionary<string, (string FileName, int Attempt, FileIdentity Folder)> _reserved = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private (string Address, FileIdentity Folder)? _shown;

    /// <summary>Remembers the folder the picker showed for the address it answered with.</summary>
    public void Shown(string address, FileIdentity folder)
    {
        lock (_gate)
        {
            _shown = (address, folder);
        }
    }

    public string CreateFile(string folderUri, string fileName)
    {
        if (FreeFileName.Problem(fileName) is { } problem)
        {
            throw new ArgumentException(problem, nameof(fileName));
        }
        if (!FolderAddress.TryGetPath(folderUri, out var folder))
        {
            throw new ArgumentException($"'{folderUri}' is not a file:// address of a folder.", nameof(folderUri));
        }
        FileIdentity? shown;
        lock (_gate)
        {
            shown = _shown is { } s && string.Equals(s.Address, folderUri, StringComparison.Ordinal) ? s.Folder : null;
        }
        using var held = OpenFolder(folder, shown, $"The folder '{folder}' (from '{folderUri}') does not exist or is not a folder.", nameof(folderUri));
        // Resolved as the file system will (Windows drops trailing dots and spaces), so the check
        // holds for the path the copy is made under.
        var home = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        lock (_gate)
        {
            for (var attempt = 0; attempt < MaxAttempts; attempt++)
            {
                var name = FreeFileName.Candidate(fileName, attempt);
                var path = Path.Combine(folder, name);
                if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), home, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"The file name '{fileName}' does not name a file in '{folder}'.", nameof(fileName));
                }
                // A dangling link or a folder of that name counts as taken, as it would for the copy's link.
                if (!_reserved.ContainsKey(path) && !held.IsTaken(name))
                {
                    _reserved[path] = (fileName, attempt, held.Identity);
                    return path;
                }
            }
        }
        throw new IOException($"No free name for '{fileName}' in '{folder}' after {MaxAttempts} tries.");
    }

    public string CopyFile(string sourcePath, string destinationPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        return CopyInto(destinationPath, (held, names) => HeldFolderCopy.Copy(sourcePath, held, names, copies));
    }

    public string CopyFile(PendingFile source, string destinationPath)
    {
        ArgumentNullException.ThrowIfNull(source);
        return CopyInto(destinationPath, (held, names) => HeldFolderCopy.Copy(source, held, names, copies));
    }

    private string CopyInto(string destinationPath, Func<FolderHandle, IEnumerable<string>, string> copy)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        var destination = Path.GetFullPath(destinationPath);
        var folder = Path.GetDirectoryName(destination) ?? throw new ArgumentException($"'{destinationPath}' names no file in a folder.", nameof(destinationPath));
        (string FileName, int Attempt, FileIdentity? Folder) reservation;
        HashSet<string> others;
        lock (_gate)
        {
            reservation = _reserved.Remove(destination, out var reserved)
                ? reserved
                : (Path.GetFileName(destination), 0, _shown is { } s && FolderAddress.TryGetPath(s.Address, out var shownPath) && string.Equals(Path.TrimEndingDirectorySeparator(shownPath), folder, StringComparison.Ordinal) ? s.Folder : null);
            others = [.. _reserved.Keys];
        }
        using var held = OpenFolder(folder, reservation.Folder, $"The folder '{folder}' of '{destinationPath}' does not exist or is not a folder.", nameof(destinationPath));
        // The reserved name first, then the names after it that no other create holds.
        var names = Enumerable.Range(reservation.Attempt, MaxAttempts - reservation.Attempt)
            .Select(a => FreeFileName.Candidate(reservation.FileName, a))
            .Where(n => !others.Contains(Path.Combine(folder, n)));
        return Path.Combine(folder, copy(held, names));
    }

    /// <summary>Opens the folder at the path; when the picker showed one for it, only if it is still that one.</summary>
    /// <exception cref="UnauthorizedAccessException">Another folder, or a link to one, stands at the path now.</exception>
    private static FolderHandle OpenFolder(string folder, FileIdentity? shown, string missing, string parameter)
    {
        FolderHandle held;
        try
        {
            held = FolderHandle.Open(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException(shown is null ? missing : $"{missing} It was there when the picker showed it; nothing was copied.", parameter, ex);
        }
        if (shown is { } expected && held.Identity != expected)
        {
            held.Dispose();
            throw new UnauthorizedAccessException($"The folder at '{folder}' is no longer the one the picker showed (another folder or a link was put there); nothing was copied.");
        }
        return held;
    }
}
