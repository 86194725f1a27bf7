namespace ModInstaller.Tests.Screens;

public class HeldBackButtonTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_held_back_button_ignores_clicks_for_1_12_seconds_then_reacts(int screen)
    {
        using var t = new TestApp().StartOnMainScreen();
        t.Runtime.Scenes.Load(screen);
        t.Host.Step();
        Assert.Equal(screen, t.Runtime.Scenes.ActiveBuildIndex);
        // The new screen's first frame.
        t.Host.Step();
        var opened = t.Host.Time;
        var next = t.Host.ButtonOf("NextButton")!;
        Assert.False(next.Interactable);

        t.Host.StepSeconds(1.0);
        t.Host.Click("NextButton");
        t.Host.StepSeconds(0.05);
        Assert.True(t.Host.Time < opened + 1.12);
        Assert.False(next.Interactable);

        while (t.Host.Time < opened + 1.12 + 0.01)
        {
            t.Host.Step();
        }
        Assert.True(next.Interactable);
        Assert.Equal(screen, t.Runtime.Scenes.ActiveBuildIndex);

        t.Host.Click("NextButton");
        t.Host.StepSeconds(0.5);
        Assert.Equal(screen + 1, t.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Buttons_away_from_an_interstitial_are_not_held_back()
    {
        using var t = new TestApp().StartOnMainScreen();
        t.Runtime.Scenes.Load(2);
        t.Host.Step(2);
        Assert.True(t.Host.ButtonOf("NextButton")!.Interactable);
        Assert.True(t.Host.ButtonOf("HomeButton")!.Interactable);
    }
}
