using System.Globalization;

namespace EndToEnd;

/// <summary>
/// The window at the display's content scale (Xft.dpi: 96 is 1x), as large on a HiDPI screen as on
/// any other, made smaller with its shape kept where the screen is too small, and drawn at the
/// screen's own pixels, where taps land on what they are drawn over.
/// </summary>
public sealed class DisplayScaleTests(PublishedApp app)
{
    private readonly Screens _screens = new(app);

    [Theory]
    [InlineData(96, 2560, 1600, 405, 720)]
    [InlineData(144, 2560, 1600, 607, 1080)]
    [InlineData(192, 2560, 1600, 810, 1440)]
    [InlineData(192, 1280, 1024, 576, 1024)]
    public void Opens_at_the_display_scale_within_the_screen(int dpi, int screenWidth, int screenHeight, int width, int height)
    {
        using var machine = TestMachine.Start(app, screenWidth, screenHeight, "-noreset");
        machine.SetResources(string.Create(CultureInfo.InvariantCulture, $"Xft.dpi:\t{dpi}\n"));
        using var window = machine.Launch(30);
        var geometry = window.Geometry();
        Assert.True(Math.Abs(geometry.Width - width) <= 1 && Math.Abs(geometry.Height - height) <= 1,
            $"At {dpi} dpi on {screenWidth}x{screenHeight} the window is {geometry.Width}x{geometry.Height}, not {width}x{height}.");

        // The whole canvas fills the window at the screen's pixels: the main screen reads as it does at 1x.
        window.WaitForScene(Screens.Main);
        var shot = window.WaitForScreen("the main screen and its prompt", _screens.RatePromptShown);
        Assert.Equal(geometry.Width, shot.Width);
        Assert.Equal(geometry.Height, shot.Height);

        // A tap lands where the button is drawn, at any scale.
        new Journey(window, _screens).Tap(Screens.Main, "RateNo");
        window.WaitForScreen("the main screen after \"Not now\"", s => _screens.Shows(s, Screens.Main));
        Assert.Equal(0, window.Close());
    }
}
