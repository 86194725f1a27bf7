using Faults.Tests.App;

namespace Faults.Tests.Safety;

/// <summary>
/// The mod goes into the folder the picker showed, or nowhere: whatever is put at that folder's path
/// between showing it and the copy (a link, another folder, nothing) gets no file, and the install
/// ends with a logged error and no toast. A path that still leads to the shown folder is fine.
/// </summary>
public sealed class SwappedFolderTests
{
    public const string Group = "swapped folders";

    /// <summary>What is done to the shown folder "Mods" in the home folder "h" before Select; whether the install goes on, and where the mod then lands.</summary>
    public static TheoryData<string, bool, string> Swaps => new()
    {
        { "a link to a folder outside", false, "" },
        { "another folder", false, "" },
        { "nothing", false, "" },
        { "its parent swapped for a link", false, "" },
        { "a link back to the shown folder", true, "Mods.real" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void Select_after_a_swap_installs_only_into_the_folder_that_was_shown(string swap, bool installs, string lands)
    {
        using var app = new FaultApp(apiLevel: 34).StartOnMainScreen();
        var home = Directory.CreateDirectory(app.Folder.Combine("h")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(home, "outside")).FullName;
        var parent = swap.StartsWith("its parent", StringComparison.Ordinal) ? Directory.CreateDirectory(Path.Combine(home, "parent")).FullName : home;
        var mods = Directory.CreateDirectory(Path.Combine(parent, "Mods")).FullName;

        app.Press("InstallButton");
        Assert.True(app.App.Picker.Overlay.Navigate(mods));
        Swap(swap, home, parent, mods, outside);
        app.App.Picker.Overlay.Select();
        app.Settle();

        // Each file once, where it really is: links are not followed.
        var real = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        var files = Directory.EnumerateFiles(home, "*", real).Where(f => !Path.GetFileName(f).StartsWith('.')).ToList();
        var temps = Directory.EnumerateFiles(home, ".*", real).ToList();
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group(Group);
        FaultTally.FileChecked(files.Count + temps.Count);
        if (installs)
        {
            Assert.Equal([Path.Combine(home, lands, SampleMod.FileName)], files);
            Assert.Equal(["Successfully loaded"], app.Toasts);
            Assert.Empty(app.Errors);
        }
        else
        {
            if (files.Count > 0 || app.Toasts.Count > 0)
            {
                FaultTally.RecordLoss($"swapped folder ({swap}): written to {string.Join(", ", files)}, toasts {string.Join(", ", app.Toasts)}");
            }
            Assert.Empty(files);
            Assert.Empty(app.Toasts);
            var error = Assert.Single(app.Errors);
            Assert.Contains("the picker showed", error.ToString(), StringComparison.Ordinal);
        }
        Assert.Empty(temps);
    }

    /// <summary>Between the create and the copy: the folder swapped, or a link planted under the reserved name.</summary>
    public static TheoryData<string> LateSwaps => ["the folder for a link to a folder outside", "a link under the reserved name"];

    [Theory]
    [MemberData(nameof(LateSwaps))]
    public void A_swap_after_the_create_is_caught_by_the_copy(string swap)
    {
        using var app = new FaultApp(apiLevel: 34).StartOnMainScreen();
        var home = Directory.CreateDirectory(app.Folder.Combine("h")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(home, "outside")).FullName;
        var mods = Directory.CreateDirectory(Path.Combine(home, "Mods")).FullName;
        var victim = Path.Combine(outside, "victim");
        File.WriteAllText(victim, "the user's own");
        var picker = app.App.Picker;
        string? address = null;
        picker.OpenFolderPicker(null, (a, _) => address = a);
        Assert.True(picker.Overlay.SelectFolder(mods));
        app.Host.Step();

        var path = picker.CreateFile(address!, SampleMod.FileName);
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.Group(Group);
        if (swap.StartsWith("the folder", StringComparison.Ordinal))
        {
            Directory.Move(mods, mods + ".real");
            Directory.CreateSymbolicLink(mods, outside);
            Assert.Throws<UnauthorizedAccessException>(() => picker.CopyFile(FaultApp.PackagedMod, path));
            Assert.Empty(Directory.EnumerateFileSystemEntries(mods + ".real"));
            Assert.Equal(["victim"], Directory.EnumerateFileSystemEntries(outside).Select(Path.GetFileName));
        }
        else
        {
            File.CreateSymbolicLink(path, victim);
            var placed = picker.CopyFile(FaultApp.PackagedMod, path);
            Assert.Equal(Path.Combine(mods, SampleMod.Numbered(1)), placed);
            Assert.Equal(File.ReadAllBytes(FaultApp.PackagedMod), File.ReadAllBytes(placed));
            Assert.Equal(2, Directory.EnumerateFileSystemEntries(mods).Count());
        }
        Assert.Equal("the user's own", File.ReadAllText(victim));
        FaultTally.FileChecked();
    }

    private static void Swap(string swap, string home, string parent, string mods, string outside)
    {
        switch (swap)
        {
            case "a link to a folder outside":
                Directory.Move(mods, mods + ".real");
                Directory.CreateSymbolicLink(mods, outside);
                break;
            case "another folder":
                Directory.Move(mods, mods + ".real");
                Directory.CreateDirectory(mods);
                break;
            case "nothing":
                Directory.Move(mods, mods + ".real");
                break;
            case "its parent swapped for a link":
                Directory.Move(parent, parent + ".real");
                Directory.CreateDirectory(Path.Combine(outside, "Mods"));
                Directory.CreateSymbolicLink(parent, outside);
                break;
            case "a link back to the shown folder":
                Directory.Move(mods, Path.Combine(home, "Mods.real"));
                Directory.CreateSymbolicLink(mods, Path.Combine(home, "Mods.real"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(swap), swap, null);
        }
    }
}
