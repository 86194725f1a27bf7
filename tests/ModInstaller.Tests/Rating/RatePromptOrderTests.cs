using ModInstaller.Config;

namespace ModInstaller.Tests.Rating;

/// <summary>
/// A rate prompt that starts before the banner holder's first frame in a launch sees what the
/// previous launch left under isOpen; the holder then re-arms it for the next prompt.
/// </summary>
public class RatePromptOrderTests
{
    private const string PromptFirst = """
        {"name": "PromptFirst", "objects": [
          {"name": "Prompt", "components": [{"type": "OpenWindowRate", "fields": {"rateWindow": {"ref": "Window"}}}]},
          {"name": "Holder", "tag": "BannerAdmob", "components": [{"type": "AdmobBannerAds"}]},
          {"name": "Window", "active": false, "rect": [0, 0, 360, 590], "panel": {}}
        ]}
        """;

    private const string LaterPrompt = """
        {"name": "LaterPrompt", "objects": [
          {"name": "Prompt", "components": [{"type": "OpenWindowRate", "fields": {"rateWindow": {"ref": "Window"}}}]},
          {"name": "Window", "active": false, "rect": [0, 0, 360, 590], "panel": {}}
        ]}
        """;

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void An_early_prompt_follows_the_previous_launch_and_the_next_one_shows_either_way(int previousLaunch, bool earlyShows)
    {
        using var scenes = new TempFolder();
        File.WriteAllText(scenes.Combine("a.json"), PromptFirst);
        File.WriteAllText(scenes.Combine("b.json"), LaterPrompt);
        File.WriteAllText(scenes.Combine("build.json"), """{"scenes": ["a.json", "b.json"]}""");
        using var t = new TestApp(buildList: scenes.Combine("build.json"));
        t.Runtime.Settings.SetInt(SettingKeys.isOpen, previousLaunch);
        t.Restart();

        t.Start();
        t.Host.Step();
        Assert.Equal(0, t.Runtime.Settings.GetInt(SettingKeys.isOpen));
        t.Host.StepSeconds(1.6);
        Assert.Equal(earlyShows, t.Host.Find("Window")!.ActiveSelf);
        Assert.Equal(earlyShows ? 1 : 0, t.Runtime.Settings.GetInt(SettingKeys.isOpen));

        t.Runtime.Scenes.Load(1);
        t.Host.Step(2);
        Assert.Equal(1, t.Runtime.Settings.GetInt(SettingKeys.isOpen));
        t.Host.StepSeconds(1.6);
        Assert.True(t.Host.Find("Window")!.ActiveSelf);
    }
}
