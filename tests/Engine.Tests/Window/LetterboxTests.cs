using Engine.Rendering;
using Engine.Window;

namespace Engine.Tests.Window;

public class LetterboxTests
{
    [Theory]
    // window w, h, pixel w, h, scale, offset x, offset y
    [InlineData(360, 640, 360, 640, 1.0, 0, 0)]
    [InlineData(405, 720, 405, 720, 1.125, 0, 0)]
    [InlineData(800, 600, 800, 600, 0.9375, 231, 0)]
    [InlineData(1920, 1080, 1920, 1080, 1.6875, 656, 0)]
    [InlineData(360, 1000, 360, 1000, 1.0, 0, 180)]
    [InlineData(405, 720, 810, 1440, 2.25, 0, 0)]
    [InlineData(800, 600, 1600, 1200, 1.875, 462, 0)]
    public void Fits_the_canvas_with_one_scale_and_centres_it(int ww, int wh, int pw, int ph, double scale, double ox, double oy)
    {
        var box = new Letterbox(ww, wh, pw, ph);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 4);
        Assert.Equal(oy, box.OffsetY, 4);
        var canvas = box.CanvasPixels;
        Assert.True(canvas.Right <= pw + 0.001f && canvas.Bottom <= ph + 0.001f, "canvas must fit the framebuffer");
        Assert.True(Math.Abs(canvas.Width - pw) < 0.01 || Math.Abs(canvas.Height - ph) < 0.01, "one side must fill the framebuffer");
    }

    [Theory]
    // Portrait without bars, landscape with bars left and right, HiDPI (2 pixels per window unit).
    [InlineData(405, 720, 405, 720, 202.5, 360, 180, 320)]
    [InlineData(405, 720, 405, 720, 0, 0, 0, 0)]
    [InlineData(800, 600, 800, 600, 231 + 168.75, 300, 180, 320)]
    [InlineData(405, 720, 810, 1440, 202.5, 360, 180, 320)]
    [InlineData(405, 720, 810, 1440, 45, 45, 40, 40)]
    [InlineData(800, 600, 1600, 1200, 400, 300, 180.2667, 320)]
    public void Maps_window_points_to_canvas_points(int ww, int wh, int pw, int ph, float wx, float wy, double cx, double cy)
    {
        var point = new Letterbox(ww, wh, pw, ph).WindowToCanvas(wx, wy);

        Assert.NotNull(point);
        Assert.Equal(cx, point.Value.X, 3);
        Assert.Equal(cy, point.Value.Y, 3);
    }

    [Theory]
    [InlineData(800, 600, 800, 600, 100, 300)]     // left bar
    [InlineData(800, 600, 800, 600, 700, 300)]     // right bar
    [InlineData(360, 1000, 360, 1000, 180, 50)]    // top bar
    [InlineData(360, 1000, 360, 1000, 180, 950)]   // bottom bar
    [InlineData(405, 720, 405, 720, -1, 10)]       // left of the window
    [InlineData(405, 720, 405, 720, 405, 10)]      // right of the window
    [InlineData(405, 720, 810, 1440, 10, 720)]     // below the window, HiDPI
    [InlineData(0, 0, 0, 0, 0, 0)]                 // minimised
    public void Has_no_canvas_point_over_the_bars_or_outside_the_window(int ww, int wh, int pw, int ph, float wx, float wy)
    {
        Assert.Null(new Letterbox(ww, wh, pw, ph).WindowToCanvas(wx, wy));
    }

    [Fact]
    public void Canvas_points_survive_a_trip_through_the_window()
    {
        foreach (var (ww, wh, dpi) in new[] { (405, 720, 1), (1024, 300, 1), (300, 1024, 2), (811, 613, 2) })
        {
            var box = new Letterbox(ww, wh, ww * dpi, wh * dpi);
            foreach (var (x, y) in new[] { (0.5f, 0.5f), (180f, 320f), (359f, 639f), (17.25f, 600f) })
            {
                var (px, py) = box.ToPixels(x, y);
                var back = box.WindowToCanvas(px / dpi, py / dpi);
                Assert.NotNull(back);
                Assert.Equal(x, back.Value.X, 3);
                Assert.Equal(y, back.Value.Y, 3);
            }
        }
    }

    [Fact]
    public void A_zero_sized_window_draws_nothing_and_clips_to_nothing()
    {
        var box = new Letterbox(0, 0, 0, 0);

        Assert.True(box.IsEmpty);
        Assert.Equal((0, 0, 0, 0), box.ClipPixels(Canvas.Bounds));
    }

    [Theory]
    // Whole pixels that cover the rectangle, clamped to the framebuffer.
    [InlineData(405, 720, 10, 10, 100, 50, 11, 11, 113, 57)]
    [InlineData(800, 600, 0, 0, 360, 640, 231, 0, 338, 600)]
    [InlineData(405, 720, -50, -50, 100, 100, 0, 0, 57, 57)]
    [InlineData(405, 720, 300, 600, 200, 200, 337, 675, 68, 45)]
    [InlineData(405, 720, 500, 10, 50, 50, 405, 11, 0, 57)]
    public void Clip_rectangles_cover_whole_pixels_inside_the_framebuffer(
        int pw, int ph, float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        var clip = new Letterbox(pw, ph, pw, ph).ClipPixels(new RectF(x, y, w, h));

        Assert.Equal((ex, ey, ew, eh), clip);
    }
}
