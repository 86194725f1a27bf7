using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// One copy's record in the <see cref="CopyJournal"/>, held locked while the copy runs (flock on
/// Unix, which dies with the process; an exclusive open on Windows); disposing it removes it.
/// </summary>
internal sealed class CopyJournalEntry(FolderHandle journal, string name, SafeFileHandle held, FileIdentity identity, CopyJournalRecord record, Action ended) : IDisposable
{
    private bool _disposed;

    public string Name { get; } = name;

    /// <summary>Fills in the temp file's identity once it exists (where it could not be known before).</summary>
    public void RecordFile(FileIdentity file) => RandomAccess.Write(held, CopyJournalRecord.EncodeFile(file), record.FileFieldsOffset);

    /// <summary>Lets go of the entry as a killed process would: the record stays, unlocked.</summary>
    internal void Abandon()
    {
        _disposed = true;
        held.Dispose();
        journal.Dispose();
        ended();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Removed while still locked, so a clean-up never sees it unlocked and unfinished.
        CopyJournalSweep.Drop(journal, Name, identity);
        held.Dispose();
        journal.Dispose();
        ended();
    }
}
