using Engine.IO.Native;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A bulk copy's file while it is being filled: under a temp name of ours beside its destination, in
/// its folder held open, recorded in the <see cref="CopyJournal"/> first, and put under a final name
/// in one step, relative to that folder, only once it is whole. It never replaces a file by renaming
/// over it (on ext4 that forces the new data to disk inside the rename); a killed process leaves only
/// the temp file, which the next start removes. Once placed it is never written again, so further
/// names for it (<see cref="HeldFolderCopy"/>) can be hard links to the file it holds open. Disposing
/// it removes the temp name if it still stands for this file, and the journal entry.
/// </summary>
public sealed class PendingFile : IDisposable
{
    /// <summary>Each loss needs another writer to place the same name within microseconds; this many in a row is no race.</summary>
    private const int MaxReplaceAttempts = 100;

    private readonly CopyJournalEntry? _entry;
    private readonly FolderHandle _folder;
    private readonly SafeFileHandle _handle;
    private readonly FileIdentity _identity;
    private readonly CancellationToken _stopping;
    private FileStream? _stream;
    private bool _placed;
    private bool _abandoned;

    private PendingFile(FolderHandle folder, string tempName, SafeFileHandle handle, CopyJournalEntry? entry, CancellationToken stopping)
    {
        _folder = folder;
        TempName = tempName;
        TempPath = System.IO.Path.Combine(folder.Path, tempName);
        _handle = handle;
        _identity = FileIdentity.Of(handle);
        _stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        _entry = entry;
        _stopping = stopping;
    }

    public string TempPath { get; }

    /// <summary>The temp file, open for writing, for a body that arrives in pieces.</summary>
    public FileStream Stream => !_placed && _stream is { } open ? open : throw new InvalidOperationException("The file was already placed.");

    /// <summary>
    /// The file as written, open for reading, whatever stands at its names now: a copy or a link made
    /// from it is always of these bytes.
    /// </summary>
    internal SafeFileHandle Handle => _handle;

    /// <summary>Whether the temp name still leads to this file (it does unless a rename placed it).</summary>
    internal bool TempNameStands => _folder.TryIdentityAt(TempName, out var standing) && standing == _identity;

    private string TempName { get; }

    /// <summary>Starts a temp file beside <paramref name="destination"/>, recorded in <paramref name="journal"/> when given.</summary>
    /// <exception cref="DirectoryNotFoundException">The destination's folder does not exist.</exception>
    public static PendingFile Create(string destination, CopyJournal? journal)
    {
        var temp = AtomicFile.TempPathFor(destination);
        var folderPath = System.IO.Path.GetDirectoryName(temp) ?? ".";
        var held = FolderHandle.TryOpen(folderPath, followLast: true, out var problem, out var missing)
            ?? throw (missing
                ? new DirectoryNotFoundException($"Cannot create '{temp}': the folder '{folderPath}' does not exist.")
                : new IOException($"Cannot create '{temp}': {problem}."));
        return Start(held, System.IO.Path.GetFileName(temp), journal);
    }

    /// <summary>Starts a temp file in a held folder, beside the name <paramref name="beside"/> there.</summary>
    internal static PendingFile Create(FolderHandle folder, string beside, CopyJournal? journal) =>
        Start(folder.Reopen(), System.IO.Path.GetFileName(AtomicFile.TempPathFor(System.IO.Path.Combine(folder.Path, beside))), journal);

