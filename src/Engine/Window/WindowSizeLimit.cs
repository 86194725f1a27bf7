using System.Numerics;
using Engine.Window.X11;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Keeps the window within what the display and GL can take. A framebuffer larger than the driver
/// holds aborts the process in the X connection at the next swap, and a window manager's size hints
/// do not stop another program from resizing the window; so every frame that is about to be drawn
/// first sets an oversized window back, and is not drawn at that size.
/// </summary>
internal sealed class WindowSizeLimit
{
    /// <summary>Beyond what any screen shows today, and what every GL driver in use takes.</summary>
    public const int Cap = 16384;

    private readonly GlxDrawableSize? _server;
    private readonly Vector2 _pixelsPerUnit;

    private WindowSizeLimit(int maxWidth, int maxHeight, GlxDrawableSize? server, Vector2 pixelsPerUnit)
    {
        MaxWidth = maxWidth;
        MaxHeight = maxHeight;
        _server = server;
        _pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The largest width in window coordinates.</summary>
    public int MaxWidth { get; }

    public int MaxHeight { get; }

    /// <summary>The limit of the open window: its GL driver's framebuffer, the desktop its monitors span, and the cap.</summary>
    public static WindowSizeLimit OfOpenWindow()
    {
        var (glWidth, glHeight) = GlLimits.MaxFramebuffer();
        var scale = Vector2.Max(Raylib.GetWindowScaleDPI(), Vector2.One);
        var (desktopWidth, desktopHeight) = Desktop();
        var width = Math.Min(Cap, Math.Min(Known(glWidth / scale.X), Known(desktopWidth)));
        var height = Math.Min(Cap, Math.Min(Known(glHeight / scale.Y), Known(desktopHeight)));
        var limit = new WindowSizeLimit(width, height, GlxDrawableSize.OfCurrentContext(), scale);
        // A window manager then keeps a person's drag within it too.
        Raylib.SetWindowMaxSize(width, height);
        return limit;
    }

    /// <summary>Call before a frame is drawn, with the window's size as last polled.</summary>
    /// <returns>True when the window is larger and has been set back: draw nothing this frame.</returns>
    public bool SetBackIfOver(int width, int height)
    {
        // The server's size may be newer than the last poll, and it is the one the driver draws at.
        if (_server?.Read() is { } now)
        {
            width = Math.Max(width, (int)(now.Width / _pixelsPerUnit.X));
            height = Math.Max(height, (int)(now.Height / _pixelsPerUnit.Y));
        }
        if (width <= MaxWidth && height <= MaxHeight)
        {
            return false;
        }
        Raylib.SetWindowSize(Math.Min(width, MaxWidth), Math.Min(height, MaxHeight));
        return true;
    }

    private static int Known(float limit) => limit >= 1 ? (int)limit : int.MaxValue;

    /// <summary>The extent of the desktop that the monitors span, in window coordinates; (0, 0) when unknown.</summary>
    private static (int Width, int Height) Desktop()
    {
        var width = 0;
        var height = 0;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            width = Math.Max(width, (int)at.X + Raylib.GetMonitorWidth(m));
            height = Math.Max(height, (int)at.Y + Raylib.GetMonitorHeight(m));
        }
        return (width, height);
    }
}
