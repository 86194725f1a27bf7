using Engine.IO.Native;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// A bulk copy into a held folder that never shows a partial file under a final name, whenever the
/// process is killed: a <see cref="PendingFile"/> is made, filled by the kernel (exactly the size the
/// source had when opened, not flushed to disk, as cp does), linked under the first free name and its
/// temp name removed, all by name in the folder the handle holds, so whatever is put at the folder's
/// path meanwhile gets nothing, and a link standing under a name is never followed. A whole file of
/// ours that is never written again (a placed <see cref="PendingFile"/>) costs no copy where it can:
/// the new name is a hard link to the very file it holds open.
/// </summary>
public static class HeldFolderCopy
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="folder"/> under the first of <paramref name="names"/> that is free.</summary>
    /// <returns>The name the copy stands under.</returns>
    /// <exception cref="IOException">Every name is taken (checked before and after the copy), or the copy failed.</exception>
    public static string Copy(string source, FolderHandle folder, IEnumerable<string> names, CopyJournal? journal)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentNullException.ThrowIfNull(folder);
        // A taken name is found out before the bytes are copied, not after; the names are read lazily.
        string? first = null;
        var taken = 0;
        var free = false;
        foreach (var name in names)
        {
            first ??= name;
            if (!folder.IsTaken(name))
            {
                free = true;
                break;
            }
            taken++;
        }
        if (first is null)
        {
            throw new ArgumentException("No name to copy to.", nameof(names));
        }
        if (!free)
        {
            throw PendingFile.NamesTaken(Path.Combine(folder.Path, first), taken);
        }
        using var input = RegularFile.OpenRead(source);
        return CopyInto(folder, input, RandomAccess.GetLength(input), source, names, journal);
    }

    /// <summary>
    /// Gives the whole, placed <paramref name="source"/> the first of <paramref name="names"/> in
    /// <paramref name="folder"/> that is free: a hard link on the same file system, else a copy of the
    /// bytes it holds (through its handle, whatever stands at its names now).
    /// </summary>
    /// <returns>The name the file now stands under as well.</returns>
    /// <exception cref="IOException">Every name is taken, or the copy failed.</exception>
    public static string Copy(PendingFile source, FolderHandle folder, IEnumerable<string> names, CopyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(folder);
        string? first = null;
        var taken = 0;
        // Where the open file cannot be linked by itself (macOS), by its temp name while that is still its own.
        var fallback = FileSystemRules.LinksOpenFiles || !source.TempNameStands ? null : source.TempPath;
        foreach (var name in names)
        {
            first ??= name;
            var errno = folder.TryLink(source.Handle, fallback, name);
            if (errno == 0)
            {
                return name;
            }
            if (errno != UnixFolderCalls.EEXIST)
            {
                // No link here (another file system, or none at all): the bytes are copied, beside this name.
                return CopyInto(folder, source.Handle, RandomAccess.GetLength(source.Handle), source.TempPath, names, journal);
            }
            taken++;
        }
        if (first is null)
        {
            throw new ArgumentException("No name to copy to.", nameof(names));
        }
        throw PendingFile.NamesTaken(Path.Combine(folder.Path, first), taken);
    }

    private static string CopyInto(FolderHandle folder, SafeFileHandle input, long length, string sourceName, IEnumerable<string> names, CopyJournal? journal)
    {
        using var pending = PendingFile.Create(folder, names.First(), journal);
        pending.CopyFrom(input, length, sourceName);
        return pending.PlaceUnderFreeName(names);
    }
}
