using ModInstaller.Config;

namespace ModInstaller.Tests.Ads;

/// <summary>
/// On the app's own scenes: the remote banner id is stored, but the one banner is requested in the
/// main screen's first frame, just after the defaults are stored, so it never carries the remote id.
/// </summary>
public sealed class RemoteBannerIdTests
{
    private const string RemoteBanner = "sim-unit:rmte-4444-bnnr";

    [Fact]
    public async Task The_remote_banner_id_reaches_the_settings_but_never_the_banner_this_launch_or_the_next()
    {
        await using var server = await ConfigServer.StartAsync(200, $$"""{"BannerID": "{{RemoteBanner}}", "InterstitialID": "sim-unit:rmte-5555-ntst"}""");
        using var app = new TestApp(config: TestApp.OfflineConfig with { AdConfigUrl = server.Url }).StartOnMainScreen();
        var banner = Assert.Single(app.App.MainAds.Banners);
        Assert.Equal(app.Config.DefaultBannerId, banner.UnitId);

        Assert.True(app.Host.StepUntil(() => app.Runtime.Settings.GetString(SettingKeys.BannerID) == RemoteBanner, ConfigServer.Guard), "the remote id was not stored");
        // The main screen opened again fetches again; the holder's first frame is long past.
        app.Runtime.Scenes.Load(2);
        app.Host.Step(2);
        app.Runtime.Scenes.Load(SceneIndices.Main);
        app.Host.Step(2);
        Assert.True(app.Host.StepUntil(() => server.Requests == 2 && app.Runtime.Settings.GetString(SettingKeys.BannerID) == RemoteBanner, ConfigServer.Guard), "the second fetch did not store the remote id");
        Assert.Same(banner, Assert.Single(app.App.MainAds.Banners));
        Assert.Equal(app.Config.DefaultBannerId, banner.UnitId);

        // The next launch starts with the remote id stored, and the main screen's first frame stores
        // the defaults over it before the holder, next in scene data, requests its banner.
        app.Restart();
        Assert.Equal(RemoteBanner, app.Runtime.Settings.GetString(SettingKeys.BannerID));
        app.StartOnMainScreen();
        Assert.Equal(app.Config.DefaultBannerId, Assert.Single(app.App.MainAds.Banners).UnitId);
        Assert.Empty(app.Errors);
    }
}
