using Device;
using Engine.Input;
using Services.Ads;

namespace Services.Tests.Ads;

public sealed class FallbackAdServiceTests : IDisposable
{
    private const string Placement = "Interstitial_Android";

    private readonly ServiceFixture _fx = new();
    private readonly FallbackAdService _ads;

    public FallbackAdServiceTests() => _ads = new FallbackAdService(_fx.Runtime);

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData("1234567", true)]
    [InlineData("0000000", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("123456", false)]
    [InlineData("12345678", false)]
    [InlineData("12a4567", false)]
    [InlineData(" 1234567", false)]
    [InlineData("1234567 ", false)]
    [InlineData("-123456", false)]
    [InlineData("١٢٣٤٥٦٧", false)] // digits, but not decimal ASCII ones
    public void GameIdMustBeSevenDecimalDigits(string? gameId, bool accepted)
    {
        if (accepted)
        {
            _ads.Initialize(gameId!);
            Assert.Equal(gameId, _ads.GameId);
            Assert.Equal(1, _ads.InitializeCount);
            return;
        }
        var ex = Assert.Throws<ArgumentException>(() => _ads.Initialize(gameId!));
        Assert.Contains("exactly seven decimal digits", ex.Message, StringComparison.Ordinal);
        Assert.Contains(gameId is null ? "null" : $"'{gameId}'", ex.Message, StringComparison.Ordinal);
        Assert.Equal(0, _ads.InitializeCount);
        Assert.False(_ads.IsReady());
    }

    [Fact]
    public void Ready_only_after_the_delay_in_engine_time()
    {
        Assert.False(_ads.IsReady());
        _fx.Host.StepSeconds(2);
        Assert.False(_ads.IsReady());

        _ads.Initialize("1234567");
        Assert.False(_ads.TestMode);
        _fx.Host.StepSeconds(0.9);
        Assert.False(_ads.IsReady());
        Assert.False(_ads.IsReady(Placement));
        _fx.Host.StepSeconds(0.15);
        Assert.True(_ads.IsReady());
        Assert.True(_ads.IsReady(Placement));
        Assert.False(_ads.IsReady("Other_Placement"));
    }

    [Fact]
    public void Shows_when_ready_then_is_not_ready_until_the_delay_after_closing()
    {
        _ads.Initialize("1234567");
        _ads.Show(Placement);
        Assert.False(_ads.IsShowing);
        Assert.Equal(0, _ads.ShowCount);

        _fx.Host.StepSeconds(1.05);
        _ads.Show(Placement);
        Assert.True(_ads.IsShowing);
        Assert.Equal(1, _ads.ShowCount);
        Assert.Equal(Placement, _ads.LastShownPlacement);
        Assert.False(_ads.IsReady());

        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);
        Assert.Contains($"Sponsored · {Placement}", renderer.Strings);
        Assert.Contains("Close", renderer.Strings);

        // Up for a long while: still not ready, and the back key goes to the ad, not the scene.
        _fx.Host.StepSeconds(5);
        Assert.False(_ads.IsReady());
        _fx.Host.TapKey(Key.Escape);
        Assert.False(_fx.Runtime.BackKeyDown);
        Assert.False(_ads.IsShowing);

        _fx.Host.StepSeconds(0.9);
        Assert.False(_ads.IsReady());
        _fx.Host.StepSeconds(0.15);
        Assert.True(_ads.IsReady());
    }

    [Fact]
    public void Unknown_placement_shows_nothing()
    {
        _ads.Initialize("1234567");
        _fx.Host.StepSeconds(1.05);
        _ads.Show("Rewarded_Nothing");
        Assert.False(_ads.IsShowing);
        Assert.Equal(0, _ads.ShowCount);
        Assert.False(_fx.Runtime.Overlays.AnyShown);
    }

    [Fact]
    public void Close_button_closes_it()
    {
        _ads.Initialize("1234567");
        _fx.Host.StepSeconds(1.05);
        _ads.Show(Placement);
        _fx.Host.ClickAt(180, 320);
        Assert.True(_ads.IsShowing);
        _fx.Host.ClickAt(Engine.Rendering.Canvas.Width - 12 - 38, 12 + 22);
        Assert.False(_ads.IsShowing);
    }

    [Fact]
    public void A_second_start_is_counted_and_does_not_push_readiness_back()
    {
        _ads.Initialize("1234567");
        _fx.Host.StepSeconds(0.8);
        _ads.Initialize("7654321", testMode: true);
        _fx.Host.StepSeconds(0.25);
        Assert.True(_ads.IsReady());
        Assert.Equal(2, _ads.InitializeCount);
        Assert.Equal("7654321", _ads.GameId);
        Assert.True(_ads.TestMode);
    }
}
