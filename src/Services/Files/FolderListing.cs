namespace Services.Files;

/// <summary>The sub-folders a picker shows: hidden ones (".name") left out, sorted without regard to case.</summary>
internal static class FolderListing
{
    private static readonly EnumerationOptions Options = new()
    {
        IgnoreInaccessible = false,
        AttributesToSkip = 0,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    /// <returns>The names, or an empty list and a short reason when the folder cannot be read.</returns>
    public static (IReadOnlyList<string> Names, string? Problem) Read(string folder)
    {
        try
        {
            var names = Directory.EnumerateDirectories(folder, "*", Options)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => n.Length > 0 && n[0] != '.')
                .OrderBy(n => n, StringComparer.OrdinalIgnoreCase)
                .ThenBy(n => n, StringComparer.Ordinal)
                .ToList();
            return (names, null);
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
