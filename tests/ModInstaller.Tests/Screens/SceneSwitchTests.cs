using ModInstaller.Screens;

namespace ModInstaller.Tests.Screens;

public class SceneSwitchTests
{
    private const double Margin = 0.01;

    [Fact]
    public void A_scene_button_changes_the_screen_0_4_seconds_after_the_press_not_before()
    {
        using var t = new TestApp().StartOnMainScreen();
        t.Host.Click("GuideButton");
        var pressed = t.Host.Time;

        StepTo(t, pressed + 0.4 - Margin);
        Assert.Equal(1, t.Runtime.Scenes.ActiveBuildIndex);
        StepTo(t, pressed + 0.4 + Margin);
        Assert.Equal(2, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.NotNull(t.Host.Find("NextButton"));
    }

    [Fact]
    public void Presses_within_the_delay_each_schedule_a_load_and_the_first_one_wins()
    {
        using var t = new TestApp().StartOnMainScreen();
        var nav = t.Host.Component<LoadSceneManagerScript>("Navigator");
        var loads = t.Runtime.Scenes.LoadCount;

        t.InFrame(() => nav.LoadScenen(5));
        t.InFrame(() => nav.LoadScenen(3));
        t.Host.Click("GuideButton");

        t.Host.StepSeconds(1.5);
        Assert.Equal(5, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(loads + 1, t.Runtime.Scenes.LoadCount);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Presses_in_the_same_frame_load_the_screen_once()
    {
        using var t = new TestApp().StartOnMainScreen();
        var nav = t.Host.Component<LoadSceneManagerScript>("Navigator");
        var loads = t.Runtime.Scenes.LoadCount;

        t.InFrame(() =>
        {
            nav.LoadScenen(2);
            nav.LoadScenen(2);
        });
        t.Host.StepSeconds(1);

        Assert.Equal(2, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(loads + 1, t.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void The_wait_cannot_be_restarted()
    {
        using var t = new TestApp().StartOnMainScreen();
        var nav = t.Host.Component<LoadSceneManagerScript>("Navigator");
        var method = typeof(LoadSceneManagerScript).GetMethod("LoadAfterDelay", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var routine = (System.Collections.IEnumerator)method.Invoke(nav, [2])!;
        Assert.Throws<NotSupportedException>(routine.Reset);
    }

    private static void StepTo(TestApp t, double time)
    {
        while (t.Host.Time < time)
        {
            t.Host.Step(1, Math.Min(1.0 / 60, time - t.Host.Time + 1e-9));
        }
    }
}
