namespace Engine.IO;

/// <summary>
/// <see cref="HeldFolderCopy"/> for names given as paths, all in one folder: the folder is opened
/// (links in its path followed) and held for the copy, and the names are used relative to it.
/// </summary>
public static class BulkCopy
{
    /// <summary>Copies <paramref name="source"/> to the first of <paramref name="names"/> (all in one folder) that is free.</summary>
    /// <returns>The name the copy stands under.</returns>
    /// <exception cref="IOException">Every name is taken (checked before and after the copy), or the copy failed.</exception>
    public static string Copy(string source, IEnumerable<string> names, CopyJournal? journal)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        var folder = FolderOf(names);
        using var held = FolderHandle.Open(folder);
        return Path.Combine(folder, HeldFolderCopy.Copy(source, held, NamesIn(folder, names), journal));
    }

    /// <summary>
    /// Gives the whole, placed <paramref name="source"/> the first of <paramref name="names"/> (all in
    /// one folder) that is free: a hard link on the same file system, a copy of the bytes it holds
    /// elsewhere.
    /// </summary>
    /// <returns>The name the file now stands under as well.</returns>
    /// <exception cref="IOException">Every name is taken, or the copy failed.</exception>
    public static string Copy(PendingFile source, IEnumerable<string> names, CopyJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(source);
        var folder = FolderOf(names);
        using var held = FolderHandle.Open(folder);
        return Path.Combine(folder, HeldFolderCopy.Copy(source, held, NamesIn(folder, names), journal));
    }

    private static string FolderOf(IEnumerable<string> names)
    {
        var first = names.FirstOrDefault() ?? throw new ArgumentException("No name to copy to.", nameof(names));
        return Path.GetDirectoryName(Path.GetFullPath(first)) ?? throw new ArgumentException($"'{first}' names no file in a folder.", nameof(names));
    }

    private static IEnumerable<string> NamesIn(string folder, IEnumerable<string> names) => names.Select(name =>
    {
        var full = Path.GetFullPath(name);
        return string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal)
            ? Path.GetFileName(full)
            : throw new ArgumentException($"'{name}' is not in the folder '{folder}' of the other names.", nameof(names));
    });
}
