using Engine.Hosting;
using Engine.Input;
using ModInstaller.Ads;
using ModInstaller.Config;
using Services.Ads;
using static ModInstaller.Tests.Ads.AdsFixture;

namespace ModInstaller.Tests.Ads;

public sealed class InterstitialTests : IDisposable
{
    // Scene 0 starts the services; scenes 3, 6 and 7 are screens with interstitials and a show button;
    // scene 4 hides its controller so it never gets a first frame.
    private readonly AdsFixture _f = WithIndices(i => i switch
    {
        0 => [Obj("Start", nameof(AdmobAdsStart))],
        3 or 6 or 7 => [Obj("Ads", nameof(NextAdmobAds)), Button("ShowButton", "Ads", nameof(NextAdmobAds), nameof(NextAdmobAds.ShowInterstitialAd)), Obj($"Screen{i}")],
        4 => [Obj("Ads", null, false, nameof(NextAdmobAds)), Obj("Screen4")],
        _ => [Obj($"Screen{i}")],
    });

    public void Dispose() => _f.Dispose();

    private HeadlessHost LaunchOn(int index)
    {
        var host = _f.Launch(rt => rt.Settings.SetString(SettingKeys.InterstitialID, _f.Config.DefaultInterstitialId));
        host.Step();
        host.Runtime.Scenes.Load(index);
        host.Step();
        return host;
    }

    /// <summary>Long enough for the interstitial to load and the fallback service to get ready.</summary>
    private void WaitForAds(HeadlessHost host) =>
        host.StepSeconds(Math.Max(_f.MainOptions.LoadLatencySeconds, _f.FallbackOptions.ReadyDelaySeconds) + 0.1);

    private static FallbackAdService Fallback(HeadlessHost host) => host.Runtime.Registry.Get<FallbackAdService>();

