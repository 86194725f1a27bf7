namespace Services.Files;

/// <summary>
/// Folder addresses as the picker hands them out: the folder's file:// URI, always ending in "/",
/// so "a b" becomes "file:///.../a%20b/".
/// </summary>
public static class FolderAddress
{
    public static string FromPath(string folderPath)
    {
        var full = Path.GetFullPath(folderPath);
        if (!Path.EndsInDirectorySeparator(full))
        {
            full += Path.DirectorySeparatorChar;
        }
        return new Uri(full).AbsoluteUri;
    }

    /// <summary>
    /// The local folder path that a file:// URI names, or false when the text is not such a URI
    /// (no scheme, another scheme, a remote host, a NUL inside). Whether the folder exists is not checked.
    /// </summary>
    public static bool TryGetPath(string? address, out string folderPath)
    {
        folderPath = "";
        if (string.IsNullOrEmpty(address)
            || !address.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || !uri.IsFile
            || uri.IsUnc
            || uri.Host.Length != 0
            || uri.Query.Length != 0
            || uri.Fragment.Length != 0)
        {
            return false;
        }
        var local = uri.LocalPath;
        if (local.Contains('\0'))
        {
            return false;
        }
        folderPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(local));
        return true;
    }

    /// <summary>The name a folder is shown by: its last part, or the path itself for a root.</summary>
    public static string DisplayName(string folderPath)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(folderPath);
        var name = Path.GetFileName(trimmed);
        return name.Length == 0 ? trimmed : name;
    }
}
