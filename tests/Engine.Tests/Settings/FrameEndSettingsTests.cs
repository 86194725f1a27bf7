/*
 * Runs real frames on a scene host and compares the settings in memory with the file after the
 * frame. Changes are posted to the main thread, so they happen inside the next frame, and the file
 * is looked at once that frame has returned. A fresh store on the same path then shows what was
 * really saved, apart from what the first store remembers.
 */
using Engine.Input;
using Engine.Settings;
using Engine.Tests.Core;
using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Settings;

/// <summary>The runtime ends every frame by writing the settings that frame changed, once.</summary>
public sealed class FrameEndSettingsTests
{
    private static SettingsStore OnDisk(string path) => new(path, new Engine.Diagnostics.EngineLog(echoToStderr: false));

    [Fact]
    public void A_frames_changes_are_read_at_once_and_on_disk_when_the_frame_returns()
    {
        using var f = new SceneFixture(Scene("s", """{"name": "A"}"""));
        var host = f.Host();
        var rt = host.Runtime;
        var path = rt.Settings.FilePath;
        var seen = new List<string>();
        rt.MainThread.Post(() =>
        {
            rt.Settings.SetString("BannerID", "first");
            rt.Settings.SetString("BannerID", "second");
            rt.Settings.SetInt("isOpen", 0);
            seen.Add(rt.Settings.GetString("BannerID"));
            // Two keys are changed by now, yet no file exists: setting a value does not write by
            // itself.
            Assert.False(File.Exists(path));
        });
        rt.MainThread.Post(() =>
        {
            rt.Settings.SetInt("isOpen", 1);
            seen.Add($"{rt.Settings.GetInt("isOpen")}");
        });

        rt.RunFrame(0.016, new FrameInput());

        // Also proves that both posted actions ran, in the order they were posted.
        Assert.Equal(["second", "1"], seen);
        var stored = OnDisk(path);
        Assert.Equal("second", stored.GetString("BannerID"));
        Assert.Equal(1, stored.GetInt("isOpen"));
    }

    [Fact]
    public void A_frame_that_sets_values_back_to_what_the_file_holds_writes_nothing()
    {
        using var f = new SceneFixture(Scene("s", """{"name": "A"}"""));
        var host = f.Host();
        var rt = host.Runtime;
        var path = rt.Settings.FilePath;
        rt.MainThread.Post(() => rt.Settings.SetInt("isOpen", 1));
        // This frame saves isOpen as 1, so the store and the file agree before the file is
        // swapped.
        host.Step();
        // Swapped in behind the store's back: only a write would replace it.
        var marker = """{"isOpen": 1, "marker": 1}"""u8.ToArray();
        File.WriteAllBytes(path, marker);

        rt.MainThread.Post(() =>
        {
            // The value goes 1, 0, 1 within the frame, so at its end nothing differs from what was
            // last saved.
            rt.Settings.SetInt("isOpen", 0);
            rt.Settings.SetInt("isOpen", 1);
        });
        host.Step(3);
        Assert.Equal(marker, File.ReadAllBytes(path));

        rt.MainThread.Post(() => rt.Settings.SetInt("isOpen", 0));
        host.Step();
        Assert.Equal(0, OnDisk(path).GetInt("isOpen"));
        // A write puts out the store's own values and does not merge in what the file holds, so
        // the marker is gone.
        Assert.False(OnDisk(path).HasKey("marker"));
    }
}
