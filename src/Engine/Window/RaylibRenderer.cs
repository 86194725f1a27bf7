using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Draws canvas units into the window through the current <see cref="Letterbox"/>. Everything is
/// drawn in framebuffer pixels, so HiDPI screens get full resolution. Use between
/// <see cref="BeginCanvas"/> and <see cref="EndCanvas"/>, on the thread that opened the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly Rgba PlaceholderFill = new(0x80, 0x84, 0x8c);
    private static readonly Rgba PlaceholderEdge = new(0x5a, 0x5e, 0x66);

    private readonly TextFonts _fonts;
    private readonly TextureCache _textures;
    private readonly Stack<(int X, int Y, int Width, int Height)> _clips = new();
    private bool _inCanvas;

    /// <param name="assetsPath">The packaged-assets folder images are read from.</param>
    /// <param name="fontPath">A .ttf or .otf file for text, or null for the built-in font.</param>
    public RaylibRenderer(string assetsPath, string? fontPath, EngineLog log)
    {
        _fonts = new TextFonts(fontPath, log.Warning);
        _textures = new TextureCache(assetsPath, log.Warning);
    }

    /// <summary>Where the canvas sits in the window; set by the host every frame.</summary>
    public Letterbox Layout { get; set; } = new(0, 0, 0, 0);

    /// <summary>The font file text is drawn with, or null for the built-in font.</summary>
    public string? FontPath => _fonts.Path;

    // Measuring at the current scale, with the atlas drawing would use, keeps layout and drawing in step.
    private float TextScale => Layout.IsEmpty ? 1 : Layout.Scale;

    /// <summary>Sets up pixel coordinates for the frame and keeps drawing inside the canvas.</summary>
    public void BeginCanvas()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Layout.PixelWidth, Layout.PixelHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Raylib scales drawing by the screen's DPI factor; this renderer already works in pixels.
        Rlgl.LoadIdentity();
        _inCanvas = true;
        _clips.Clear();
        PushClip(Layout.ClipPixels(Canvas.Bounds));
    }

    public void EndCanvas()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _clips.Clear();
        _inCanvas = false;
    }

    public void FillRect(RectF rect, Rgba colour) => Raylib.DrawRectangleRec(Pixels(rect), ToColour(colour));

    public void FillRoundedRect(RectF rect, float radius, Rgba colour)
    {
        var shortSide = Math.Min(rect.Width, rect.Height);
        if (radius <= 0 || shortSide <= 0)
        {
            FillRect(rect, colour);
            return;
        }
        // Raylib's roundness is the corner radius as a share of half the shorter side.
        var roundness = Math.Clamp(radius / (shortSide / 2), 0, 1);
        Raylib.DrawRectangleRounded(Pixels(rect), roundness, 0, ToColour(colour));
    }

    public void StrokeRect(RectF rect, float thickness, Rgba colour) =>
        Raylib.DrawRectangleLinesEx(Pixels(rect), Math.Max(1, thickness * Layout.Scale), ToColour(colour));

    public void DrawText(string text, float x, float y, float size, Rgba colour)
    {
        if (text.Length == 0 || size <= 0)
        {
            return;
        }
        var (px, py) = Layout.ToPixels(x, y);
        // Glyphs on whole pixels are not smeared by the filter.
        _fonts.Draw(text, new Vector2(MathF.Round(px), MathF.Round(py)), size * TextScale, ToColour(colour));
    }

    public (float Width, float Height) MeasureText(string text, float size)
    {
        if (size <= 0)
        {
            return (0, 0);
        }
        if (text.Length == 0)
        {
            return (0, size);
        }
        var scale = TextScale;
        var pixels = _fonts.Measure(text, size * scale);
        return (pixels.X / scale, pixels.Y / scale);
    }

    public void DrawImage(string assetPath, RectF rect, Rgba tint)
    {
        if (_textures.Get(assetPath) is not { } texture)
        {
            FillRect(rect, PlaceholderFill.WithAlpha(tint.A));
            StrokeRect(rect, 1, PlaceholderEdge.WithAlpha(tint.A));
            return;
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, Pixels(rect), Vector2.Zero, 0, ToColour(tint));
    }

    /// <summary>Loads the picture's texture now, as its first draw would (a picture that cannot be shown is reported then).</summary>
    internal void LoadImage(string assetPath) => _ = _textures.Get(assetPath);

    /// <summary>Clips to the rectangle, within any clip already in force.</summary>
    public void BeginClip(RectF rect)
    {
        var wanted = Layout.ClipPixels(rect);
        if (_clips.TryPeek(out var outer))
        {
            wanted = Intersect(wanted, outer);
        }
        PushClip(wanted);
    }

    public void EndClip()
    {
        // The canvas clip at the bottom stays until the frame ends.
        if (_clips.Count <= 1)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _clips.Pop();
        ApplyScissor(_clips.Peek());
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }

    private void PushClip((int X, int Y, int Width, int Height) clip)
    {
        Rlgl.DrawRenderBatchActive();
        _clips.Push(clip);
        ApplyScissor(clip);
    }

    private void ApplyScissor((int X, int Y, int Width, int Height) clip)
    {
        if (!_inCanvas)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        // The framebuffer's scissor origin is its bottom-left corner.
        Rlgl.Scissor(clip.X, Layout.PixelHeight - (clip.Y + clip.Height), clip.Width, clip.Height);
    }

    private static (int X, int Y, int Width, int Height) Intersect((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var left = Math.Max(a.X, b.X);
        var top = Math.Max(a.Y, b.Y);
        var right = Math.Max(left, Math.Min(a.X + a.Width, b.X + b.Width));
        var bottom = Math.Max(top, Math.Min(a.Y + a.Height, b.Y + b.Height));
        return (left, top, right - left, bottom - top);
    }

    private Rectangle Pixels(RectF rect)
    {
        var p = Layout.ToPixels(rect);
        return new Rectangle(p.X, p.Y, p.Width, p.Height);
    }

    private static Color ToColour(Rgba c) => new(c.R, c.G, c.B, c.A);
}
