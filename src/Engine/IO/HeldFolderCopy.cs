namespace Engine.IO;

/// <summary>
/// A bulk copy into a held folder: the temp file is made, filled, linked under the first free name
/// and removed, all by name in the folder the handle holds, so whatever is put at the folder's path
/// meanwhile gets nothing, and a link standing under a name is never followed.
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
        var length = RandomAccess.GetLength(input);
        var temp = Path.GetFileName(AtomicFile.TempPathFor(Path.Combine(folder.Path, first)));
        // Recorded where the folder really is, so a clean-up finds it whatever link it was reached by.
        using var entry = journal?.Begin(Path.Combine(folder.WhereItIs(), temp));
        try
        {
            using (var output = folder.CreateNew(temp))
            {
                KernelCopy.Copy(input, output, length, source, Path.Combine(folder.Path, temp), default);
            }
            var tried = 0;
            foreach (var name in names)
            {
                tried++;
                if (folder.TryPlace(temp, name))
                {
                    return name;
                }
            }
            throw PendingFile.NamesTaken(Path.Combine(folder.Path, first), tried);
        }
        finally
        {
            // After a link the temp name still stands beside the placed file; after a rename it is gone.
            folder.TryDelete(temp);
        }
    }
}
