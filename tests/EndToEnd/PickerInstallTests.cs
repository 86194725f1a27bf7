namespace EndToEnd;

/// <summary>Installing on an Android 14 phone (API level 34): the person picks the folder the mod goes into.</summary>
public sealed class PickerInstallTests(PublishedApp app)
{
    private const int Home = 0;

    private readonly Screens _screens = new(app);

    [Fact]
    public void Picking_a_folder_creates_the_mod_there_and_a_second_install_keeps_both_under_free_names()
    {
        using var machine = TestMachine.Start(app);
        var picked = Directory.CreateDirectory(Path.Combine(machine.Home, "Game mods")).FullName;
        using var window = machine.Launch(34);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        var below = journey.MainBackground;

        // By mouse: the picker opens on the phone's storage; Home, the folder, Select.
        journey.OpenPicker();
        window.WaitForScreen("the phone's storage listed (Android, Download)", s => Screens.PickerRows(s) == 2);
        window.Click(PickerLayout.Centre(PickerLayout.Place(Home)));
        window.WaitForScreen("the home folder listed", s => Screens.PickerRows(s) == 1);
        window.Click(PickerLayout.Centre(PickerLayout.Row(0)));
        window.WaitForScreen("the empty folder", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
        var mark = window.LineCount;
        window.Click(PickerLayout.Centre(PickerLayout.Select));
        window.WaitForLine(mark, l => l.EndsWith("Toast shown: Successfully loaded", StringComparison.Ordinal), "for the success toast");
        window.WaitForScreen("the main screen with the toast", s => !Screens.PickerShown(s) && Screens.ToastShown(s, below));
        var first = Path.Combine(picked, SampleMod.FileName);
        Assert.Equal([first], Directory.GetFiles(picked));
        Assert.Equal(File.ReadAllBytes(app.PackagedMod), File.ReadAllBytes(first));
        window.WaitForScreen("the toast gone", s => Screens.NoToast(s, below), TimeSpan.FromSeconds(10));

        // By keyboard: back to Home, into the folder, Tab to Select, Enter.
        journey.OpenPicker();
        window.WaitForScreen("the phone's storage listed", s => Screens.PickerRows(s) == 2);
        Keys(window, "shift+Tab", "shift+Tab", "shift+Tab", "Return");
        window.WaitForScreen("the home folder listed", s => Screens.PickerRows(s) == 1);
        Keys(window, "Tab", "Tab", "Tab", "Return");
        window.WaitForScreen("the empty folder", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
        mark = window.LineCount;
        Keys(window, "Tab", "Tab", "Return");
        window.WaitForLine(mark, l => l.EndsWith("Toast shown: Successfully loaded", StringComparison.Ordinal), "for the second success toast");
        window.WaitForScreen("the main screen with the toast", s => !Screens.PickerShown(s) && Screens.ToastShown(s, below));
        var second = Path.Combine(picked, SampleMod.Numbered(1));
        Assert.Equal(new[] { first, second }.Order(StringComparer.Ordinal), Directory.GetFiles(picked).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(app.PackagedMod), File.ReadAllBytes(first));
        Assert.Equal(File.ReadAllBytes(app.PackagedMod), File.ReadAllBytes(second));

        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void A_folder_swapped_for_a_link_before_Select_gets_nothing_and_a_link_picked_on_purpose_gets_the_file_where_it_leads()
    {
        using var machine = TestMachine.Start(app);
        var mods = Directory.CreateDirectory(Path.Combine(machine.Home, "Mods")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(machine.Home, "outside")).FullName;
        using var window = machine.Launch(34);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        var below = journey.MainBackground;

        // The picker shows the empty "Mods"; then, before Select, it is moved away and a link to "outside" put in its place.
        journey.OpenPicker();
        window.WaitForScreen("the phone's storage listed", s => Screens.PickerRows(s) == 2);
        window.Click(PickerLayout.Centre(PickerLayout.Place(Home)));
        window.WaitForScreen("the home folder listed (Mods, outside)", s => Screens.PickerRows(s) == 2);
        window.Click(PickerLayout.Centre(PickerLayout.Row(0)));
        window.WaitForScreen("the empty Mods folder", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
        Directory.Move(mods, mods + ".real");
        Directory.CreateSymbolicLink(mods, outside);
        var mark = window.LineCount;
        window.Click(PickerLayout.Centre(PickerLayout.Select));
        window.WaitForLine(mark, l => l.Contains("no longer the one the picker showed", StringComparison.Ordinal), "for the refusal in the log");
        window.WaitForScreen("the main screen", s => !Screens.PickerShown(s) && _screens.Shows(s, Screens.Main));
        window.WatchScreen("no toast after the refusal", TimeSpan.FromSeconds(2), s => Screens.NoToast(s, below));
        Assert.Empty(window.LinesSince(mark, l => l.Contains("Toast shown", StringComparison.Ordinal)));
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        Assert.Empty(Directory.EnumerateFileSystemEntries(mods + ".real"));

        // Picked on purpose, the link "Mods" leads to "outside", and that is where the file goes.
        journey.OpenPicker();
        window.WaitForScreen("the phone's storage listed", s => Screens.PickerRows(s) == 2);
        window.Click(PickerLayout.Centre(PickerLayout.Place(Home)));
        window.WaitForScreen("the home folder listed (Mods, Mods.real, outside)", s => Screens.PickerRows(s) == 3);
        window.Click(PickerLayout.Centre(PickerLayout.Row(0)));
        window.WaitForScreen("the folder the link leads to", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
        mark = window.LineCount;
        window.Click(PickerLayout.Centre(PickerLayout.Select));
        window.WaitForLine(mark, l => l.EndsWith("Toast shown: Successfully loaded", StringComparison.Ordinal), "for the success toast");
        Assert.Equal([Path.Combine(outside, SampleMod.FileName)], Directory.GetFiles(outside));
        Assert.Equal(File.ReadAllBytes(app.PackagedMod), File.ReadAllBytes(Path.Combine(outside, SampleMod.FileName)));
        Assert.Empty(Directory.EnumerateFileSystemEntries(mods + ".real"));

        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void A_folder_name_that_is_not_UTF8_is_shown_muted_a_tap_does_not_open_it_and_its_look_alike_gets_the_file()
    {
        using var machine = TestMachine.Start(app);
        var lookAlike = Directory.CreateDirectory(Path.Combine(machine.Home, "caf\uFFFD")).FullName;
        SpecialFiles.MakeFolderNamed(machine.Home, [(byte)'c', (byte)'a', (byte)'f', 0xE9]);
        using var window = machine.Launch(34);
        var journey = new Journey(window, _screens);
        journey.MainReady();

        journey.OpenPicker();
        window.WaitForScreen("the phone's storage listed", s => Screens.PickerRows(s) == 2);
        window.Click(PickerLayout.Centre(PickerLayout.Place(Home)));
        var latin = PickerLayout.GlyphSpot(1);
        window.WaitForScreen("the look-alike, then the Latin-1 name muted", s => Screens.PickerRows(s) == 1 && s.Shows(latin.X, latin.Y, Colours.PickerMutedGlyph, 16));
        window.Click(PickerLayout.Centre(PickerLayout.Row(1)));
        window.WatchScreen("the home folder still listed after the tap", TimeSpan.FromSeconds(1.5), s => Screens.PickerRows(s) == 1 && s.Shows(latin.X, latin.Y, Colours.PickerMutedGlyph, 16));
        window.Click(PickerLayout.Centre(PickerLayout.Row(0)));
        window.WaitForScreen("the empty look-alike", s => Screens.PickerShown(s) && Screens.PickerRows(s) == 0);
        var mark = window.LineCount;
        window.Click(PickerLayout.Centre(PickerLayout.Select));
        window.WaitForLine(mark, l => l.EndsWith("Toast shown: Successfully loaded", StringComparison.Ordinal), "for the success toast");

        Assert.True(File.Exists(Path.Combine(lookAlike, SampleMod.FileName)));
        // .NET reads the Latin-1 name as the look-alike's text; find(1) counts by the bytes.
        using var find = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("find", [machine.Home, "-type", "f", "-name", SampleMod.FileName]) { RedirectStandardOutput = true })!;
        var found = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        find.WaitForExit();
        Assert.Single(found);
        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void Cancel_and_the_back_key_close_the_picker_and_create_nothing()
    {
        using var machine = TestMachine.Start(app);
        var phone = machine.Profile(34);
        Directory.CreateDirectory(Path.Combine(machine.Home, "Game mods"));
        using var window = machine.Launch(34);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        var below = journey.MainBackground;
        var before = UserFiles(machine);

        foreach (var close in new[] { "Cancel", "Escape" })
        {
            journey.OpenPicker();
            window.Click(PickerLayout.Centre(PickerLayout.Place(Home)));
            window.WaitForScreen("the home folder listed", s => Screens.PickerRows(s) == 1);
            var mark = window.LineCount;
            if (close == "Cancel")
            {
                window.Click(PickerLayout.Centre(PickerLayout.Cancel));
            }
            else
            {
                window.Key("Escape");
            }
            window.WaitForScreen($"the main screen after {close}", s => _screens.Shows(s, Screens.Main));
            window.WatchScreen($"no toast after {close}", TimeSpan.FromSeconds(2), s => Screens.NoToast(s, below) && _screens.Shows(s, Screens.Main));
            Assert.Empty(window.LinesSince(mark, l => l.Contains("Toast shown", StringComparison.Ordinal)));
            // The back key went to the picker alone: the app is still on its main screen.
            Assert.False(window.HasExited, $"{close} must only close the picker." + Environment.NewLine + window.Output());
            Assert.Equal(Screens.Main, window.CurrentScene!.BuildIndex);
            Assert.Equal(before, UserFiles(machine));
        }
        Assert.Empty(Directory.GetFiles(phone.DownloadFolder));
        Assert.Equal(0, window.Close());
    }

    private static void Keys(AppWindow window, params string[] keys)
    {
        foreach (var key in keys)
        {
            window.Key(key);
        }
    }

    /// <summary>The files a person can reach: the home folder and the phone's shared storage, apart from the app's own data folder.</summary>
    private static List<string> UserFiles(TestMachine machine)
    {
        var data = machine.Profile(34).DataFolder;
        return [.. new[] { machine.Home, machine.Profile(34).SharedStorage }
            .SelectMany(root => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(part => part.StartsWith('.'))))
            .Where(f => !f.Replace('\\', '/').StartsWith(data + "/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
    }
}
