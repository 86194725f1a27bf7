using Engine.Core;
using Engine.IO;

namespace Services.Files;

/// <summary>
/// Creating and filling files in a picked folder. A create only reserves a free name and makes no
/// file, so the folder never shows an empty placeholder; the copy fills a temp file of ours beside it
/// and links it under the reserved name, or the next free one if that was taken meanwhile.
/// </summary>
internal sealed class PickedFolderFiles(CopyJournal copies)
{
    private const int MaxAttempts = 10_000;

    // Guarded: callers on several threads must never be handed the same name.
    private readonly Dictionary<string, (string FileName, int Attempt)> _reserved = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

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
        if (!Directory.Exists(folder))
        {
            throw new ArgumentException($"The folder '{folder}' (from '{folderUri}') does not exist or is not a folder.", nameof(folderUri));
        }
        // Resolved as the file system will (Windows drops trailing dots and spaces), so the check
        // holds for the path the copy is made under.
        var home = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        lock (_gate)
        {
            for (var attempt = 0; attempt < MaxAttempts; attempt++)
            {
                var path = Path.Combine(folder, FreeFileName.Candidate(fileName, attempt));
                if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), home, StringComparison.Ordinal))
                {
                    throw new ArgumentException($"The file name '{fileName}' does not name a file in '{folder}'.", nameof(fileName));
                }
                // A dangling link or a folder of that name counts as taken, as it would for the copy's link.
                if (!_reserved.ContainsKey(path) && !Path.Exists(path))
                {
                    _reserved[path] = (fileName, attempt);
                    return path;
                }
            }
        }
        throw new IOException($"No free name for '{fileName}' in '{folder}' after {MaxAttempts} tries.");
    }

    public string CopyFile(string sourcePath, string destinationPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        return BulkCopy.Copy(sourcePath, NamesFor(destinationPath), copies);
    }

    public string CopyFile(PendingFile source, string destinationPath)
    {
        ArgumentNullException.ThrowIfNull(source);
        return BulkCopy.Copy(source, NamesFor(destinationPath), copies);
    }

    private IEnumerable<string> NamesFor(string destinationPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        var destination = Path.GetFullPath(destinationPath);
        var folder = Path.GetDirectoryName(destination) ?? throw new ArgumentException($"'{destinationPath}' names no file in a folder.", nameof(destinationPath));
        (string FileName, int Attempt) reservation;
        HashSet<string> others;
        lock (_gate)
        {
            if (!_reserved.Remove(destination, out reservation))
            {
                reservation = (Path.GetFileName(destination), 0);
            }
            others = [.. _reserved.Keys];
        }
        // The reserved name first, then the names after it that no other create holds.
        return Enumerable.Range(reservation.Attempt, MaxAttempts - reservation.Attempt)
            .Select(a => Path.Combine(folder, FreeFileName.Candidate(reservation.FileName, a)))
            .Where(p => !others.Contains(p));
    }
}
