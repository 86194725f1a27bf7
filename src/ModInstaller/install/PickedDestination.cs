using Services.Files;

namespace ModInstaller.Install;

/// <summary>
/// The app's check of the create's answer: the path names a file directly in the picked folder, by
/// its text. That the folder is still the one the picker showed (device and inode, links at the
/// last part never followed) is for the picker's create and copy, which work in the held folder.
/// </summary>
internal static class PickedDestination
{
    /// <summary>
    /// Throws unless <paramref name="path"/>, made full, names a file directly in the folder that
    /// <paramref name="folderAddress"/> names (its address decoded once).
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The path leads anywhere else.</exception>
    public static void EnsureInside(string folderAddress, string path)
    {
        if (!FolderAddress.TryGetPath(folderAddress, out var folder))
        {
            throw new UnauthorizedAccessException($"The picked folder's address '{folderAddress}' names no folder; nothing was copied.");
        }
        var full = Path.GetFullPath(path);
        if (Path.GetFileName(full).Length == 0 || !string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException($"The file '{path}' does not lie in the picked folder '{folder}'; nothing was copied.");
        }
    }
}
