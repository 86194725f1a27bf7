using Device;
using Engine.Input;
using Engine.Rendering;
using ModInstaller.Config;
using ModInstaller.Screens;
using Services.Ads;

namespace ModInstaller.Tests.Screens;

/// <summary>
/// Every text the app draws, on every screen and surface and in every state a button can be in, meets
/// WCAG AA contrast on what it is drawn on, is at least 12 units high, and never has other text showing
/// through its background.
/// </summary>
public class ReadableTextTests
{
    [Fact]
    public void Every_screen_in_every_button_state_is_readable()
    {
        using var t = new TestApp().StartOnMainScreen();
        var check = new ContrastRenderer();
        for (var index = 0; index < t.Runtime.Scenes.Count; index++)
        {
            t.InFrame(() => t.Runtime.Scenes.Load(index));
            var scene = t.Runtime.Scenes.ActiveSceneName;
            // Held-back buttons are greyed out at first, then take their own look.
            Draw(t, check, $"{scene} as it opens");
            t.Host.StepSeconds(ZaderjkaButton.Delay + 0.1);
            Draw(t, check, scene);
            if (index == SceneIndices.Main && t.Host.Find("RateWindow") is { } prompt)
            {
                t.InFrame(() => prompt.SetActive(true));
                Draw(t, check, $"{scene} with the rate prompt");
                EveryButtonState(t, check, $"{scene} with the rate prompt");
                t.InFrame(() => prompt.SetActive(false));
            }
            EveryButtonState(t, check, scene);
        }
        Assert.Contains("LOADING..", check.Texts);
        Assert.Contains("Not now", check.Texts);
        Assert.True(check.Problems.Count == 0, string.Join(Environment.NewLine, check.Problems.Distinct()));
    }

    [Fact]
    public void The_banner_the_toast_the_picker_and_both_full_screen_ads_are_readable()
    {
        using var t = new TestApp(apiLevel: 30).StartOnMainScreen();
        var check = new ContrastRenderer();
        t.Host.StepSeconds(2);
        Draw(t, check, "the main screen with its banner");

        // A toast over the buttons it covers.
        t.App.Device.Toasts.Enqueue(new ToastMessage("Load to: /storage/emulated/0/Download/a folder with a long name", ToastMessage.LengthLong));
        t.Host.Step();
        Draw(t, check, "a toast over the main screen");

        t.Press("InstallButton");
        Assert.True(t.Host.StepUntil(() => t.App.Picker.Overlay.IsShown), "the picker did not open");
        Draw(t, check, "the folder picker");
        foreach (var _ in Enumerable.Range(0, 6))
        {
            t.Host.TapKey(Key.Tab);
            Draw(t, check, "the folder picker, a button focused");
        }
        t.InFrame(t.App.Picker.Overlay.Cancel);

        var main = t.Runtime.Registry.Get<MainAdService>();
        var ad = main.CreateInterstitial(t.Config.DefaultInterstitialId);
        ad.LoadAd(new AdRequestBuilder().Build());
        t.Host.StepSeconds(main.Options.LoadLatencySeconds + 0.1);
        t.InFrame(ad.Show);
        t.Host.TapKey(Key.Tab);
        Draw(t, check, "the interstitial");
        t.Host.TapKey(Key.Escape);

        var fallback = t.Runtime.Registry.Get<FallbackAdService>();
        Assert.True(t.Host.StepUntil(() => fallback.IsReady("Interstitial_Android")), "the fallback ad did not get ready");
        t.InFrame(() => fallback.Show("Interstitial_Android"));
        Draw(t, check, "the fallback ad");

        Assert.Contains(check.Texts, s => s.StartsWith("Test ad", StringComparison.Ordinal));
        Assert.Contains(check.Texts, s => s.StartsWith("Load to:", StringComparison.Ordinal));
        Assert.Contains("Choose a folder", check.Texts);
        Assert.Contains("Test interstitial", check.Texts);
        Assert.Contains("Fallback test ad", check.Texts);
        Assert.True(check.Problems.Count == 0, string.Join(Environment.NewLine, check.Problems.Distinct()));
    }

    [Theory]
    [InlineData(0xff, 0xff, 0xff, 0x00, 0x00, 0x00, 21.0)]
    [InlineData(0xff, 0xff, 0xff, 0x2e, 0x9e, 0x5b, 3.41)]
    [InlineData(0x77, 0x77, 0x77, 0xff, 0xff, 0xff, 4.48)]
    public void Contrast_ratios_match_the_wcag_formula(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected) =>
        Assert.Equal(expected, Contrast.Ratio(new Rgba(r1, g1, b1), new Rgba(r2, g2, b2)), 2);

    // Each pressable button hovered, then held down, and let go off every button so nothing is clicked.
    private static void EveryButtonState(TestApp t, ContrastRenderer check, string where)
    {
        foreach (var button in t.Runtime.Ui.PressableButtons.ToList())
        {
            var centre = (button.Rect.X + (button.Rect.Width / 2), button.Rect.Y + (button.Rect.Height / 2));
            t.Runtime.RunFrame(HostDelta, new FrameInput { Pointer = centre });
            Draw(t, check, $"{where}, {button.Owner.Name} hovered");
            t.Runtime.RunFrame(HostDelta, new FrameInput { Pointer = centre, PointerPressed = true, PointerHeld = true });
            Draw(t, check, $"{where}, {button.Owner.Name} held down");
            t.Runtime.RunFrame(HostDelta, new FrameInput { PointerReleased = true });
        }
    }

    private const double HostDelta = 1.0 / 60;

    private static void Draw(TestApp t, ContrastRenderer check, string where)
    {
        check.BeginFrame(where);
        check.FillRect(Canvas.Bounds, t.Runtime.Ui.Background);
        t.Runtime.Draw(check);
    }
}
