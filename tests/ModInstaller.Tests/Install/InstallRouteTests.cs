namespace ModInstaller.Tests.Install;

public class InstallRouteTests
{
    [Fact]
    public void Api_28_stages_the_mod_copies_it_into_Download_and_says_where()
    {
        using var t = new TestApp(apiLevel: 28).StartOnMainScreen();
        var packaged = File.ReadAllBytes(TestApp.PackagedMod);

        t.Host.Click("InstallButton");

        Assert.Equal(packaged, File.ReadAllBytes(t.StagingPath));
        Assert.Equal(packaged, File.ReadAllBytes(t.DownloadCopy));
        Assert.False(t.App.Picker.IsShown);
        Assert.True(t.WaitForToasts(1));
        Assert.Equal(["Load to:" + t.Profile.DownloadFolder + "/" + SampleMod.FileName], t.Toasts);
        Assert.Equal(t.Profile.SharedStorage + "/Download/", t.Profile.DownloadFolder + "/");
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_second_press_on_the_Download_route_rewrites_staging_then_fails_at_the_copy_without_a_toast()
    {
        using var t = new TestApp(apiLevel: 28).StartOnMainScreen();
        var packaged = File.ReadAllBytes(TestApp.PackagedMod);
        t.Press("InstallButton");
        Assert.True(t.WaitForToasts(1));
        // A file of its own, as an older version leaves it: the Download copy may be a hard link to
        // the staging file the first press wrote, which the app never writes again.
        File.Delete(t.StagingPath);
        File.WriteAllText(t.StagingPath, "left over from an older version");
        var firstCopyTime = File.GetLastWriteTimeUtc(t.DownloadCopy);

        t.Press("InstallButton");
        t.WaitForUi();
        t.Host.Step(3);

        Assert.Equal(packaged, File.ReadAllBytes(t.StagingPath));
        Assert.Single(t.Toasts);
        Assert.Equal([SampleMod.FileName], Directory.GetFiles(t.Profile.DownloadFolder).Select(Path.GetFileName));
        Assert.Equal(packaged, File.ReadAllBytes(t.DownloadCopy));
        Assert.Equal(firstCopyTime, File.GetLastWriteTimeUtc(t.DownloadCopy));
        var error = Assert.Single(t.Errors);
        Assert.Contains("InstallOurMod", error.Message);
        Assert.Contains("already exists", error.Message);
    }

    [Fact]
    public void Api_29_opens_the_picker_and_copies_into_the_picked_folder()
    {
        using var t = new TestApp(apiLevel: 29).StartOnMainScreen();
        var target = t.Folder.Combine("picked");
        Directory.CreateDirectory(target);
        var packaged = File.ReadAllBytes(TestApp.PackagedMod);

        t.Host.Click("InstallButton");

        Assert.True(t.App.Picker.IsShown);
        Assert.False(File.Exists(t.StagingPath));
        Assert.False(File.Exists(t.DownloadCopy));
        Assert.True(t.PickFolder(target));
        Assert.True(t.WaitForToasts(1));

        Assert.Equal(["Successfully loaded"], t.Toasts);
        Assert.Equal(packaged, File.ReadAllBytes(t.StagingPath));
        Assert.Equal(packaged, File.ReadAllBytes(Path.Combine(target, SampleMod.FileName)));
        Assert.False(File.Exists(t.DownloadCopy));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Every_pick_into_the_same_folder_makes_a_new_whole_copy_under_a_free_name()
    {
        using var t = new TestApp(apiLevel: 35).StartOnMainScreen();
        var target = t.Folder.Combine("picked");
        Directory.CreateDirectory(target);
        var packaged = File.ReadAllBytes(TestApp.PackagedMod);

        for (var press = 1; press <= 2; press++)
        {
            t.Press("InstallButton");
            Assert.True(t.App.Picker.IsShown, $"press {press} opens the picker");
            Assert.True(t.PickFolder(target));
            Assert.True(t.WaitForToasts(press));
        }

        Assert.Equal(["Successfully loaded", "Successfully loaded"], t.Toasts);
        var files = Directory.GetFiles(target).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal([SampleMod.Numbered(1), SampleMod.FileName], files);
        foreach (var file in files)
        {
            Assert.Equal(packaged, File.ReadAllBytes(Path.Combine(target, file!)));
        }
    }

    [Fact]
    public void A_cancelled_pick_still_stages_the_mod_but_creates_nothing_and_shows_no_toast()
    {
        using var t = new TestApp(apiLevel: 29).StartOnMainScreen();
        var target = t.Folder.Combine("picked");
        Directory.CreateDirectory(target);

        t.Press("InstallButton");
        t.App.Picker.Overlay.Cancel();
        t.Host.Step(2);
        t.WaitForUi();
        t.Host.Step();

        Assert.Equal(File.ReadAllBytes(TestApp.PackagedMod), File.ReadAllBytes(t.StagingPath));
        Assert.Empty(Directory.GetFileSystemEntries(target));
        Assert.Empty(t.Toasts);
        Assert.Empty(t.Errors);
        Assert.False(t.App.Picker.IsShown);
    }

    public static TheoryData<int> BothRoutes => [28, 29];

    [Theory]
    [MemberData(nameof(BothRoutes))]
    public void A_packaged_mod_that_cannot_be_read_ends_the_press_with_one_error_and_touches_nothing(int apiLevel)
    {
        using var emptyAssets = new TempFolder();
        using var t = new TestApp(apiLevel, assets: emptyAssets.Path).StartOnMainScreen();
        var target = t.Folder.Combine("picked");
        Directory.CreateDirectory(target);
        var earlierStaging = "staging copy of an earlier install"u8.ToArray();
        File.WriteAllBytes(t.StagingPath, earlierStaging);

        t.Press("InstallButton");
        if (apiLevel >= 29)
        {
            Assert.True(t.PickFolder(target));
        }
        t.Host.Step(3);
        t.WaitForUi();
        t.Host.Step();

        Assert.Empty(t.Toasts);
        Assert.False(File.Exists(t.DownloadCopy));
        Assert.Empty(Directory.GetFileSystemEntries(target));
        Assert.Equal(earlierStaging, File.ReadAllBytes(t.StagingPath));
        Assert.Equal([Path.GetFileName(t.StagingPath)], Directory.GetFiles(t.Profile.DataFolder).Select(Path.GetFileName));
        var error = Assert.Single(t.Errors);
        Assert.Contains($"packaged mod file '{SampleMod.FileName}' could not be read", error.Message);
        Assert.Contains("not found", error.Message);
    }

    [Fact]
    public void The_device_folders_exist_from_the_first_start()
    {
        using var t = new TestApp();
        Assert.True(Directory.Exists(t.Profile.DataFolder));
        Assert.True(Directory.Exists(t.Profile.DownloadFolder));
        Assert.True(Directory.Exists(Path.GetDirectoryName(t.Profile.SettingsPath)));
    }
}
