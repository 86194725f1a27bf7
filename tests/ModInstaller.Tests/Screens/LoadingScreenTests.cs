using Engine.Input;

namespace ModInstaller.Tests.Screens;

public class LoadingScreenTests
{
    // Half a frame either side of each moment, so frame rounding never decides a test.
    private const double Margin = 0.01;

    [Fact]
    public void Loading_shows_a_dot_more_at_1_1_and_2_2_seconds_then_opens_the_main_screen()
    {
        using var t = new TestApp().Start();
        var h = t.Host;
        Assert.Equal(0, t.Runtime.Scenes.ActiveBuildIndex);

        h.Step();
        var start = h.Time;
        Assert.Equal("LOADING.", h.TextOf("LoadingText")!.Text);

        StepTo(t, start + 1.1 - Margin);
        Assert.Equal("LOADING.", h.TextOf("LoadingText")!.Text);
        StepTo(t, start + 1.1 + Margin);
        Assert.Equal("LOADING..", h.TextOf("LoadingText")!.Text);

        StepTo(t, start + 2.2 - Margin);
        Assert.Equal("LOADING..", h.TextOf("LoadingText")!.Text);
        Assert.Equal(0, t.Runtime.Scenes.ActiveBuildIndex);
        var loads = t.Runtime.Scenes.LoadCount;
        StepTo(t, start + 2.2 + Margin);
        Assert.Equal(1, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(loads + 1, t.Runtime.Scenes.LoadCount);

        h.StepSeconds(3);
        Assert.Equal(1, t.Runtime.Scenes.ActiveBuildIndex);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_dots_go_onto_whatever_the_text_holds_and_nothing_the_user_does_shortens_the_wait()
    {
        using var t = new TestApp().Start();
        var h = t.Host;
        h.Step();
        var start = h.Time;
        h.TextOf("LoadingText")!.Text = "Almost";

        StepTo(t, start + 0.5);
        h.TapKey(Key.Escape);
        h.TapKey(Key.Enter);
        h.ClickAt(180, 320);
        StepTo(t, start + 1.1 + Margin);
        Assert.Equal("Almost.", h.TextOf("LoadingText")!.Text);
        Assert.Equal(0, t.Runtime.Scenes.ActiveBuildIndex);

        StepTo(t, start + 2.2 - Margin);
        Assert.Equal(0, t.Runtime.Scenes.ActiveBuildIndex);
    }

    private static void StepTo(TestApp t, double time)
    {
        while (t.Host.Time < time)
        {
            t.Host.Step(1, Math.Min(1.0 / 60, time - t.Host.Time + 1e-9));
        }
    }
}