    /// <summary>
    /// Fills the file with the first <paramref name="length"/> bytes of an open source, by the kernel
    /// where it can; a source that has grown since is not read past that.
    /// </summary>
    /// <exception cref="EndOfStreamException">The source is shorter than <paramref name="length"/>.</exception>
    /// <exception cref="OperationCanceledException">Cancelled, or the app is ending.</exception>
    public void CopyFrom(SafeFileHandle source, long length, string sourceName, CancellationToken cancel = default)
    {
        if (!_stopping.CanBeCanceled)
        {
            KernelCopy.Copy(source, Stream.SafeFileHandle, length, sourceName, TempPath, cancel);
            return;
        }
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, _stopping);
        KernelCopy.Copy(source, Stream.SafeFileHandle, length, sourceName, TempPath, either.Token);
    }

    /// <summary>
    /// Puts the whole file under <paramref name="destination"/> (in its folder) as well, in place of
    /// the file standing there: that one is removed first and the new one linked, so no file is
    /// written over and, until the link, a kill leaves no file under that name. Another writer placing
    /// the same name at the same moment only makes this try again. The file stays open for further
    /// names until disposed, and so does its temp name where a name can only be linked from another
    /// name (macOS).
    /// </summary>
    public void PlaceReplacing(string destination)
    {
        var name = NameIn(destination);
        _stream?.Flush();
        _placed = true;
        for (var attempt = 1; attempt <= MaxReplaceAttempts; attempt++)
        {
            _folder.TryDelete(name);
            if (_folder.TryPlace(TempName, name))
            {
                if (FileSystemRules.LinksOpenFiles)
                {
                    // Further names are linked from the open file itself, so the temp name has done its
                    // part and a kill from here on leaves nothing of it to clean up.
                    _ = _folder.RemoveIfStill(TempName, _identity);
                }
                return;
            }
            if (Directory.Exists(destination) && new DirectoryInfo(destination).LinkTarget is null)
            {
                throw new IOException($"'{destination}' is a folder, not a file to replace.");
            }
        }
        throw new IOException($"'{destination}' kept being replaced by another writer; it was tried {MaxReplaceAttempts} times.");
    }

    /// <summary>
    /// Puts the file under the first of <paramref name="names"/> (plain names, or full paths in its
    /// folder) that is free, by a hard link that fails when the name is taken, so the check and the
    /// move are one step.
    /// </summary>
    /// <returns>The name it now has, as given.</returns>
    /// <exception cref="IOException">Every name is taken.</exception>
    public string PlaceUnderFreeName(IEnumerable<string> names)
    {
        _stream?.Flush();
        _placed = true;
        string? first = null;
        var tried = 0;
        foreach (var name in names)
        {
            first ??= name;
            tried++;
            if (_folder.TryPlace(TempName, NameIn(name)))
            {
                return name;
            }
        }
        throw NamesTaken(first is null ? "" : System.IO.Path.Combine(_folder.Path, NameIn(first)), tried);
    }

    /// <summary>The error for a copy with nowhere to go: every name tried already stands.</summary>
    internal static IOException NamesTaken(string first, int tried) => new(tried <= 1
        ? $"The file '{first}' already exists."
        : $"The file '{first}' already exists, and so do the {tried - 1} other names tried.");

    public void Dispose()
    {
        if (_abandoned)
        {
            return;
        }
        _abandoned = true;
        _stream?.Dispose();
        _stream = null;
        // After a link the temp name still stands beside the placed file; after a rename it is gone.
        // Removed relative to its folder, and only while it is still the file made here.
        _ = _folder.RemoveIfStill(TempName, _identity);
        _folder.Dispose();
        _entry?.Dispose();
    }

    /// <summary>Lets go of the temp and its entry as a killed process would, leaving both where they are.</summary>
    internal void Abandon()
    {
        _abandoned = true;
        _stream?.Dispose();
        _stream = null;
        _folder.Dispose();
        _entry?.Abandon();
    }

    /// <summary>Takes the folder <paramref name="held"/> over: it is disposed with the file, or here on failure.</summary>
    private static PendingFile Start(FolderHandle held, string tempName, CopyJournal? journal)
    {
        try
        {
            if (journal is null)
            {
                return new PendingFile(held, tempName, held.CreateNew(tempName, readWrite: true), entry: null, CancellationToken.None);
            }
            var (file, entry) = journal.CreateTemp(held, tempName);
            try
            {
                return new PendingFile(held, tempName, file, entry, journal.Stopping);
            }
            catch
            {
                var made = FileIdentity.Of(file);
                file.Dispose();
                _ = held.RemoveIfStill(tempName, made);
                entry.Dispose();
                throw;
            }
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>A name in the file's folder: a plain name as it is, a path by its last part, once it is shown to be in that folder.</summary>
    private string NameIn(string name)
    {
        if (string.Equals(System.IO.Path.GetFileName(name), name, StringComparison.Ordinal))
        {
            return name;
        }
        var full = System.IO.Path.GetFullPath(name);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.Equals(folder, System.IO.Path.TrimEndingDirectorySeparator(_folder.Path), StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' is not in the folder '{_folder.Path}' of its copy.", nameof(name));
        }
        return System.IO.Path.GetFileName(full);
    }
}
