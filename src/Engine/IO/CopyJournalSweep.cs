using Engine.IO.Native;

namespace Engine.IO;

/// <summary>
/// One start's clean-up of the copy journal. The journal folder is opened without following a link;
/// each entry by its exact name form, relative to it, without following a link nor waiting, and only
/// as a regular file no live copy holds. A temp is removed only once proven to be the one its entry
/// recorded: the same folder and the same file, by device and inode, and it is removed relative to
/// that folder. Anything else is left alone and counted in one line; an entry of ours that names
/// something unproven is dropped once, so the same warning does not come back every start.
/// </summary>
internal sealed class CopyJournalSweep(string folder, DateTimeOffset now)
{
    /// <summary>A record and some room; an entry larger than this was not written by us.</summary>
    private const int MaxEntryBytes = 64 * 1024;
    private const int ExamplesShown = 3;

    private readonly List<string> _warnings = [];
    private readonly List<string> _notes = [];
    private readonly List<string> _alone = [];
    private readonly List<string> _later = [];
    // One buffer for every entry read: a start may meet thousands of them.
    private readonly byte[] _entryBytes = new byte[MaxEntryBytes + 1];
    private int _removed;
    private int _kept;

    public CopyJournalCleanUp Run()
    {
        using (var journal = FolderHandle.TryOpen(folder, followLast: false, out var problem, out var missing))
        {
            if (journal is null)
            {
                if (!missing)
                {
                    _alone.Add($"the journal folder itself ({problem})");
                }
                return Result();
            }
            string[] names;
            try
            {
                names = journal.Names();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _warnings.Add($"The copy journal '{folder}' cannot be read: {ex.Message}");
                return Result();
            }
            foreach (var name in names)
            {
                if (!CopyJournal.IsEntryName(name))
                {
                    _alone.Add($"'{name}' (not an entry's name)");
                    continue;
                }
                Sweep(journal, name);
            }
        }
        return Result();
    }

    private CopyJournalCleanUp Result()
    {
        if (_alone.Count > 0)
        {
            _warnings.Insert(0, $"The copy journal '{folder}' holds {_alone.Count} thing(s) not proven to be ours; left them alone: {Examples(_alone)}");
        }
        if (_later.Count > 0)
        {
            _warnings.Add($"{_later.Count} unfinished copy(ies) could not be cleaned up yet; left for a later start: {Examples(_later)}");
        }
        return new CopyJournalCleanUp(_removed, _kept, _alone.Count, _warnings, _notes);
    }

    private static string Examples(List<string> items) =>
        string.Join("; ", items.Take(ExamplesShown)) + (items.Count > ExamplesShown ? "; ..." : "");

    private void Sweep(FolderHandle journal, string name)
    {
        // Windows: an entry a live copy holds cannot be opened at all; Unix: it cannot be locked.
        using var entry = journal.OpenToRead(name, out var missing, out var link, FileShare.Delete);
        if (entry is null)
        {
            if (link)
            {
                _alone.Add($"'{name}' (a link)");
            }
            return;
        }
        if (FileKind.Describe(entry) is { } kind)
        {
            _alone.Add($"'{name}' ({kind})");
            return;
        }
        if (!CopyJournal.TryLockEntry(journal, name, entry, out var identity))
        {
            // A live copy's, or replaced meanwhile.
            return;
        }
        var length = RandomAccess.Read(entry, _entryBytes, 0);
        if (length == 0)
        {
            // Killed between making its entry and writing it: it names nothing.
            Drop(journal, name, identity);
            return;
        }
        var record = length <= MaxEntryBytes ? CopyJournalRecord.Decode(_entryBytes.AsSpan(0, length)) : null;
        if (record is null)
        {
            // Damaged or planted: whatever it names is left alone, and so the entry has done its part.
            _alone.Add($"'{name}' (names no temp file of ours; dropped the entry)");
            Drop(journal, name, identity);
            return;
        }
        if (Settle(record))
        {
            Drop(journal, name, identity);
        }
    }

    /// <returns>Whether the entry is done with.</returns>
    private bool Settle(CopyJournalRecord record)
    {
        var tempPath = Path.Combine(record.FolderPath, record.TempName);
        using var home = FolderHandle.TryOpen(record.FolderPath, followLast: true, out var problem, out var missing);
        if (home is null || home.Identity != record.Folder)
        {
            if (home is null && !missing)
            {
                _later.Add($"the folder of '{tempPath}' cannot be opened ({problem})");
            }
            // Away (unmounted media, or another folder at its path): kept, within a bound.
            if (now - record.Created < CopyJournal.AwayLimit)
            {
                _kept++;
                return false;
            }
            _notes.Add($"Gave up on the unfinished copy '{tempPath}': its folder has been away for {CopyJournal.AwayLimit.TotalDays:0} days; anything of it there is left alone.");
            return true;
        }
        using var temp = home.OpenToRead(record.TempName, out var gone, out var link);
        if (temp is null)
        {
            if (gone)
            {
                // Finished, or never made.
                return true;
            }
            if (link)
            {
                _alone.Add($"'{tempPath}' (a link, not the temp recorded)");
                return true;
            }
            _later.Add($"'{tempPath}' cannot be checked");
            return false;
        }
        var file = FileIdentity.Of(temp);
        if (FileKind.Describe(temp) is not null || !record.File.IsKnown || file != record.File)
        {
            _alone.Add($"'{tempPath}' (not the file the copy made)");
            return true;
        }
        if (home.RemoveIfStill(record.TempName, file) is { } why)
        {
            _later.Add($"'{tempPath}' cannot be removed ({why})");
            return false;
        }
        _removed++;
        return true;
    }

    /// <summary>Removes an entry: by name where its sharing is its lock, else only while it is still the file read.</summary>
    internal static void Drop(FolderHandle journal, string name, FileIdentity identity)
    {
        if (FileSystemRules.LocksBySharing)
        {
            journal.TryDelete(name);
            return;
        }
        _ = journal.RemoveIfStill(name, identity);
    }
}
