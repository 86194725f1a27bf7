using Engine.Core;

namespace Services.Files;

/// <summary>
/// Creating and filling files in a picked folder. A create leaves an empty placeholder under a free
/// name; the copy replaces it whole, and if the copy fails the placeholder is taken away again, so
/// the folder never keeps an empty or half-written file.
/// </summary>
internal sealed class PickedFolderFiles(EngineLog log)
{
    private const int MaxAttempts = 10_000;

    // Guarded: the create is exclusive on disk, so callers on several threads are fine and the bookkeeping must be too.
    private readonly HashSet<string> _placeholders = new(StringComparer.Ordinal);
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
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var path = Path.Combine(folder, FreeFileName.Candidate(fileName, attempt));
            try
            {
                // CreateNew is one exclusive step, so two creates can never hand out the same name.
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                }
                lock (_gate)
                {
                    _placeholders.Add(path);
                }
                return path;
            }
            catch (IOException ex) when (IsAlreadyThere(ex, path))
            {
            }
        }
        throw new IOException($"No free name for '{fileName}' in '{folder}' after {MaxAttempts} tries.");
    }

    public void CopyFile(string sourcePath, string destinationPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        var destination = Path.GetFullPath(destinationPath);
        try
        {
            AtomicFile.Copy(sourcePath, destination, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            RemovePlaceholder(destination);
            throw;
        }
        lock (_gate)
        {
            _placeholders.Remove(destination);
        }
    }

    private void RemovePlaceholder(string path)
    {
        lock (_gate)
        {
            if (!_placeholders.Remove(path))
            {
                return;
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length == 0)
            {
                info.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The empty file '{path}' left by a failed copy could not be removed: {ex.Message}");
        }
    }

    private static bool IsAlreadyThere(IOException ex, string path) =>
        ex.HResult is 17 or unchecked((int)0x80070050) or unchecked((int)0x800700B7) || Path.Exists(path);
}
