using Engine.Input;

namespace ModInstaller.Tests.Scenes;

/// <summary>A person's way through the real app: the guide from start to end, ads closed with the back key.</summary>
public class WalkthroughTests
{
    [Fact]
    public void The_guide_can_be_read_from_the_main_screen_to_the_last_screen_and_back_home()
    {
        using var t = new TestApp().StartOnMainScreen();
        var h = t.Host;
        h.Click("GuideButton");
        h.StepSeconds(0.5);

        var adsSeen = new List<int>();
        for (var b = 2; b <= 7; b++)
        {
            Assert.Equal(b, t.Runtime.Scenes.ActiveBuildIndex);
            // Past the hold-back of the buttons next to an interstitial.
            h.StepSeconds(1.2);
            h.Click("NextButton");
            h.StepSeconds(0.5);
            if (t.Runtime.Overlays.AnyShown)
            {
                // The back key closes the ad and goes no further.
                adsSeen.Add(b);
                h.TapKey(Key.Escape);
                h.Step();
            }
            Assert.False(t.Runtime.Overlays.AnyShown);
        }
        Assert.Equal([3, 6, 7], adsSeen);
        Assert.Equal(8, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(t.App.MainAds.Banners.Count(b => !b.IsDestroyed) == 1, "one banner across all the screens");

        h.TapKey(Key.Escape);
        h.StepSeconds(0.5);
        Assert.Equal(8, t.Runtime.Scenes.ActiveBuildIndex);

        h.Click("MainButton");
        h.StepSeconds(0.5);
        Assert.Equal(1, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_back_key_steps_back_through_the_guide_and_quits_on_the_main_screen()
    {
        using var t = new TestApp().StartOnMainScreen();
        t.Runtime.Scenes.Load(5);
        t.Host.Step(2);

        foreach (var expected in new[] { 4, 3, 2, 1 })
        {
            t.Host.TapKey(Key.Escape);
            t.Host.Step();
            Assert.Equal(expected, t.Runtime.Scenes.ActiveBuildIndex);
        }
        Assert.False(t.Runtime.App.QuitRequested);
        t.Host.TapKey(Key.Escape);
        Assert.True(t.Runtime.App.QuitRequested);
    }
}
