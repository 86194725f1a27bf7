namespace Engine.Window.X11;

/// <summary>
/// A connection of the window's own to the X display, opened before the window to tell whether one
/// can be opened at all, and kept: closing the display's only connection would make the server
/// reset itself (tens of milliseconds in which the window's own connection waits, or is refused).
/// After the window is open it watches the window for exposures.
/// </summary>
internal sealed class X11Connection : IDisposable
{
    private X11Connection(nint display) => Display = display;

    public nint Display { get; private set; }

    /// <summary>Opens the display named by DISPLAY.</summary>
    /// <returns>The connection, or null and what stands in the way.</returns>
    public static (X11Connection? Connection, string? Problem) Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return (null, "No X display: DISPLAY is not set.");
        }
        try
        {
            var display = Xlib.XOpenDisplay(0);
            return display == 0 ? (null, $"Cannot open the X display '{name}'.") : (new X11Connection(display), null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, "The X11 client library (libX11.so.6) is not installed.");
        }
    }

    public void Dispose()
    {
        if (Display != 0)
        {
            _ = Xlib.XCloseDisplay(Display);
            Display = 0;
        }
    }
}
