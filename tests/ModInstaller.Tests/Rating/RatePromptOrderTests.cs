using ModInstaller.Config;

namespace ModInstaller.Tests.Rating;

/// <summary>
/// A rate prompt that starts before the banner holder's first frame in a launch sees what the
/// previous launch left under isOpen; the holder then re-arms it, so the next prompt shows.
/// </summary>
public class RatePromptOrderTests
{
    // Components start in object order: the early prompt, the holder, then the late prompt.
    private const string Scene = """
        {"name": "PromptsAroundTheHolder", "objects": [
          {"name": "EarlyPrompt", "components": [{"type": "OpenWindowRate", "fields": {"rateWindow": {"ref": "EarlyWindow"}}}]},
          {"name": "Holder", "tag": "BannerAdmob", "components": [{"type": "AdmobBannerAds"}]},
          {"name": "LatePrompt", "components": [{"type": "OpenWindowRate", "fields": {"rateWindow": {"ref": "LateWindow"}}}]},
          {"name": "EarlyWindow", "active": false, "rect": [0, 0, 360, 590], "panel": {}},
          {"name": "LateWindow", "active": false, "rect": [0, 0, 360, 590], "panel": {}}
        ]}
        """;

    private const string LaterScene = """
        {"name": "LaterScreen", "objects": [
          {"name": "Prompt", "components": [{"type": "OpenWindowRate", "fields": {"rateWindow": {"ref": "Window"}}}]},
          {"name": "Window", "active": false, "rect": [0, 0, 360, 590], "panel": {}}
        ]}
        """;

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void An_early_prompt_follows_the_previous_launch_and_the_prompt_after_the_holder_shows_either_way(int previousLaunch, bool earlyShows)
    {
        using var scenes = new TempFolder();
        File.WriteAllText(scenes.Combine("a.json"), Scene);
        File.WriteAllText(scenes.Combine("b.json"), LaterScene);
        File.WriteAllText(scenes.Combine("build.json"), """{"scenes": ["a.json", "b.json"]}""");
        using var t = new TestApp(buildList: scenes.Combine("build.json"));
        t.Runtime.Settings.SetInt(SettingKeys.isOpen, previousLaunch);
        // The end of that launch's frame.
        t.Runtime.Settings.Flush();
        t.Restart();

        t.Start();
        t.Host.Step();
        Assert.Equal(1, t.Runtime.Settings.GetInt(SettingKeys.isOpen));
        t.Host.StepSeconds(1.6);
        Assert.Equal(earlyShows, t.Host.Find("EarlyWindow")!.ActiveSelf);
        Assert.True(t.Host.Find("LateWindow")!.ActiveSelf);

        // Any later prompt in this launch stays hidden.
        t.Runtime.Scenes.Load(1);
        t.Host.Step(2);
        t.Host.StepSeconds(1.6);
        Assert.False(t.Host.Find("Window")!.ActiveSelf);
        Assert.Empty(t.Errors);
    }
}
