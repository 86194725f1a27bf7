namespace EndToEnd;

/// <summary>The phone's back key (Escape) on the screens where it means something different.</summary>
public sealed class BackKeyTests(PublishedApp app)
{
    private readonly Screens _screens = new(app);

    [Fact]
    public void Back_key_does_nothing_on_the_loading_screen_and_ends_the_app_with_exit_code_0_on_the_main_screen()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(30);
        window.WaitForScreen("the loading screen", s => _screens.Shows(s, Screens.Loading));
        window.Key("Escape");
        window.Key("Escape");
        Assert.True(_screens.Shows(window.Shot(), Screens.Loading) || window.CurrentScene!.BuildIndex == Screens.Main, "The loading screen must stay until it is done.");
        window.WaitForScene(Screens.Main);
        Assert.Equal(["Loading", "Main"], window.SceneLoads.Select(s => s.Name));
        Assert.False(window.HasExited, window.Output());

        window.WaitForScreen("the main screen", s => _screens.Shows(s, Screens.Main));
        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), "The back key on the main screen must end the app." + Environment.NewLine + window.Output());
        Assert.Equal(0, window.ExitCode);
    }

    [Fact]
    public void Back_key_on_screen_5_shows_screen_4_and_on_screen_8_changes_nothing()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(30);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        journey.GoTo(5);

        window.Key("Escape");
        window.WaitForScene(4);
        window.WaitForScreen("screen 4 after the back key on screen 5", s => _screens.Shows(s, 4) && Screens.BannerShown(s));

        journey.Next(4);
        journey.Next(5);
        journey.Next(6);
        journey.Next(7, closeAdWithBackKey: true);
        var loads = window.SceneLoads.Count;
        window.Key("Escape");
        window.WatchScreen("screen 8 after the back key", TimeSpan.FromSeconds(2), s => _screens.Shows(s, 8) && Screens.BannerShown(s));
        Assert.Equal(loads, window.SceneLoads.Count);
        Assert.False(window.HasExited, "The back key on screen 8 must do nothing." + Environment.NewLine + window.Output());

        journey.Click(8, "MainButton");
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the main screen", s => _screens.Shows(s, Screens.Main));
        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), "The back key on the main screen must end the app." + Environment.NewLine + window.Output());
        Assert.Equal(0, window.ExitCode);
    }
}
