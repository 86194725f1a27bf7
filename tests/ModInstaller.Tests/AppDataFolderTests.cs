namespace ModInstaller.Tests;

/// <summary>Where the app looks for its scenes and assets, in a plain folder and in a macOS bundle.</summary>
public sealed class AppDataFolderTests
{
    [Theory]
    // A bundle: the program in Contents/MacOS, the data in Contents/Resources.
    [InlineData("App.app/Contents/MacOS", "App.app/Contents/Resources/scenes", "App.app/Contents/Resources")]
    // A published folder, or a bundle whose resources hold no scenes: the data is beside the program.
    [InlineData("publish", "publish/scenes", "publish")]
    [InlineData("App.app/Contents/MacOS", "App.app/Contents/MacOS/scenes", "App.app/Contents/MacOS")]
    [InlineData("App.app/Contents/MacOS", "App.app/Contents/Resources", "App.app/Contents/MacOS")]
    // "MacOS" alone is no bundle.
    [InlineData("Other/MacOS", "Other/Resources/scenes", "Other/MacOS")]
    public void The_data_is_beside_the_program_unless_a_bundle_keeps_it_in_its_resources(string program, string scenes, string expected)
    {
        using var folder = new TempFolder("modinstaller-data-");
        Directory.CreateDirectory(folder.Combine(program));
        Directory.CreateDirectory(folder.Combine(scenes));

        // With the separator at the end, as AppContext.BaseDirectory gives the program's folder.
        var found = AppDataFolder.For(folder.Combine(program) + Path.DirectorySeparatorChar);

        Assert.Equal(Path.GetFullPath(folder.Combine(expected)), Path.GetFullPath(found).TrimEnd(Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Resources_that_are_a_link_out_of_the_bundle_are_not_followed()
    {
        using var folder = new TempFolder("modinstaller-data-");
        var program = folder.Combine("App.app", "Contents", "MacOS");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(folder.Combine("elsewhere", "scenes"));
        Directory.CreateSymbolicLink(folder.Combine("App.app", "Contents", "Resources"), folder.Combine("elsewhere"));

        Assert.Equal(program, AppDataFolder.For(program));
    }
}
