using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A bulk copy's file while it is being filled: under a temp name of ours beside its destination,
/// recorded in the <see cref="CopyJournal"/> first, and put under a final name in one step only once
/// it is whole. It never replaces a file by renaming over it (on ext4 that forces the new data to
/// disk inside the rename); a killed process leaves only the temp file, which the next start removes.
/// Once placed it is never written again, so further names for it (<see cref="BulkCopy"/>) can be
/// hard links. Disposing it removes the temp name if it still stands, and the journal entry.
/// </summary>
public sealed class PendingFile : IDisposable
{
    /// <summary>Each loss needs another writer to place the same name within microseconds; this many in a row is no race.</summary>
    private const int MaxReplaceAttempts = 100;

    private readonly CopyJournalEntry? _entry;
    private readonly SafeFileHandle _handle;
    private FileStream? _stream;
    private bool _placed;

    private PendingFile(string tempPath, SafeFileHandle handle, CopyJournalEntry? entry)
    {
        TempPath = tempPath;
        _handle = handle;
        _stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        _entry = entry;
    }

    public string TempPath { get; }

    /// <summary>The temp file, open for writing, for a body that arrives in pieces.</summary>
    public FileStream Stream => !_placed && _stream is { } open ? open : throw new InvalidOperationException("The file was already placed.");

    /// <summary>
    /// The file as written, open for reading, whatever stands at its names now: a copy made from it
    /// is always of these bytes.
    /// </summary>
    internal SafeFileHandle Handle => _handle;

    /// <summary>Whether the temp name still leads to the file (it does unless a rename placed it).</summary>
    internal bool TempNameStands { get; private set; } = true;

    /// <summary>Starts a temp file beside <paramref name="destination"/>, recorded in <paramref name="journal"/> when given.</summary>
    public static PendingFile Create(string destination, CopyJournal? journal)
    {
        var temp = AtomicFile.TempPathFor(destination);
        var entry = journal?.Begin(temp);
        try
        {
            return new PendingFile(temp, CreateTemp(temp), entry);
        }
        catch
        {
            entry?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Fills the file with the first <paramref name="length"/> bytes of an open source, by the kernel
    /// where it can; a source that has grown since is not read past that.
    /// </summary>
    /// <exception cref="EndOfStreamException">The source is shorter than <paramref name="length"/>.</exception>
    public void CopyFrom(SafeFileHandle source, long length, string sourceName, CancellationToken cancel = default) =>
        KernelCopy.Copy(source, Stream.SafeFileHandle, length, sourceName, TempPath, cancel);

    /// <summary>
    /// Puts the whole file under <paramref name="destination"/> as well, in place of the file standing
    /// there: that one is removed first and the new one linked, so no file is written over and, until
    /// the link, a kill leaves no file under that name. Another writer placing the same name at the
    /// same moment only makes this try again. The file stays open, and its temp name stays for
    /// further names, until disposed.
    /// </summary>
    public void PlaceReplacing(string destination)
    {
        _stream?.Flush();
        _placed = true;
        for (var attempt = 1; attempt <= MaxReplaceAttempts; attempt++)
        {
            AtomicFile.TryDelete(destination);
            switch (HardLink.TryCreate(TempPath, destination))
            {
                case HardLink.Outcome.Linked:
                    return;
                case HardLink.Outcome.Taken when IsFolder(destination):
                    throw new IOException($"'{destination}' is a folder, not a file to replace.");
                case HardLink.Outcome.Taken:
                    continue;
            }
            // No hard links here (Windows, some file systems): the temp itself takes the name; the
            // handle still holds the file.
            try
            {
                File.Move(TempPath, destination, overwrite: false);
                TempNameStands = false;
                return;
            }
            catch (IOException) when (Path.Exists(destination) && !IsFolder(destination) && File.Exists(TempPath))
            {
            }
        }
        throw new IOException($"'{destination}' kept being replaced by another writer; it was tried {MaxReplaceAttempts} times.");
    }

    /// <summary>
    /// Puts the file under the first of <paramref name="names"/> (all in its folder) that is free, by
    /// a hard link that fails when the name is taken, so the check and the move are one step.
    /// </summary>
    /// <returns>The name it now has.</returns>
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
        _stream?.Dispose();
        _stream = null;
        // After a link the temp name still stands beside the placed file; after a rename it is gone.
        if (TempNameStands)
        {
            AtomicFile.TryDelete(TempPath);
        }
        _entry?.Dispose();
    }

    private bool TryPlace(string name)
    {
        switch (HardLink.TryCreate(TempPath, name))
        {
            case HardLink.Outcome.Linked:
                return true;
            case HardLink.Outcome.Taken:
                return false;
        }
        // No hard links here (Windows, some file systems): a rename that refuses a taken name.
        if (Path.Exists(name))
        {
            return false;
        }
        try
        {
            File.Move(TempPath, name, overwrite: false);
            TempNameStands = false;
            return true;
        }
        catch (IOException) when (Path.Exists(name) && File.Exists(TempPath))
        {
            return false;
        }
    }

    private static bool IsFolder(string path) => Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null;

    /// <summary>A new temp, readable too, and not locked: readers of its final names are never turned away.</summary>
    private static SafeFileHandle CreateTemp(string temp)
    {
        if (NoFollowFile.IsSupported)
        {
            return NoFollowFile.CreateNew(temp, (UnixFileMode)Convert.ToInt32("666", 8), readable: true);
        }
        // Delete shared: on Windows the temp is renamed into place while still open.
        return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
    }
}
