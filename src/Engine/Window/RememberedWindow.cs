using Engine.Diagnostics;
using Engine.IO;
using Engine.Window.X11;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Opens the window at the size (and, on X11, the place) it had when it last closed, and notes it
/// again at the close; without a file, or with a bad one, at the default size for the display.
/// </summary>
internal sealed class RememberedWindow(string? path, EngineLog log)
{
    /// <summary>The size to open at in window units, and the place if one is to be set.</summary>
    public WindowGeometry Opening(X11Connection? x11, int defaultWidth, int defaultHeight)
    {
        var wanted = new WindowGeometry(defaultWidth, defaultHeight);
        if (path is not null)
        {
            // A run killed while it wrote the note leaves its temp file beside it.
            _ = AtomicFile.DeleteLeftoverTemps(path);
            var (remembered, problem) = WindowGeometryFile.Load(path);
            if (problem is not null)
            {
                log.Warning($"The window's last size could not be read from {path} ({problem}); it opens at the default size.");
            }
            wanted = remembered ?? wanted;
        }
        return Placed(x11, wanted);
    }

    /// <summary>The default size for the display, before anything remembered is known.</summary>
    public static WindowGeometry AtDefault(X11Connection? x11, int defaultWidth, int defaultHeight) =>
        Placed(x11, new WindowGeometry(defaultWidth, defaultHeight));

    /// <summary>Sets an open window to a size in window units, as the window library would have opened it.</summary>
    public static void Resize(X11Connection? x11, WindowGeometry size)
    {
        // The library scales the opening size to the display itself but takes a later size in pixels on X11.
        var scale = x11 is null ? 1 : X11Display.ContentScale(x11);
        var (width, height) = ((int)(size.Width * scale), (int)(size.Height * scale));
        Raylib.SetWindowSize(width, height);
        if (size.X is null)
        {
            // Centred again, as the library places a window it opens: the centre of the smaller
            // opening size would leave this one hanging off the screen.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2));
        }
    }

    // On X11 the display's scale and work area are known before the window opens; elsewhere the
    // window library scales to the monitor itself, and a place is not kept.
    private static WindowGeometry Placed(X11Connection? x11, WindowGeometry wanted) =>
        x11 is null
            ? new WindowGeometry(wanted.Width, wanted.Height)
            : OpeningPlacement.For(wanted, X11Display.ContentScale(x11), X11Display.WorkArea(x11));

    /// <summary>Notes the open window's size and place; a minimised, maximised or full-screen window leaves the last note.</summary>
    public void Save(bool onX11)
    {
        if (path is null || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen())
        {
            return;
        }
        var scale = Raylib.GetWindowScaleDPI();
        var width = (int)Math.Round(Raylib.GetRenderWidth() / Math.Max(scale.X, 0.25f));
        var height = (int)Math.Round(Raylib.GetRenderHeight() / Math.Max(scale.Y, 0.25f));
        if (width < WindowGeometryFile.MinSize || height < WindowGeometryFile.MinSize)
        {
            return;
        }
        var at = Raylib.GetWindowPosition();
        var geometry = onX11 ? new WindowGeometry(width, height, (int)at.X, (int)at.Y) : new WindowGeometry(width, height);
        try
        {
            WindowGeometryFile.Save(path, geometry);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's size could not be kept in {path}: {ex.Message}");
        }
    }
}
