using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using Engine.Ui;
using Engine.Window;

namespace Engine.Tests.Window;

/// <summary>
/// The real window under Xvfb, in a child process: what it draws, how it follows the window's shape,
/// and how it answers the mouse, the back key and the close button.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly Rgba Background = UiSystem.DefaultBackground;
    private static readonly Rgba Red = new(255, 0, 0);
    private static readonly Rgba Green = new(0, 255, 0);
    private static readonly Rgba Magenta = new(255, 0, 255);
    private static readonly Rgba Yellow = new(255, 255, 0);
    private static readonly Rgba Placeholder = new(0x80, 0x84, 0x8c);
    private static readonly Rgba Black = new(0, 0, 0);

    /// <summary>The middle of the picture's image square (SmokePicture.Image: 130, 520, 80 x 80).</summary>
    private static readonly (float X, float Y) SmokePictureImageCentre = (170, 560);

    private readonly TempFolder _folder = new("window-smoke-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Draws_the_canvas_letterboxed_and_follows_the_window_through_resizes()
    {
        SkipWithoutDesktopTools();
        using var x = XvfbServer.Start();
        PrepareAssets(x);
        using var window = SmokeWindow.Start(x, _folder.Path);

        ExpectPicture(window, landscape: false);
        // The timed screenshot is the window's own framebuffer, taken while the window keeps running.
        var timed = WaitForFile(_folder.Path, TimeSpan.FromSeconds(10), "after-half-a-second.png");
        Assert.Equal((405, 720), PngSize(timed));

        window.Resize(800, 600);
        Assert.Equal((800, 600), (window.Geometry().Width, window.Geometry().Height));
        ExpectPicture(window, landscape: true);

        DesktopTools.Run(x.DisplayName, TimeSpan.FromSeconds(20), "xdotool", "windowunmap", "--sync", window.Id.ToString(CultureInfo.InvariantCulture));
        DesktopTools.Run(x.DisplayName, TimeSpan.FromSeconds(20), "xdotool", "windowmap", "--sync", window.Id.ToString(CultureInfo.InvariantCulture));
        window.Resize(405, 720);
        ExpectPicture(window, landscape: false);

        Assert.False(window.HasExited, window.Output);
        Assert.Contains("no-such-image.png", window.Output);
    }

    [Fact]
    public void A_part_uncovered_by_another_window_is_drawn_again_though_the_picture_never_changed()
    {
        SkipWithoutDesktopTools();
        using var x = XvfbServer.Start();
        PrepareAssets(x);
        using var window = SmokeWindow.Start(x, _folder.Path);
        // Past the one timed screenshot, the window has no reason of its own to draw again.
        WaitForFile(_folder.Path, TimeSpan.FromSeconds(10), "after-half-a-second.png");
        ExpectPicture(window, landscape: false);
        var g = window.Geometry();
        var layout = window.Layout();

        // Over the red square and the text; the smoke picture stays the same, so only the exposure
        // makes the window draw again (it never shows an unchanged picture again on its own). The
        // first time it draws the picture anew and keeps it; the second time it shows the copy.
        for (var round = 0; round < 2; round++)
        {
            using (new CoveringWindow(x.DisplayName, g.X + 10, g.Y + 10, 300, 300, 0x0000FF))
            {
                Assert.Equal(new Rgba(0, 0, 255), SmokeWindow.At(window.Screen(), g, layout, 70, 70));
            }
            ExpectPicture(window, landscape: false);
        }
        Assert.DoesNotContain("exposures cannot be watched", window.Output);
    }

    [Fact]
    public void Clicks_map_to_the_canvas_the_back_key_keeps_it_open_and_the_close_button_ends_it()
    {
        SkipWithoutDesktopTools();
        using var x = XvfbServer.Start();
        PrepareAssets(x);
        using var window = SmokeWindow.Start(x, _folder.Path);

        ClickCanvas(window, 180, 320);
        ClickCanvas(window, 30, 600);

        window.Resize(800, 600);
        ExpectPicture(window, landscape: true);
        ClickCanvas(window, 180, 320);
        ClickCanvas(window, 350, 10);
        Assert.Equal("press outside", window.Click(20, 300));

        // Taps with no hold, three inside a frame or two: each press and release reaches the app, in order.
        var layout = window.Layout();
        var (tapX, tapY) = layout.ToPixels(180, 320);
        window.Tap(tapX, tapY, 3);
        for (var i = 0; i < 3; i++)
        {
            ExpectPressNear(window.WaitFor(l => l.StartsWith("press ", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), 180, 320);
            window.WaitFor(l => l == "release", TimeSpan.FromSeconds(10));
        }
        // The window's own reader of the buttons has the wheel too.
        window.Scroll(away: true);
        window.WaitFor(l => l == "wheel 1", TimeSpan.FromSeconds(10));
        window.Scroll(away: false);
        window.WaitFor(l => l == "wheel -1", TimeSpan.FromSeconds(10));

        // Escape is the phone's back key: the app hears it and the window stays.
        window.Key("Escape");
        window.WaitFor(l => l == "back", TimeSpan.FromSeconds(10));
        Thread.Sleep(1000);
        Assert.False(window.HasExited, "Escape must not close the window." + Environment.NewLine + window.Output);

        window.Key("F12");
        var shot = WaitForFile(window.ShotsFolder, TimeSpan.FromSeconds(10));
        Assert.Equal((800, 600), PngSize(shot));
        Assert.Single(Directory.GetFiles(window.ShotsFolder));
        // Raylib's own F12 capture must not litter the working folder.
        Assert.Empty(Directory.GetFiles(_folder.Path, "screenshot*"));

        ExpectClosesCleanly(window);
    }

    [Fact]
    public void A_window_resized_far_past_what_can_be_drawn_is_set_back_and_keeps_drawing()
    {
        SkipWithoutDesktopTools();
        using var x = XvfbServer.Start(1024, 768);
        PrepareAssets(x);
        using var window = SmokeWindow.Start(x, _folder.Path);
        ExpectPicture(window, landscape: false);

        // Larger than any framebuffer the driver takes: drawn at that size, the X connection aborts.
        window.Resize(32767, 32767);

        var clock = Stopwatch.StartNew();
        while (window.Geometry() is var g && (g.Width > 1024 || g.Height > 768) && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(50);
        }
        Assert.False(window.HasExited, window.Output);
        Assert.Equal((1024, 768), (window.Geometry().Width, window.Geometry().Height));
        ExpectPicture(window, landscape: true);
        window.Resize(405, 720);
        ExpectPicture(window, landscape: false);

        ExpectClosesCleanly(window);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void An_image_that_is_no_regular_file_draws_a_placeholder_and_the_window_still_closes(string kind)
    {
        SkipWithoutDesktopTools();
        using var x = XvfbServer.Start();
        PrepareAssets(x);
        var image = Path.Combine(_folder.Path, "assets", "magenta.png");
        File.Delete(image);
        SpecialFiles.Put(image, kind);
        // Should the window wait on the FIFO after all, a writer ends the wait and the checks below fail.
        using var unblock = FifoUnblocker.After(image, TimeSpan.FromSeconds(20));
        using var window = SmokeWindow.Start(x, _folder.Path);

        window.WaitFor(l => l.Contains("Image 'magenta.png' cannot be read", StringComparison.Ordinal) && l.Contains("is not a regular file", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        // The log line comes before the frame that shows the placeholder: look until it is there.
        Rgba ImageCentre() => SmokeWindow.At(window.Screen(), window.Geometry(), window.Layout(), SmokePictureImageCentre.X, SmokePictureImageCentre.Y);
        var clock = Stopwatch.StartNew();
        var centre = ImageCentre();
        while (!Near(centre, Placeholder) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(100);
            centre = ImageCentre();
        }
        Assert.True(Near(centre, Placeholder), $"the unreadable image's square should show the placeholder {Placeholder}, saw {centre}");

        ExpectClosesCleanly(window);
    }

    private static void ExpectClosesCleanly(SmokeWindow window)
    {
        window.RequestClose();
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), "the close button must end the program" + Environment.NewLine + window.Output);
        Assert.Equal(0, window.ExitCode);
    }

    private static void SkipWithoutDesktopTools()
    {
        var missing = DesktopTools.Missing();
        if (missing.Count > 0)
        {
            Assert.Skip($"The window tests need {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick).");
        }
    }

    private void PrepareAssets(XvfbServer x)
    {
        var assets = Directory.CreateDirectory(Path.Combine(_folder.Path, "assets"));
        DesktopTools.Run(x.DisplayName, TimeSpan.FromSeconds(20), "convert", "-size", "8x8", "xc:#ff00ff", $"png:{Path.Combine(assets.FullName, "magenta.png")}");
    }

    private static void ClickCanvas(SmokeWindow window, float x, float y)
    {
        var layout = window.Layout();
        var (px, py) = layout.ToPixels(x, y);
        ExpectPressNear(window.Click(px, py), x, y);
    }

    private static void ExpectPressNear(string line, float x, float y)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 3, $"expected a canvas point, got '{line}'");
        // A window pixel spans up to 1.1 canvas units here, and the pointer lands on whole pixels.
        Assert.InRange(float.Parse(parts[1], CultureInfo.InvariantCulture), x - 1.5f, x + 1.5f);
        Assert.InRange(float.Parse(parts[2], CultureInfo.InvariantCulture), y - 1.5f, y + 1.5f);
    }

    /// <summary>Looks at the screen until the window shows the known picture for its shape.</summary>
    private static void ExpectPicture(SmokeWindow window, bool landscape)
    {
        var clock = Stopwatch.StartNew();
        List<string> wrong;
        do
        {
            wrong = CheckPicture(window, landscape);
            if (wrong.Count == 0)
            {
                return;
            }
            Thread.Sleep(100);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(15));
        Assert.Fail($"The window does not show the expected picture:{Environment.NewLine}{string.Join(Environment.NewLine, wrong)}");
    }

    private static List<string> CheckPicture(SmokeWindow window, bool landscape)
    {
        var geometry = window.Geometry();
        var layout = new Letterbox(geometry.Width, geometry.Height, geometry.Width, geometry.Height);
        var screen = window.Screen();
        var wrong = new List<string>();

        void Expect(string what, float cx, float cy, Rgba colour)
        {
            var seen = SmokeWindow.At(screen, geometry, layout, cx, cy);
            if (!Near(seen, colour))
            {
                wrong.Add($"{what} at canvas ({cx}, {cy}): expected {colour}, saw {seen}");
            }
        }

        void ExpectWindow(string what, int wx, int wy, Rgba colour)
        {
            var seen = screen[geometry.X + wx, geometry.Y + wy];
            if (!Near(seen, colour))
            {
                wrong.Add($"{what} at window ({wx}, {wy}): expected {colour}, saw {seen}");
            }
        }

        Expect("red square", 70, 70, Red);
        Expect("green rounded square", 290, 570, Green);
        Expect("green square's rounded corner", 240.5f, 520.5f, Background);
        Expect("magenta image", SmokePictureImageCentre.X, SmokePictureImageCentre.Y, Magenta);
        Expect("missing image's placeholder", 290, 70, Placeholder);
        Expect("inside the clip", 45, 425, Yellow);
        Expect("clipped away", 200, 425, Background);
        Expect("empty canvas", 300, 300, Background);
        Expect("canvas top-left", 1, 1, Background);
        Expect("canvas bottom-right", 359, 639, Background);

        // The text's ink must be there and end where its measured width says.
        var light = 0;
        var inkRight = float.NaN;
        for (var cy = 200f; cy < 228; cy += 0.25f)
        {
            for (var cx = 10f; cx < 300; cx += 0.25f)
            {
                var c = SmokeWindow.At(screen, geometry, layout, cx, cy);
                if (c.R > 160 && c.G > 160 && c.B > 160)
                {
                    light++;
                    inkRight = float.IsNaN(inkRight) ? cx : Math.Max(inkRight, cx);
                }
            }
        }
        var measured = window.Output.Split(Environment.NewLine).LastOrDefault(l => l.StartsWith("text-width ", StringComparison.Ordinal));
        if (light < 400 || measured is null)
        {
            wrong.Add($"text: {light} light samples in its box, width report '{measured}'");
        }
        else
        {
            // The last glyph's advance ends a little right of its ink.
            var right = 20 + float.Parse(measured["text-width ".Length..], CultureInfo.InvariantCulture);
            if (inkRight < right - 4 || inkRight > right + 1)
            {
                wrong.Add($"text: ink ends at canvas x {inkRight}, measured end is {right}");
            }
        }

        if (landscape)
        {
            if (layout.OffsetX < 100)
            {
                wrong.Add($"expected bars left and right, canvas starts at {layout.OffsetX}");
            }
            ExpectWindow("left bar", 5, geometry.Height / 2, Black);
            ExpectWindow("right bar", geometry.Width - 5, geometry.Height / 2, Black);
            // Drawn left of the canvas on purpose; the bars must stay black.
            var (_, barY) = layout.ToPixels(0, 320);
            ExpectWindow("drawing beyond the canvas", (int)layout.OffsetX - 20, (int)barY, Black);
        }
        return wrong;
    }

    private static bool Near(Rgba a, Rgba b) =>
        Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;

    private static (int Width, int Height) PngSize(string file)
    {
        var header = File.ReadAllBytes(file)[..24];
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], header[..4]);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    private static string WaitForFile(string folder, TimeSpan timeout, string pattern = "*.png")
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder, pattern).FirstOrDefault(f => !Path.GetFileName(f).StartsWith('.')) is { } file)
            {
                return file;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"No screenshot appeared in {folder}.");
    }
}
