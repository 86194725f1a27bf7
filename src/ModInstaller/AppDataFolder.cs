namespace ModInstaller;

/// <summary>
/// Where the app's scenes and assets are: beside the program, except in a macOS bundle, where
/// Contents/MacOS holds only code and the data is in Contents/Resources.
/// </summary>
internal static class AppDataFolder
{
    public static string For(string programFolder)
    {
        var folder = new DirectoryInfo(programFolder);
        if (folder.Name == "MacOS" && folder.Parent is { Name: "Contents" } contents)
        {
            var resources = new DirectoryInfo(Path.Combine(contents.FullName, "Resources"));
            // A real folder holding the scenes, not a link that could lead out of the bundle.
            if (resources.Exists && resources.LinkTarget is null && Directory.Exists(Path.Combine(resources.FullName, "scenes")))
            {
                return resources.FullName;
            }
        }
        return programFolder;
    }
}
