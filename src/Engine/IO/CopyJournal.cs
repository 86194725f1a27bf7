using System.Text.RegularExpressions;
using Engine.IO.Native;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A record, in the app's data folder, of the temp files that bulk copies are making, wherever they
/// are (the data folder, the Download folder, a picked folder). Each copy writes its entry before
/// its temp file has a name, naming the temp and its folder by identity as well as by path, and
/// holds a lock on the entry while it runs; the entry goes when the copy is over. Nothing is forced
/// to disk: a killed process loses nothing the page cache holds, and a power cut at worst orphans a
/// hidden temp, as it would leave a partial file after cp. At start-up <see cref="CleanUp()"/> removes
/// the temps of entries whose copy died with its process (see <see cref="CopyJournalSweep"/>).
/// </summary>
public sealed partial class CopyJournal
{
    /// <summary>The journal's folder inside the app's data folder.</summary>
    public const string FolderName = ".pending-copies";

    internal const string EntryExtension = ".copy";

    /// <summary>How long an entry whose folder is away (unmounted media) is kept for a later start.</summary>
    public static readonly TimeSpan AwayLimit = TimeSpan.FromDays(30);

    private const int MaxBeginAttempts = 8;
    private static readonly UnixFileMode EntryMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly CancellationTokenSource _stop = new();
    private int _live;

    public CopyJournal(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>Cancelled once the app is ending: copies stop between chunks and remove their temps.</summary>
    public CancellationToken Stopping => _stop.Token;

    public bool IsStopping => _stop.IsCancellationRequested;

    /// <summary>
    /// Whether temps are made unnamed first where the file system can (Linux); off, they are made
    /// the way every other platform makes them, entry first.
    /// </summary>
    internal bool MakesUnnamedTemps { get; init; } = true;

    /// <summary>Copies of this journal still under way.</summary>
    public int Live => Volatile.Read(ref _live);

    /// <summary>The journal of the app whose data folder this is.</summary>
    public static CopyJournal InDataFolder(string dataPath) => new(Path.Combine(dataPath, FolderName));

    /// <summary>Whether a name is exactly that of an entry.</summary>
    internal static bool IsEntryName(string name) => EntryName().IsMatch(name);

    /// <summary>Ends every copy of this journal and refuses new ones; see <see cref="Live"/> for when they are gone.</summary>
    public void Stop() => _stop.Cancel();

    /// <summary>
    /// Removes what copies killed with their process left: their temp files, then their entries.
    /// Never touches a temp file whose copy is still running, nor anything it cannot prove is one.
    /// </summary>
    public CopyJournalCleanUp CleanUp() => CleanUp(DateTimeOffset.UtcNow);

    /// <param name="now">The time to judge entries whose folder is away by.</param>
    public CopyJournalCleanUp CleanUp(DateTimeOffset now) => new CopyJournalSweep(Folder, now).Run();

    /// <summary>
    /// Makes a temp file named <paramref name="tempName"/> in a held folder, recorded here first.
    /// On Linux it is made unnamed and its identity recorded before it gets its name, so a kill at
    /// any moment leaves either nothing or a temp the clean-up can prove is ours.
    /// </summary>
    /// <returns>The temp, open for writing, and its entry; disposing the entry removes the record.</returns>
    /// <exception cref="OperationCanceledException">The app is ending.</exception>
    /// <exception cref="IOException">The journal or the temp cannot be made.</exception>
    internal (SafeFileHandle File, CopyJournalEntry Entry) CreateTemp(FolderHandle folder, string tempName)
    {
        _stop.Token.ThrowIfCancellationRequested();
        var record = new CopyJournalRecord(DateTimeOffset.UtcNow, folder.Identity, FileIdentity.None, folder.WhereItIs(), tempName);
        var unnamed = MakesUnnamedTemps ? folder.CreateUnnamed(FolderHandle.NewFileMode) : null;
        if (unnamed is not null)
        {
            CopyJournalEntry? entry = null;
            try
            {
                entry = Begin(record with { File = FileIdentity.Of(unnamed) });
                folder.Name(unnamed, tempName);
                return (unnamed, entry);
            }
            catch
            {
                entry?.Dispose();
                unnamed.Dispose();
                throw;
            }
        }
        var begun = Begin(record);
        try
        {
            var file = folder.CreateNew(tempName, readWrite: true, FolderHandle.NewFileMode);
            var made = FileIdentity.None;
            try
            {
                // Until this lands, a kill leaves a temp the clean-up cannot prove and leaves alone.
                made = FileIdentity.Of(file);
                begun.RecordFile(made);
                return (file, begun);
            }
            catch
            {
                file.Dispose();
                if (made.IsKnown)
                {
                    _ = folder.RemoveIfStill(tempName, made);
                }
                throw;
            }
        }
        catch
        {
            begun.Dispose();
            throw;
        }
    }

    private CopyJournalEntry Begin(CopyJournalRecord record)
    {
        Directory.CreateDirectory(Folder);
        var bytes = record.Encode();
        for (var attempt = 1; attempt <= MaxBeginAttempts; attempt++)
        {
            var name = Guid.NewGuid().ToString("N") + EntryExtension;
            var journal = FolderHandle.TryOpen(Folder, followLast: false, out var problem, out _)
                ?? throw new IOException($"The copy journal '{Folder}' cannot be used: {problem}.");
            SafeFileHandle? held = null;
            try
            {
                held = journal.CreateNew(name, readWrite: true, EntryMode, FileShare.Delete);
                // A clean-up of another start may take a fresh entry before it is locked; then start anew.
                if (!TryLockEntry(journal, name, held, out var identity))
                {
                    held.Dispose();
                    journal.Dispose();
                    continue;
                }
                RandomAccess.Write(held, bytes, 0);
                Interlocked.Increment(ref _live);
                return new CopyJournalEntry(journal, name, held, identity, record, () => Interlocked.Decrement(ref _live));
            }
            catch
            {
                held?.Dispose();
                journal.Dispose();
                throw;
            }
        }
        throw new IOException($"Another process kept taking the new entries of the copy journal '{Folder}'.");
    }

    [GeneratedRegex(@"^[0-9a-f]{32}\.copy\z", RegexOptions.CultureInvariant)]
    private static partial Regex EntryName();

    /// <summary>
    /// Locks an open entry and checks that its name still stands for it; where an open file's sharing
    /// is its lock, holding it is enough.
    /// </summary>
    /// <param name="identity">The entry's identity, or none where sharing is the lock.</param>
    internal static bool TryLockEntry(FolderHandle journal, string name, SafeFileHandle held, out FileIdentity identity)
    {
        if (FileSystemRules.LocksBySharing)
        {
            identity = FileIdentity.None;
            return true;
        }
        identity = FileIdentity.Of(held);
        return FileLock.TryTake(held) && journal.TryIdentityAt(name, out var standing) && standing == identity;
    }
}
