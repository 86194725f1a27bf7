using Engine.IO.Native;

namespace Engine.IO;

/// <summary>
/// Tells a temp file being written from one a killed process left: a writer holds an flock on its
/// temp from creation until it is renamed into place, and a clean-up removes only temps it can lock
/// itself, holding the lock while it deletes. A second instance of the app starting on the same
/// storage thus never takes a live instance's temp away (in the two moments the temp is not locked,
/// just after its creation and while its lock turns shared, the writer notices and starts again).
/// </summary>
internal static class TempLock
{
    /// <summary>
    /// Takes the lock on a temp just created. False when the temp was taken meanwhile: a clean-up
    /// found it in the moment between its creation and the lock, and removes it.
    /// </summary>
    public static bool Hold(FileStream temp, string path) => FileLock.TryTake(temp.SafeFileHandle) && File.Exists(path);

    /// <summary>Before the rename into place: keeps clean-ups away but lets readers of the final name in.</summary>
    /// <returns>False when the temp was taken in the moment the lock changed.</returns>
    public static bool Share(FileStream temp, string path) => FileLock.TryShare(temp.SafeFileHandle) && File.Exists(path);

    /// <summary>Deletes a temp that no live writer holds.</summary>
    /// <returns>Whether it is gone.</returns>
    public static bool DeleteIfStale(string path)
    {
        // Opened without following a symlink nor blocking on a FIFO; what cannot be opened holds no lock.
        using var handle = NoFollowFile.IsSupported ? NoFollowFile.OpenToRead(path, out _) : null;
        if (handle is not null && !FileLock.TryTake(handle))
        {
            return false;
        }
        AtomicFile.TryDelete(path);
        return !File.Exists(path);
    }
}
