using Engine.Diagnostics;
using Engine.Settings;

namespace Faults.Tests.Safety;

/// <summary>The settings file holds ad identifiers and app state: only its owner may read it.</summary>
public sealed class SettingsFileModeTests : IDisposable
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new("faults-mode-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_settings_file_and_its_new_folder_are_the_owners_alone()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Unix file modes only");
        var path = _folder.Combine("data", "com.example", "settings.json");
        var store = new SettingsStore(path, new EngineLog(echoToStderr: false));
        store.SetString("BannerID", "x");
        store.Flush();
        Assert.Equal(OwnerFile, File.GetUnixFileMode(path));
        Assert.Equal(OwnerFile | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        FaultTally.Case();
        FaultTally.FileChecked();
    }

    [Fact]
    public void A_file_that_others_could_read_is_the_owners_alone_after_the_next_write()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Unix file modes only");
        var path = _folder.Combine("settings.json");
        File.WriteAllText(path, """{"isOpen": 0}""" + "\n");
        File.SetUnixFileMode(path, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        var store = new SettingsStore(path, new EngineLog(echoToStderr: false));
        store.SetInt("isOpen", 1);
        store.Flush();
        Assert.Equal(OwnerFile, File.GetUnixFileMode(path));
        Assert.Equal(1, new SettingsStore(path, new EngineLog(echoToStderr: false)).GetInt("isOpen"));
        FaultTally.Case();
        FaultTally.FileChecked();
    }
}
