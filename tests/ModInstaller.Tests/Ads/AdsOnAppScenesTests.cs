using Engine.Input;
using ModInstaller.Ads;
using ModInstaller.Config;

namespace ModInstaller.Tests.Ads;

/// <summary>The ads components in the app's own scenes, offline.</summary>
public sealed class AdsOnAppScenesTests : IDisposable
{
    private readonly TestApp _app = new TestApp().StartOnMainScreen();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void One_banner_stays_through_every_screen_and_the_back_key_walks_down_to_the_main_screen()
    {
        var banner = Assert.Single(_app.App.MainAds.Banners);
        foreach (var index in new[] { 2, 3, 4, 5, 6, 7, 8 })
        {
            _app.Runtime.Scenes.Load(index);
            _app.Host.Step(2);
            Assert.Equal(index, _app.Runtime.Scenes.ActiveBuildIndex);
        }
        Assert.Same(banner, Assert.Single(_app.App.MainAds.Banners));
        Assert.Single(_app.Runtime.World.FindAllWithTag(AdmobBannerAds.HolderTag));

        _app.Host.TapKey(Key.Escape);
        Assert.Equal(8, _app.Runtime.Scenes.ActiveBuildIndex);
        _app.Runtime.Scenes.Load(7);
        _app.Host.Step();
        for (var expected = 6; expected >= 1; expected--)
        {
            _app.Host.TapKey(Key.Escape);
            Assert.Equal(expected, _app.Runtime.Scenes.ActiveBuildIndex);
            _app.Host.Step();
        }
        Assert.False(_app.Runtime.App.QuitRequested);
        _app.Host.TapKey(Key.Escape);
        Assert.True(_app.Runtime.App.QuitRequested);
        Assert.Same(banner, Assert.Single(_app.App.MainAds.Banners));
        Assert.Empty(_app.Errors);
    }

    [Fact]
    public void On_the_open_in_game_screen_a_closed_interstitial_is_replaced_and_the_back_key_only_closes_it()
    {
        _app.Runtime.Scenes.Load(6);
        _app.Host.Step();
        _app.Host.StepSeconds(_app.App.MainAds.Options.LoadLatencySeconds + 0.1);
        var controller = _app.Host.Component<NextAdmobAds>("Interstitials");
        var first = controller.CurrentInterstitial!;
        Assert.Equal(_app.Config.DefaultInterstitialId, first.UnitId);

        _app.InFrame(controller.ShowInterstitialAd);
        Assert.True(first.IsShowing);
        _app.Host.TapKey(Key.Escape);

        Assert.False(first.IsShowing);
        Assert.True(_app.Host.StepUntil(() => !ReferenceEquals(controller.CurrentInterstitial, first)));
        Assert.Equal(6, _app.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(_app.Config.DefaultInterstitialId, _app.Runtime.Settings.GetString(SettingKeys.InterstitialID));
        Assert.Empty(_app.Errors);
    }

    [Fact]
    public void Next_on_screen_6_shows_the_interstitial_and_the_screen_behind_it_changes_while_it_is_up()
    {
        _app.Runtime.Scenes.Load(6);
        _app.Host.Step();
        // Long enough for the held-back Next button and for the interstitial to load.
        _app.Host.StepSeconds(1.5);
        var gone = _app.Host.Component<NextAdmobAds>("Interstitials");
        var first = gone.CurrentInterstitial!;
        Assert.True(first.IsLoaded());

        _app.Host.Click("NextButton");
        Assert.True(first.IsShowing);
        _app.Host.StepSeconds(0.5);
        Assert.Equal(7, _app.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(first.IsDestroyed);
        Assert.True(first.IsShowing);
        var next = _app.Host.Component<NextAdmobAds>("Interstitials");

        _app.Host.TapKey(Key.Escape);
        _app.Host.StepSeconds(0.5);

        Assert.False(first.IsShowing);
        Assert.Equal(7, _app.Runtime.Scenes.ActiveBuildIndex);
        Assert.Same(first, gone.CurrentInterstitial);
        Assert.False(next.CurrentInterstitial!.IsDestroyed);
        Assert.Equal(0, _app.Runtime.MainThread.Pending);
        Assert.Empty(_app.Errors);
    }
}
