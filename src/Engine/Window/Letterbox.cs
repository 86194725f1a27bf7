using Engine.Rendering;

namespace Engine.Window;

/// <summary>
/// Where the logical canvas sits in the window's framebuffer: one uniform scale, centred, with bars
/// on the two sides that do not fit. Window coordinates (what the mouse reports) and framebuffer
/// pixels differ on HiDPI screens, so both sizes are kept.
/// </summary>
public readonly record struct Letterbox
{
    /// <param name="windowWidth">Window width in window coordinates.</param>
    /// <param name="windowHeight">Window height in window coordinates.</param>
    /// <param name="pixelWidth">Framebuffer width in pixels.</param>
    /// <param name="pixelHeight">Framebuffer height in pixels.</param>
    public Letterbox(int windowWidth, int windowHeight, int pixelWidth, int pixelHeight)
    {
        WindowWidth = Math.Max(0, windowWidth);
        WindowHeight = Math.Max(0, windowHeight);
        PixelWidth = Math.Max(0, pixelWidth);
        PixelHeight = Math.Max(0, pixelHeight);
        PixelsPerWindowX = WindowWidth > 0 && PixelWidth > 0 ? (float)PixelWidth / WindowWidth : 1;
        PixelsPerWindowY = WindowHeight > 0 && PixelHeight > 0 ? (float)PixelHeight / WindowHeight : 1;
        Scale = Math.Min(PixelWidth / Canvas.Width, PixelHeight / Canvas.Height);
        // Whole-pixel offsets keep edges and text sharp.
        OffsetX = MathF.Floor((PixelWidth - (Canvas.Width * Scale)) / 2);
        OffsetY = MathF.Floor((PixelHeight - (Canvas.Height * Scale)) / 2);
    }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>Framebuffer pixels per window coordinate (2 on a typical HiDPI screen).</summary>
    public float PixelsPerWindowX { get; }

    public float PixelsPerWindowY { get; }

    /// <summary>Framebuffer pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the canvas in framebuffer pixels.</summary>
    public float OffsetX { get; }

    /// <summary>Top edge of the canvas in framebuffer pixels.</summary>
    public float OffsetY { get; }

    /// <summary>True when nothing can be drawn (a minimised or zero-sized window).</summary>
    public bool IsEmpty => Scale <= 0;

    /// <summary>The canvas in framebuffer pixels.</summary>
    public RectF CanvasPixels => ToPixels(Canvas.Bounds);

    public (float X, float Y) ToPixels(float x, float y) => (OffsetX + (x * Scale), OffsetY + (y * Scale));

    public RectF ToPixels(RectF rect)
    {
        var (x, y) = ToPixels(rect.X, rect.Y);
        return new RectF(x, y, rect.Width * Scale, rect.Height * Scale);
    }

    /// <summary>A canvas point for a window point, or null over the bars or outside the window.</summary>
    public (float X, float Y)? WindowToCanvas(float windowX, float windowY)
    {
        if (IsEmpty || windowX < 0 || windowY < 0 || windowX >= WindowWidth || windowY >= WindowHeight)
        {
            return null;
        }
        var x = ((windowX * PixelsPerWindowX) - OffsetX) / Scale;
        var y = ((windowY * PixelsPerWindowY) - OffsetY) / Scale;
        return Canvas.Bounds.Contains(x, y) ? (x, y) : null;
    }

    /// <summary>
    /// Whole framebuffer pixels covering a canvas rectangle, clamped to the framebuffer; origin top-left.
    /// </summary>
    public (int X, int Y, int Width, int Height) ClipPixels(RectF rect)
    {
        var p = ToPixels(rect);
        var left = Math.Clamp((int)MathF.Floor(p.X), 0, PixelWidth);
        var top = Math.Clamp((int)MathF.Floor(p.Y), 0, PixelHeight);
        var right = Math.Clamp((int)MathF.Ceiling(p.Right), left, PixelWidth);
        var bottom = Math.Clamp((int)MathF.Ceiling(p.Bottom), top, PixelHeight);
        return (left, top, right - left, bottom - top);
    }
}
