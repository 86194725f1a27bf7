using Engine.Rendering;
using Engine.Window;

namespace EndToEnd;

/// <summary>
/// One picture of the app's window, read in canvas units through the same letterbox the window
/// draws with (Xvfb has one framebuffer pixel per window unit).
/// </summary>
internal sealed class Screenshot
{
    public Screenshot(PpmImage image, TimeSpan takenAt)
    {
        Image = image;
        TakenAt = takenAt;
        Layout = new Letterbox(image.Width, image.Height, image.Width, image.Height);
    }

    public PpmImage Image { get; }

    /// <summary>When the picture was taken, on the app's clock (time since it was started).</summary>
    public TimeSpan TakenAt { get; }

    public Letterbox Layout { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>The colour at a canvas point.</summary>
    public Rgba At(float canvasX, float canvasY)
    {
        var (x, y) = Layout.ToPixels(canvasX, canvasY);
        return Image[Math.Clamp((int)x, 0, Width - 1), Math.Clamp((int)y, 0, Height - 1)];
    }

    /// <summary>The colour at a window point, bars included.</summary>
    public Rgba AtWindow(int x, int y) => Image[x, y];

    public bool Shows(float canvasX, float canvasY, Rgba expected, int tolerance = Colours.Tolerance) =>
        Colours.Near(At(canvasX, canvasY), expected, tolerance);

    /// <summary>How many sample points in a canvas rectangle (every half unit) match a test.</summary>
    public int Count(RectF rect, Func<Rgba, bool> match)
    {
        var n = 0;
        for (var y = rect.Y; y < rect.Bottom; y += 0.5f)
        {
            for (var x = rect.X; x < rect.Right; x += 0.5f)
            {
                n += match(At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Left and right canvas edges of the samples in a rectangle that match; null when none do.</summary>
    public (float Left, float Right)? Extent(RectF rect, Func<Rgba, bool> match)
    {
        float? left = null;
        float? right = null;
        for (var y = rect.Y; y < rect.Bottom; y += 0.5f)
        {
            for (var x = rect.X; x < rect.Right; x += 0.25f)
            {
                if (match(At(x, y)))
                {
                    left = left is null ? x : Math.Min(left.Value, x);
                    right = right is null ? x : Math.Max(right.Value, x);
                }
            }
        }
        return left is null ? null : (left.Value, right!.Value);
    }

    /// <summary>Writes the picture as a binary PPM, for a failure report.</summary>
    public void Save(string path)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        file.Write(header);
        var row = new byte[Width * 3];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = Image[x, y];
                row[(x * 3) + 0] = c.R;
                row[(x * 3) + 1] = c.G;
                row[(x * 3) + 2] = c.B;
            }
            file.Write(row);
        }
    }
}
