using Engine.IO;

namespace Services.Files;

/// <summary>
/// Folder addresses as the picker hands them out: the folder's file:// address, always ending in "/",
/// with every byte of a name that needs it escaped, so "a b" becomes "file:///.../a%20b/" and a
/// folder named "%2E%2E" becomes ".../%252E%252E/": the address names that folder and no other.
/// </summary>
public static class FolderAddress
{
    public static string FromPath(string folderPath) => FileAddress.FromPath(folderPath, folder: true);

    /// <summary>
    /// The local folder path that a file:// address names, decoded once, or false when the text is not
    /// such an address (no scheme, another scheme, a remote host, a query, a NUL, or a part that would
    /// decode to a step up or a separator). Whether the folder exists is not checked.
    /// </summary>
    public static bool TryGetPath(string? address, out string folderPath) => FileAddress.TryGetPath(address, out folderPath);

    /// <summary>The name a folder is shown by: its last part, or the path itself for a root.</summary>
    public static string DisplayName(string folderPath)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(folderPath);
        var name = Path.GetFileName(trimmed);
        return name.Length == 0 ? trimmed : name;
    }
}
