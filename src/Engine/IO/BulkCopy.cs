using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// Copies of whole files that never show a partial file under a final name, whenever the process is
/// killed: the source is opened as a regular file, copied by the kernel into a <see cref="PendingFile"/>
/// (exactly the size it had when opened, not flushed to disk, as cp does), then linked under the
/// first free name. A file of ours that is whole and never written again (a placed
/// <see cref="PendingFile"/>) costs no copy where it can: the new name is a hard link to it, else
/// the kernel copies it (a reflink where the file system can make one), else it is read and written.
/// </summary>
public static class BulkCopy
{
    /// <summary>Copies <paramref name="source"/> to the first of <paramref name="names"/> (all in one folder) that is free.</summary>
    /// <returns>The name the copy stands under.</returns>
    /// <exception cref="IOException">Every name is taken (checked before and after the copy), or the copy failed.</exception>
    public static string Copy(string source, IEnumerable<string> names, CopyJournal? journal)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        // A taken name is found out before the bytes are copied, not after; the names are read lazily.
        string? first = null;
        var taken = 0;
        var free = false;
        foreach (var name in names)
        {
            first ??= name;
            if (!Path.Exists(name))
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
            throw PendingFile.NamesTaken(first, taken);
        }
        using var input = RegularFile.OpenRead(source);
        var length = RandomAccess.GetLength(input);
        return CopyInto(first, input, length, source, names, journal);
    }

    /// <summary>
    /// Gives the whole, placed <paramref name="source"/> the first of <paramref name="names"/> (all in
    /// one folder) that is free: a hard link on the same file system, a copy of the bytes it holds
    /// (through its handle, whatever stands at its names now) elsewhere.
    /// </summary>
    /// <returns>The name the file now stands under as well.</returns>
    /// <exception cref="IOException">Every name is taken, or the copy failed.</exception>
    public static string Copy(PendingFile source, IEnumerable<string> names, CopyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(source);
        string? first = null;
        var taken = 0;
        foreach (var name in names)
        {
            first ??= name;
            var outcome = source.TempNameStands ? HardLink.TryCreate(source.TempPath, name) : HardLink.Outcome.NotLinked;
            if (outcome == HardLink.Outcome.Linked)
            {
                return name;
            }
            if (outcome == HardLink.Outcome.NotLinked)
            {
                // Not here (another file system, or no links): the bytes are copied, beside this name.
                return CopyInto(name, source.Handle, RandomAccess.GetLength(source.Handle), source.TempPath, names, journal);
            }
            taken++;
        }
        if (first is null)
        {
            throw new ArgumentException("No name to copy to.", nameof(names));
        }
        throw PendingFile.NamesTaken(first, taken);
    }

    private static string CopyInto(string beside, SafeFileHandle input, long length, string sourceName, IEnumerable<string> names, CopyJournal? journal)
    {
        using var pending = PendingFile.Create(beside, journal);
        pending.CopyFrom(input, length, sourceName);
        return pending.PlaceUnderFreeName(names);
    }
}
