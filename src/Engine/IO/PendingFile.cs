using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A bulk copy's file while it is being filled: under a temp name of ours beside its destination,
/// recorded in the <see cref="CopyJournal"/> first, and put under a final name in one step only once
/// it is whole. It never replaces a file by renaming over it (on ext4 that forces the new data to
/// disk inside the rename); a killed process leaves only the temp file, which the next start removes.
/// Disposing it removes the temp file if it was not placed, and the journal entry.
/// </summary>
public sealed class PendingFile : IDisposable
{
    private readonly CopyJournalEntry? _entry;
    private readonly HeldFolder? _folder;
    private readonly FileIdentity _identity;
    private readonly CancellationToken _stopping;
    private FileStream? _stream;
    private bool _abandoned;

    private PendingFile(string tempPath, FileStream stream, CopyJournalEntry? entry, HeldFolder? folder, CancellationToken stopping)
    {
        TempPath = tempPath;
        _stream = stream;
        _entry = entry;
        _folder = folder;
        _stopping = stopping;
        _identity = folder is null ? FileIdentity.None : FileIdentity.Of(stream.SafeFileHandle);
    }

    public string TempPath { get; }

    /// <summary>The temp file, open for writing, for a body that arrives in pieces.</summary>
    public FileStream Stream => _stream ?? throw new InvalidOperationException("The file was already placed.");

    /// <summary>Starts a temp file beside <paramref name="destination"/>, recorded in <paramref name="journal"/> when given.</summary>
    /// <param name="folder">The destination's folder held open, when the caller holds it; else it is opened by path.</param>
    public static PendingFile Create(string destination, CopyJournal? journal, SafeFileHandle? folder = null)
    {
        var temp = AtomicFile.TempPathFor(destination);
        if (journal is null)
        {
            return new PendingFile(temp, new FileStream(temp, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
            }), entry: null, folder: null, CancellationToken.None);
        }
        var folderPath = Path.GetDirectoryName(temp) ?? ".";
        var held = folder is not null && PosixAt.IsSupported
            ? HeldFolder.Of(folder, folderPath)
            : HeldFolder.Open(folderPath, followLast: true, out var problem, out var missing)
                ?? throw (missing ? new DirectoryNotFoundException($"Could not find a part of the path '{temp}'.") : new IOException($"Cannot create '{temp}': {problem}."));
        try
        {
            var (file, entry) = journal.CreateTemp(held, Path.GetFileName(temp));
            try
            {
                return new PendingFile(temp, new FileStream(file, FileAccess.Write, bufferSize: 0), entry, held, journal.Stopping);
            }
            catch
            {
                var made = FileIdentity.Of(file);
                file.Dispose();
                _ = held.RemoveIfStill(Path.GetFileName(temp), made);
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
    /// Puts the file under <paramref name="destination"/>. A file standing there is removed first, so
    /// the rename lands on a free name; until the rename, a kill leaves no file under that name.
    /// </summary>
    public void PlaceReplacing(string destination)
    {
        Close();
        if (File.Exists(destination))
        {
            File.Delete(destination);
        }
        File.Move(TempPath, destination, overwrite: false);
    }

    /// <summary>
    /// Puts the file under the first of <paramref name="names"/> (all in its folder) that is free, by
    /// a hard link that fails when the name is taken, so the check and the move are one step.
    /// </summary>
    /// <returns>The name it now has.</returns>
    /// <exception cref="IOException">Every name is taken.</exception>
    public string PlaceUnderFreeName(IEnumerable<string> names)
    {
        Close();
        string? first = null;
        var tried = 0;
        foreach (var name in names)
        {
            first ??= name;
            tried++;
            if (TryPlace(name))
            {
                return name;
            }
        }
        throw NamesTaken(first ?? "", tried);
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
        Close();
        // After a link the temp name still stands beside the placed file; after a rename it is gone.
        // Removed relative to its folder, and only while it is still the file made here.
        if (_folder is null || !_identity.IsKnown)
        {
            AtomicFile.TryDelete(TempPath);
        }
        else
        {
            _ = _folder.RemoveIfStill(Path.GetFileName(TempPath), _identity);
        }
        _folder?.Dispose();
        _entry?.Dispose();
    }

    /// <summary>Lets go of the temp and its entry as a killed process would, leaving both where they are.</summary>
    internal void Abandon()
    {
        _abandoned = true;
        Close();
        _folder?.Dispose();
        _entry?.Abandon();
    }

    private bool TryPlace(string name)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (HardLink.TryCreate(TempPath, name, out var exists))
            {
                return true;
            }
            if (exists)
            {
                return false;
            }
        }
        // No hard links here (Windows, some file systems): a rename that refuses a taken name.
        if (Path.Exists(name))
        {
            return false;
        }
        try
        {
            File.Move(TempPath, name, overwrite: false);
            return true;
        }
        catch (IOException) when (Path.Exists(name) && File.Exists(TempPath))
        {
            return false;
        }
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
