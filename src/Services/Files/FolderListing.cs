using Engine.IO;

namespace Services.Files;

/// <summary>The sub-folders a picker shows: hidden ones (".name") left out, sorted without regard to case.</summary>
internal static class FolderListing
{
    /// <returns>The folders, or an empty list and a short reason when the folder cannot be read.</returns>
    public static (IReadOnlyList<FolderChild> Folders, string? Problem) Read(FolderHandle folder)
    {
        try
        {
            var folders = folder.ListFolders()
                .OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase)
                .ThenBy(f => f.Name, StringComparer.Ordinal)
                // A look-alike whose name is not valid text always comes after the real one.
                .ThenBy(f => !f.IsText)
                .ToList();
            return (folders, null);
        }
        catch (UnauthorizedAccessException)
        {
            return ([], "This folder can't be read (no permission).");
        }
        catch (DirectoryNotFoundException)
        {
            return ([], "This folder is no longer there.");
        }
        catch (IOException ex)
        {
            return ([], $"This folder can't be read: {ex.Message}");
        }
    }
}
