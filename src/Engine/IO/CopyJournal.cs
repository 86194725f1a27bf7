using System.Text;

namespace Engine.IO;

/// <summary>
/// A record, in the app's data folder, of the temp files that bulk copies are making, wherever they
/// are (the data folder, the Download folder, a picked folder). Each copy writes its entry to disk
/// before its temp file exists and holds an exclusive lock on the entry while it runs; the entry goes
/// when the copy is over. At start-up <see cref="CleanUp"/> removes the temp files of entries whose
/// copy died with its process; an entry still locked belongs to a live copy and is left alone.
/// </summary>
public sealed class CopyJournal
{
    /// <summary>The journal's folder inside the app's data folder.</summary>
    public const string FolderName = ".pending-copies";

    internal const string EntryExtension = ".copy";

    /// <summary>An entry being written; it counts only once renamed to <see cref="EntryExtension"/>.</summary>
    internal const string FreshExtension = ".new";

    private const int MaxBeginAttempts = 8;

    /// <summary>A path and some room; an entry larger than this was not written by us.</summary>
    private const int MaxEntryBytes = 64 * 1024;

    public CopyJournal(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The journal of the app whose data folder this is.</summary>
    public static CopyJournal InDataFolder(string dataPath) => new(Path.Combine(dataPath, FolderName));

    /// <summary>
    /// Records that <paramref name="tempPath"/> is about to be made, flushed to disk with its folder;
    /// disposing the entry removes the record.
    /// </summary>
    internal CopyJournalEntry Begin(string tempPath)
    {
        Directory.CreateDirectory(Folder);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return TryBegin(tempPath);
            }
            catch (IOException) when (attempt < MaxBeginAttempts && Directory.Exists(Folder))
            {
                // A clean-up of another start took the fresh entry in the instant between its
                // creation and its lock; it held no temp file yet, so start a new one.
            }
        }
    }

    private CopyJournalEntry TryBegin(string tempPath)
    {
        var id = Guid.NewGuid().ToString("N");
        var fresh = Path.Combine(Folder, id + FreshExtension);
        var entry = Path.Combine(Folder, id + EntryExtension);
        var stream = CopyJournalEntry.Lock(fresh, FileMode.CreateNew);
        try
        {
            stream.Write(Encoding.UTF8.GetBytes(tempPath));
            stream.Flush(flushToDisk: true);
            // Renamed only once whole and locked, so a clean-up never reads a half-written entry.
            File.Move(fresh, entry);
            DirectoryFlush.Flush(Folder);
            return new CopyJournalEntry(entry, stream);
        }
        catch
        {
            stream.Dispose();
            AtomicFile.TryDelete(fresh);
            throw;
        }
    }

    /// <summary>
    /// Removes what copies killed with their process left: their temp files, then their entries.
    /// Never touches a temp file whose copy is still running, in this process or another.
    /// </summary>
    /// <returns>How many temp files were removed, and what could not be removed (left for the next start).</returns>
    public (int Removed, IReadOnlyList<string> Problems) CleanUp()
    {
        var removed = 0;
        var problems = new List<string>();
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder) : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (0, [$"The copy journal '{Folder}' cannot be read: {ex.Message}"]);
        }
        foreach (var file in files)
        {
            var extension = Path.GetExtension(file);
            if (extension is not (EntryExtension or FreshExtension))
            {
                continue;
            }
            FileStream held;
            try
            {
                held = CopyJournalEntry.Lock(file, FileMode.Open);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Locked by a copy under way (or gone meanwhile): not ours to touch.
                continue;
            }
            using (held)
            {
                // A fresh entry was never renamed, so its copy made no temp file yet.
                if (extension == EntryExtension && !TryRemoveTemp(held, file, ref removed, problems))
                {
                    continue;
                }
                AtomicFile.TryDelete(file);
            }
        }
        return (removed, problems);
    }

    private static bool TryRemoveTemp(FileStream entry, string entryPath, ref int removed, List<string> problems)
    {
        var bytes = new byte[MaxEntryBytes + 1];
        var length = entry.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        var temp = length <= MaxEntryBytes ? Encoding.UTF8.GetString(bytes, 0, length) : "";
        // Only a temp file of ours, named in full, is ever removed; anything else is a damaged entry.
        if (!Path.IsPathFullyQualified(temp) || !AtomicFile.IsTempName(Path.GetFileName(temp)))
        {
            problems.Add($"The copy journal entry '{entryPath}' names no temp file of ours; removed it.");
            return true;
        }
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
                removed++;
            }
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"The temp file '{temp}' of an unfinished copy cannot be removed yet: {ex.Message}");
            return false;
        }
    }
}
