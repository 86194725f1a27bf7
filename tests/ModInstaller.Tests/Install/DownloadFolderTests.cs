using Device;
using ModInstaller.Install;

namespace ModInstaller.Tests.Install;

public class DownloadFolderTests
{
    [Theory]
    [InlineData("/storage/emulated/0/Android/data/com.tidewren.modinstaller/files", "/storage/emulated/0/Download/")]
    [InlineData("/home/ann/.local/share/dev/storage/emulated/0/Android/data/com.x.y/files", "/home/ann/.local/share/dev/storage/emulated/0/Download/")]
    // No "Android" to remove, so no "//" to cut at: the whole path is kept.
    [InlineData("/data/user/0/com.x.y/files", "/data/user/0/com.x.y/files/Download/")]
    // Case matters: "android" stays.
    [InlineData("/storage/emulated/0/android/data/com.x.y/files", "/storage/emulated/0/android/data/com.x.y/files/Download/")]
    // Every "Android" goes; the cut is at the first "//".
    [InlineData("/sd/Android/AndroidAndroid/x", "/sd/Download/")]
    [InlineData("/a/Androidb/Android/c", "/a/b/Download/")]
    // A path that starts with "//" cuts to nothing before it.
    [InlineData("//server/Android/files", "/Download/")]
    [InlineData("", "/Download/")]
    public void The_Download_folder_follows_from_the_data_folder_text(string dataFolder, string expected) =>
        Assert.Equal(expected, DownloadFolderRule.FromDataFolder(dataFolder));

    [Fact]
    public void GetDownloadFolder_uses_the_data_folder_of_the_app_whose_frame_runs()
    {
        using var t = new TestApp().Start();
        string? seen = null;
        t.InFrame(() => seen = InstallOurMod.GetDownloadFolder());
        Assert.Equal(t.Profile.DownloadFolder + "/", seen);
    }

    [Fact]
    public void GetDownloadFolder_outside_a_running_frame_says_why_it_cannot_answer()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => InstallOurMod.GetDownloadFolder());
        Assert.Contains("frame", ex.Message);
    }
}