    [Fact]
    public void Two_presses_show_the_main_interstitial_then_the_fallback_placement()
    {
        var host = LaunchOn(3);
        WaitForAds(host);
        var ad = host.Component<NextAdmobAds>("Ads").CurrentInterstitial!;
        Assert.True(ad.IsLoaded());

        host.Click("ShowButton");
        Assert.True(ad.IsShowing);
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(0, Fallback(host).ShowCount);
        host.TapKey(Key.Escape);
        Assert.False(ad.IsShowing);
        host.Step();

        host.Click("ShowButton");

        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(1, Fallback(host).ShowCount);
        Assert.Equal("Interstitial_Android", Fallback(host).LastShownPlacement);
        Assert.Same(ad, host.Component<NextAdmobAds>("Ads").CurrentInterstitial);
        Assert.Equal(3, host.Runtime.Scenes.ActiveBuildIndex);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void A_closed_event_from_another_thread_is_handled_on_the_main_thread(int index, bool requestsAgain)
    {
        var host = LaunchOn(index);
        var main = Environment.CurrentManagedThreadId;
        WaitForAds(host);
        var controller = host.Component<NextAdmobAds>("Ads");
        var first = controller.CurrentInterstitial!;
        host.Click("ShowButton");
        Assert.True(first.IsShowing);
        using var gate = new ManualResetEventSlim();
        using var raised = new ManualResetEventSlim();
        var raisedOn = main;
        // Around the controller's handler: the first holds the service's thread until the closing
        // frame is over, so the hand-over cannot be drained in that frame; the last says it has run.
        first.Closed -= controller.HandleOnAdClosed;
        first.Closed += (_, _) => gate.Wait(ConfigServer.Guard);
        first.Closed += controller.HandleOnAdClosed;
        first.Closed += (_, _) =>
        {
            raisedOn = Environment.CurrentManagedThreadId;
            raised.Set();
        };

        host.TapKey(Key.Escape);
        Assert.False(first.IsShowing);
        gate.Set();
        Assert.True(raised.Wait(ConfigServer.Guard, TestContext.Current.CancellationToken));

        Assert.NotEqual(main, raisedOn);
        // Nothing was done on the service's thread: the work waits in the main-thread queue.
        Assert.Same(first, controller.CurrentInterstitial);
        Assert.Equal(1, host.Runtime.MainThread.Pending);

        host.Step();

        Assert.Equal(0, host.Runtime.MainThread.Pending);
        Assert.Equal(index, host.Runtime.Scenes.ActiveBuildIndex);
        if (requestsAgain)
        {
            var next = controller.CurrentInterstitial!;
            Assert.NotSame(first, next);
            Assert.Equal(_f.Config.DefaultInterstitialId, next.UnitId);
            host.StepSeconds(_f.MainOptions.LoadLatencySeconds + 0.05);
            Assert.True(next.IsLoaded());
            host.Click("ShowButton");
            Assert.True(next.IsShowing);
            Assert.Equal(0, Fallback(host).ShowCount);
        }
        else
        {
            Assert.Same(first, controller.CurrentInterstitial);
        }
        Assert.False(first.IsDestroyed);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void With_neither_service_ready_a_press_does_nothing_and_logs_no_error()
    {
        _f.MainOptions.Fill = false;
        _f.FallbackOptions.ReadyDelaySeconds = 3600;
        var host = LaunchOn(3);
        host.StepSeconds(2);
        Assert.True(Fallback(host).IsInitialized);

        host.Click("ShowButton");
        host.Click("ShowButton");

        Assert.False(host.Runtime.Overlays.AnyShown);
        Assert.Equal(0, Fallback(host).ShowCount);
        Assert.Equal(0, host.Component<NextAdmobAds>("Ads").CurrentInterstitial!.ShowCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_press_before_any_interstitial_exists_falls_back_and_clean_up_without_one_does_not_throw()
    {
        var host = LaunchOn(4);
        WaitForAds(host);
        var hidden = host.Component<NextAdmobAds>("Ads");
        Assert.Null(hidden.CurrentInterstitial);

        hidden.ShowInterstitialAd();

        Assert.Equal(1, Fallback(host).ShowCount);
        Assert.Equal("Interstitial_Android", Fallback(host).LastShownPlacement);

        host.Runtime.Scenes.Load(5);
        host.Step();

        Assert.Null(host.Find("Screen4"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_press_in_the_frame_a_screen_opens_runs_before_the_first_request_and_uses_the_fallback()
    {
        var host = LaunchOn(5);
        WaitForAds(host);
        host.Runtime.Scenes.Load(6);
        host.Step();
        var button = host.Find("ShowButton")!.Rect;
        var at = (button.X + (button.Width / 2), button.Y + (button.Height / 2));

        // Press and release in one frame: the button's call comes in the input step, before first-frame hooks.
        host.Runtime.RunFrame(HeadlessHost.DefaultDelta, new FrameInput { Pointer = at, PointerPressed = true, PointerHeld = true, PointerReleased = true });

        Assert.Equal(1, Fallback(host).ShowCount);
        Assert.NotNull(host.Component<NextAdmobAds>("Ads").CurrentInterstitial);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_closed_event_handed_over_after_its_screen_was_left_is_dropped()
    {
        var host = LaunchOn(6);
        WaitForAds(host);
        var gone = host.Component<NextAdmobAds>("Ads");
        var first = gone.CurrentInterstitial!;

        // Runs in the queue step: the ad service delivers the event on its own thread (its hand-over
        // waits for the next frame), and this frame ends by leaving for another screen with interstitials.
        host.Runtime.MainThread.Post(() =>
        {
            Task.Run(() => gone.HandleOnAdClosed(first, EventArgs.Empty)).Wait();
            host.Runtime.Scenes.Load(7);
        });
        host.Step();
        Assert.Equal(7, host.Runtime.Scenes.ActiveBuildIndex);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, host.Runtime.MainThread.Pending);

        host.Step();

        Assert.Equal(0, host.Runtime.MainThread.Pending);
        Assert.Same(first, gone.CurrentInterstitial);
        Assert.NotSame(gone, host.Component<NextAdmobAds>("Ads"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Leaving_the_screen_destroys_its_interstitial_and_stops_listening_to_it()
    {
        var host = LaunchOn(6);
        WaitForAds(host);
        var controller = host.Component<NextAdmobAds>("Ads");
        var first = controller.CurrentInterstitial!;

        host.Runtime.Scenes.Load(7);
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.False(first.IsLoaded());
        Assert.Equal(0, host.Runtime.MainThread.Pending);
        Assert.Empty(host.Errors);
    }
}
