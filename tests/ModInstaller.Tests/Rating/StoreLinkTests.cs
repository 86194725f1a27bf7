namespace ModInstaller.Tests.Rating;

public class StoreLinkTests
{
    [Fact]
    public void The_three_link_buttons_open_their_addresses_unchanged_and_write_no_setting()
    {
        var config = TestApp.OfflineConfig with
        {
            PublisherName = "Blue Fox Games & Co",
            PolicyUrl = "https://example.org/privacy policy?lang=en#top",
        };
        using var t = new TestApp(config: config).StartOnMainScreen();
        var settingsBefore = File.ReadAllBytes(t.Profile.SettingsPath);

        t.Host.Click("RateButton");
        t.Host.Click("MoreAppsButton");
        t.Host.Click("PolicyButton");

        Assert.Equal(
            [
                "market://details?id=" + config.PackageIdentifier,
                "market://search?q=pub:Blue Fox Games & Co",
                "https://example.org/privacy policy?lang=en#top",
            ],
            t.Opener.Opened);
        Assert.Equal(settingsBefore, File.ReadAllBytes(t.Profile.SettingsPath));
        Assert.Equal(1, t.Runtime.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Rating_from_the_link_and_from_the_prompt_open_the_same_store_page()
    {
        using var t = new TestApp().StartOnMainScreen();
        t.Host.Click("RateButton");
        t.Host.StepSeconds(1.6);
        t.Host.Click("RateYes");

        Assert.Equal(2, t.Opener.Opened.Count);
        Assert.Equal(t.Opener.Opened[0], t.Opener.Opened[1]);
        Assert.Equal("market://details?id=com.tidewren.modinstaller", t.Opener.Opened[0]);
    }
}
