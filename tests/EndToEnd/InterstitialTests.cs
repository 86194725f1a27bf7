namespace EndToEnd;

/// <summary>The full-screen ads that the guide's Next buttons on screens 3, 6 and 7 show.</summary>
public sealed class InterstitialTests(PublishedApp app)
{
    private readonly Screens _screens = new(app);

    [Fact]
    public void Next_on_screens_3_6_and_7_shows_an_ad_over_everything_and_its_close_button_dismisses_it()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(30);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        journey.GoTo(3);
        window.WaitForScreen("screen 3's Next held back (grey)", s => s.Shows(_screens[3].PlainSpot("NextButton").X, _screens[3].PlainSpot("NextButton").Y, Colours.DisabledButton));

        var kinds = new List<string>();
        foreach (var screen in new[] { 3, 4, 5, 6, 7 })
        {
            // Held back for a moment after the screen opens: grey, then its own colour.
            journey.Click(screen, "NextButton");
            if (screen is 4 or 5)
            {
                window.WaitForScene(screen + 1);
                window.WaitForScreen($"screen {screen + 1} without an ad", s => _screens.Shows(s, screen + 1));
                continue;
            }
            var ad = window.WaitForScreen($"an ad after Next on screen {screen}", Screens.AnyAdShown);
            kinds.Add(Screens.InterstitialShown(ad) ? "main" : "fallback");
            // The next screen loads under the ad, which stays until the person closes it.
            window.WaitForScene(screen + 1);
            window.WatchScreen("the ad over the next screen", TimeSpan.FromSeconds(0.5), Screens.AnyAdShown);
            window.Click(SceneLayout.Centre(PickerLayout.AdClose));
            window.WaitForScreen($"screen {screen + 1} after the ad is closed", s => _screens.Shows(s, screen + 1) && Screens.BannerShown(s));
        }
        // Screen 3's ad comes from the main service, loaded when the screen opened; 6 and 7 show one each time.
        Assert.Equal("main", kinds[0]);
        Assert.Equal(3, kinds.Count);
        Assert.False(window.HasExited, window.Output());
        Assert.Equal(0, window.Close());
    }
}
