using Device;
using Engine.Input;
using Engine.Rendering;
using Services.Ads;

namespace Services.Tests.Ads;

public sealed class MainAdServiceTests : IDisposable
{
    private const string GoodId = "sim-unit:b4nr-7k2m-9qdw";
    private static readonly TimeSpan RealTimeout = TimeSpan.FromSeconds(10);

    private readonly ServiceFixture _fx = new();
    private readonly MainAdService _ads;

    public MainAdServiceTests() => _ads = new MainAdService(_fx.Runtime);

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData(GoodId, true)]
    [InlineData("sim-unit:2222-zzzz-a9x3", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("sim-unit:", false)]
    [InlineData("sim-unit:b4nr-7k2m-9qd", false)] // a short group
    [InlineData("sim-unit:b4nr-7k2m-9qdwx", false)] // a long group
    [InlineData("sim-unit:b4nr-7k2m", false)] // two groups
    [InlineData("sim-unit:b4nr-7k2m-9qdw-2222", false)] // four groups
    [InlineData("sim-unit:b4nr_7k2m_9qdw", false)]
    [InlineData("sim-unit:b4nr7k2m-9qdw-", false)] // the separator misplaced
    [InlineData("sim-unit:B4NR-7K2M-9QDW", false)] // upper case
    [InlineData("SIM-UNIT:b4nr-7k2m-9qdw", false)]
    [InlineData("sim-unit:b4nr-7k2m-9qd0", false)] // 0, 1, i, l and o are left out
    [InlineData("sim-unit:b4nr-7k2m-9qd1", false)]
    [InlineData("sim-unit:b4ni-7k2m-9qdw", false)]
    [InlineData("sim-unit:b4nl-7k2m-9qdw", false)]
    [InlineData("sim-unit:b4no-7k2m-9qdw", false)]
    [InlineData(" sim-unit:b4nr-7k2m-9qdw", false)]
    [InlineData("sim-unit:b4nr-7k2m-9qdw ", false)]
    [InlineData("sim-unit b4nr-7k2m-9qdw", false)]
    [InlineData("unit:b4nr-7k2m-9qdw", false)]
    [InlineData("sim-unit:b4nr-7k2m-9qd٤", false)] // a non-ASCII digit
    [InlineData("sim-unit:b4nr-7k2m-9qdｗ", false)] // a full-width letter
    public void UnitIdForm(string? id, bool wellFormed) => Assert.Equal(wellFormed, MainAdService.IsWellFormedUnitId(id));

    [Fact]
    public void Start_up_callback_comes_once_off_the_main_thread_and_starts_are_counted()
    {
        var threads = new List<int>();
        var done = new CountdownEvent(2);
        _ads.Initialize(_ => { lock (threads) { threads.Add(Environment.CurrentManagedThreadId); } done.Signal(); });
        _ads.Initialize(_ => { lock (threads) { threads.Add(Environment.CurrentManagedThreadId); } done.Signal(); });
        Assert.Equal(2, _ads.InitializeCount);
        // The start-up begins with the frame after the one that drains the request.
        _fx.Host.Step(2);

        Assert.True(done.Wait(RealTimeout, TestContext.Current.CancellationToken));
        Assert.Equal(2, _ads.InitializeCount);
        Assert.True(_ads.IsInitialized);
        var main = _fx.FrameThreadId();
        Assert.All(threads, t => Assert.NotEqual(main, t));
    }

    [Fact]
    public void Banner_loads_after_the_latency_in_engine_time_and_draws_only_while_loaded()
    {
        var renderer = new RecordingRenderer();
        var banner = _ads.CreateBanner(GoodId, AdSize.SmartBanner, AdPosition.Bottom);
        Assert.Equal(new RectF(0, 590, 360, 50), banner.Rect);

        _fx.Runtime.Draw(renderer);
        Assert.DoesNotContain(renderer.Strings, s => s.Contains("Test ad"));

        banner.LoadAd(new AdRequestBuilder().Build());
        _fx.Host.StepSeconds(0.5);
        Assert.False(banner.IsLoaded);
        _fx.Runtime.Draw(renderer);
        Assert.DoesNotContain(renderer.Strings, s => s.Contains("Test ad"));

        _fx.Host.StepSeconds(0.15);
        Assert.True(banner.IsLoaded);
        renderer.Clear();
        _fx.Runtime.Draw(renderer);
        Assert.Contains("Test ad · banner", renderer.Strings);
        Assert.Contains(GoodId, renderer.Strings);
        Assert.All(renderer.Texts.Where(t => t.Text == GoodId), t => Assert.True(banner.Rect.Contains(t.X, t.Y)));
        Assert.Contains(banner, _ads.Banners);

        banner.Destroy();
        Assert.True(banner.IsDestroyed);
        Assert.False(banner.IsLoaded);
        Assert.Empty(_ads.Banners);
        renderer.Clear();
        _fx.Runtime.Draw(renderer);
        Assert.DoesNotContain(renderer.Strings, s => s.Contains("Test ad") || s.Contains(GoodId));
    }

    [Theory]
    [InlineData("")]
    [InlineData("sim-unit:b4nr-7k2m-9qd")]
    [InlineData("not an id")]
    public void Malformed_id_never_loads_and_is_logged_as_info(string id)
    {
        var banner = _ads.CreateBanner(id, AdSize.SmartBanner, AdPosition.Bottom);
        var ad = _ads.CreateInterstitial(id);
        banner.LoadAd(new AdRequestBuilder().Build());
        ad.LoadAd(new AdRequestBuilder().Build());
        _fx.Host.StepSeconds(5);

        Assert.False(banner.IsLoaded);
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.False(ad.IsShowing);
        Assert.False(_fx.Runtime.Overlays.AnyShown);
        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);
        Assert.Empty(renderer.Texts);
        Assert.Equal(2, _fx.Runtime.Log.Entries.Count(e => e.Level == Engine.Diagnostics.LogLevel.Info && e.Message.Contains("failed to load")));
        Assert.Empty(_fx.Host.Errors);
    }

    [Fact]
    public void No_fill_means_no_ad_even_for_a_well_formed_id()
    {
        _ads.Options.Fill = false;
        var ad = _ads.CreateInterstitial(GoodId);
        ad.LoadAd(new AdRequestBuilder().Build());
        _fx.Host.StepSeconds(3);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Showing_uses_the_ad_up_and_a_second_show_does_nothing()
    {
        var ad = LoadedInterstitial();
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.True(ad.IsShowing);
        Assert.False(ad.IsLoaded());
        Assert.Single(_fx.Runtime.Overlays.Shown);

        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);
        Assert.Contains("Test interstitial", renderer.Strings);
        Assert.Contains(GoodId, renderer.Strings);
        Assert.Contains("Close", renderer.Strings);

        _fx.Host.TapKey(Key.Escape);
        Assert.False(ad.IsShowing);
        ad.Show();
        Assert.False(ad.IsShowing);
        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public async Task Closed_event_comes_off_the_main_thread_by_default()
    {
        var main = _fx.FrameThreadId();
        var ad = LoadedInterstitial();
        var closed = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        ad.Closed += (_, _) => closed.TrySetResult(Environment.CurrentManagedThreadId);
        ad.Show();

        _fx.Host.TapKey(Key.Escape);

        var raisedOn = await closed.Task.WaitAsync(RealTimeout, TestContext.Current.CancellationToken);
        Assert.NotEqual(main, raisedOn);
        Assert.False(ad.IsShowing);
        Assert.False(_fx.Runtime.Overlays.AnyShown);
    }

    [Fact]
    public void Closed_event_on_the_main_thread_when_asked_for()
    {
        _ads.Options.ClosedEventOnMainThread = true;
        var ad = LoadedInterstitial();
        var threads = new List<int>();
        ad.Closed += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        ad.Show();

        _fx.Host.TapKey(Key.Enter);

        Assert.Equal([_fx.FrameThreadId()], threads);
    }

    [Fact]
    public void Tab_puts_the_focus_ring_on_close_and_space_then_closes()
    {
        _ads.Options.ClosedEventOnMainThread = true;
        var ad = LoadedInterstitial();
        ad.Show();
        var focus = _fx.Runtime.Ui.Theme.Focus;
        int Rings()
        {
            var renderer = new RecordingRenderer();
            _fx.Runtime.Draw(renderer);
            return renderer.Strokes.Count(s => s.Colour == focus && s.Rect.Right > Engine.Rendering.Canvas.Width - 100 && s.Rect.Y < 60);
        }

        Assert.Equal(0, Rings());
        // Space presses only the focused button, and nothing has the focus yet.
        _fx.Host.TapKey(Key.Space);
        Assert.True(ad.IsShowing);
        _fx.Host.TapKey(Key.Tab);
        Assert.Equal(1, Rings());
        _fx.Host.TapKey(Key.Tab, shift: true);
        Assert.Equal(1, Rings());
        _fx.Host.TapKey(Key.Space);
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void Close_button_closes_and_is_a_big_enough_target()
    {
        _ads.Options.ClosedEventOnMainThread = true;
        var ad = LoadedInterstitial();
        var closes = 0;
        ad.Closed += (_, _) => closes++;
        ad.Show();

        // A tap in the middle of the canvas is swallowed and closes nothing.
        _fx.Host.ClickAt(180, 320);
        Assert.True(ad.IsShowing);

        _fx.Host.ClickAt(Engine.Rendering.Canvas.Width - 12 - 38, 12 + 22);
        Assert.False(ad.IsShowing);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Shown_ad_takes_the_back_key_from_the_scene()
    {
        var ad = LoadedInterstitial();
        ad.Show();
        _fx.Host.TapKey(Key.Escape);
        Assert.False(_fx.Runtime.BackKeyDown);

        // With nothing shown, the same key reaches the scene as the back key.
        _fx.Host.TapKey(Key.Escape);
        Assert.True(_fx.Runtime.BackKeyDown);
    }

    [Fact]
    public void Destroy_while_shown_keeps_it_up_until_closed_and_still_raises_closed()
    {
        _ads.Options.ClosedEventOnMainThread = true;
        var ad = LoadedInterstitial();
        var closes = 0;
        ad.Closed += (_, _) => closes++;
        ad.Show();

        ad.Destroy();
        _fx.Host.Step(10);
        Assert.True(ad.IsShowing);
        Assert.True(ad.IsDestroyed);
        Assert.True(_fx.Runtime.Overlays.AnyShown);

        _fx.Host.TapKey(Key.Escape);
        Assert.False(ad.IsShowing);
        Assert.Equal(1, closes);

        ad.LoadAd(new AdRequestBuilder().Build());
        _fx.Host.StepSeconds(2);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Smart_banner_fills_the_canvas_width_and_its_banner_strip()
    {
        Assert.Equal(AdSizeKind.SmartBanner, AdSize.SmartBanner.Kind);
        Assert.Equal((360f, 50f), (AdSize.SmartBanner.Width, AdSize.SmartBanner.Height));
    }

    private Interstitial LoadedInterstitial()
    {
        var ad = _ads.CreateInterstitial(GoodId);
        ad.LoadAd(new AdRequestBuilder().Build());
        _fx.Host.StepSeconds(_ads.Options.LoadLatencySeconds + 0.05);
        return ad;
    }
}
