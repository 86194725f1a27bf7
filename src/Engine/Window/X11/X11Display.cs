using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>
/// What the X display says about itself before a window opens: its content scale, from the
/// Xft.dpi resource that desktops set (96 dpi is 1x), and the work area a window should fit in.
/// </summary>
internal static class X11Display
{
    private const double BaseDpi = 96;

    /// <summary>Device pixels per window unit; 1 when the resource is missing or makes no sense.</summary>
    public static double ContentScale(X11Connection connection)
    {
        var resources = Marshal.PtrToStringUTF8(Xlib.XResourceManagerString(connection.Display));
        return ScaleFromResources(resources);
    }

    /// <summary>The Xft.dpi line of a resource string, as a scale.</summary>
    public static double ScaleFromResources(string? resources)
    {
        foreach (var line in (resources ?? "").Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0 || line[..colon].Trim() != "Xft.dpi")
            {
                continue;
            }
            if (double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi is >= 48 and <= 960)
            {
                return dpi / BaseDpi;
            }
        }
        return 1;
    }

    /// <summary>The desktop's work area (_NET_WORKAREA, what panels leave free), else the whole screen.</summary>
    public static unsafe PixelRect WorkArea(X11Connection connection)
    {
        var display = connection.Display;
        var screen = Xlib.XDefaultScreen(display);
        var whole = new PixelRect(0, 0, Xlib.XDisplayWidth(display, screen), Xlib.XDisplayHeight(display, screen));
        var atom = Xlib.XInternAtom(display, "_NET_WORKAREA", 1);
        if (atom == 0
            || Xlib.XGetWindowProperty(display, Xlib.XDefaultRootWindow(display), atom, 0, 4, 0, Xlib.Cardinal, out _, out var format, out var items, out _, out var data) != 0)
        {
            return whole;
        }
        try
        {
            if (format != 32 || items < 4 || data == 0)
            {
                return whole;
            }
            // Format-32 items come as C longs: x, y, width, height of the first desktop.
            var values = (long*)data;
            var area = new PixelRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            return area.Width > 0 && area.Height > 0 ? area : whole;
        }
        finally
        {
            _ = Xlib.XFree(data);
        }
    }
}
