namespace Device.Tests;

public sealed class DeviceProfileTests
{
    private const string Package = TestPhone.PackageId;

    [Fact]
    public void Paths_follow_the_android_layout_under_the_root()
    {
        var profile = new DeviceProfile(28, "/tmp/phone", true, Package);

        Assert.Equal("/tmp/phone", profile.Root);
        Assert.Equal("/tmp/phone/storage/emulated/0", profile.SharedStorage);
        Assert.Equal("/tmp/phone/storage/emulated/0/Android/data/com.example.modinstaller/files", profile.DataFolder);
        Assert.Equal("/tmp/phone/storage/emulated/0/Download", profile.DownloadFolder);
        Assert.Equal("/tmp/phone/data/com.example.modinstaller", profile.PrivateFolder);
        Assert.Equal("/tmp/phone/data/com.example.modinstaller/settings.json", profile.SettingsPath);
        Assert.Equal("/tmp/phone/data/com.example.modinstaller/engine.log", profile.LogPath);
    }

    [Fact]
    public void A_file_system_root_gives_the_phones_own_paths()
    {
        var profile = new DeviceProfile(28, "/", true, Package);

        Assert.Equal("/storage/emulated/0/Android/data/com.example.modinstaller/files", profile.DataFolder);
        Assert.Equal("/storage/emulated/0/Download/", DownloadFolderRule.FromDataFolder(profile.DataFolder));
    }

    [Theory]
    [InlineData("/tmp/phone")]
    [InlineData("/tmp/phone/")]
    [InlineData("/tmp//phone")]
    [InlineData("/tmp/./other/../phone")]
    [InlineData("/tmp/android/phone")]
    [InlineData("relative/phone")]
    public void The_apps_way_to_the_download_folder_lands_on_the_devices_download_folder(string root)
    {
        var profile = new DeviceProfile(28, root, true, Package);

        Assert.Equal(2, profile.DataFolder.Split("Android").Length);
        Assert.Contains("/Android/", profile.DataFolder);
        Assert.Equal(profile.SharedStorage + "/Download", profile.DownloadFolder);
        Assert.True(Path.IsPathRooted(profile.Root));
        Assert.False(profile.Root.EndsWith('/'));
    }

    [Fact]
    public void The_default_root_works_for_the_app_too()
    {
        var profile = DeviceProfile.CreateDefault(Package);

        Assert.Equal(profile.SharedStorage + "/Download", profile.DownloadFolder);
    }

    [Theory]
    [InlineData("/home/me/Android/phone")]
    [InlineData("/tmp/MyAndroidPhone")]
    public void A_root_the_app_could_not_find_its_download_folder_from_is_refused(string root)
    {
        var ex = Assert.Throws<ArgumentException>(() => new DeviceProfile(28, root, true, Package));
        Assert.Contains("Android", ex.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("modinstaller")]
    [InlineData("com.example/../../etc")]
    [InlineData("com..example")]
    [InlineData("com.example.")]
    [InlineData("com.1example")]
    [InlineData("com.example.AndroidMods")]
    [InlineData(".com.example")]
    [InlineData("com.ex-ample")]
    [InlineData("com.exämple")]
    [InlineData("com.example\n")]
    public void Package_ids_that_would_break_paths_are_refused(string packageId) =>
        Assert.Throws<ArgumentException>(() => new DeviceProfile(28, "/tmp/phone", true, packageId));

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-28)]
    public void Api_levels_outside_the_range_are_refused(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new DeviceProfile(level, "/tmp/phone", true, Package));

    [Fact]
    public void Changing_the_root_with_a_with_expression_is_checked_too()
    {
        var profile = new DeviceProfile(28, "/tmp/phone", true, Package);

        Assert.Equal("/tmp/other", (profile with { Root = "/tmp/other/" }).Root);
        Assert.Throws<ArgumentException>(() => profile with { Root = "/tmp/Android" });
    }

    [Fact]
    public void Standard_folders_are_created()
    {
        using var folder = new TempFolder();
        var profile = new DeviceProfile(28, folder.Path, true, Package);

        profile.CreateStandardFolders();
        profile.CreateStandardFolders();

        Assert.True(Directory.Exists(profile.DataFolder));
        Assert.True(Directory.Exists(profile.DownloadFolder));
        Assert.True(Directory.Exists(profile.PrivateFolder));
    }

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/com.example.modinstaller/device")]
    [InlineData("relative/xdg", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_default_root_on_linux_follows_xdg_data_home(string? xdg, string? expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "XDG folders are a Linux matter");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        var root = DeviceProfile.DefaultRoot(Package, name => name == "XDG_DATA_HOME" ? xdg : null);

        Assert.Equal(expected ?? Path.Combine(home, ".local", "share", Package, "device"), root);
    }
}
