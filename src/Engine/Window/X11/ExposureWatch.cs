namespace Engine.Window.X11;

/// <summary>
/// Tells the window that part of it was uncovered and needs drawing again. Without a compositor the
/// X server keeps nothing of a covered window, and a window that leaves an unchanged picture up
/// would show what covered it until its next change. Raylib does not pass on exposures, so a
/// connection of the window's own asks for them on the window, found by this process's id.
/// Elsewhere (Windows, macOS, compositing desktops) the window system keeps the picture itself.
/// </summary>
internal sealed unsafe class ExposureWatch
{
    private readonly nint _display;

    private ExposureWatch(nint display) => _display = display;

    /// <summary>Asks for the exposures of this process's window.</summary>
    /// <returns>The watch, or null when the window cannot be found.</returns>
    public static ExposureWatch? Start(X11Connection connection)
    {
        var display = connection.Display;
        return OwnWindow.Use(display, window =>
        {
            _ = Xlib.XSelectInput(display, window, Xlib.ExposureMask);
            return true;
        }) ? new ExposureWatch(display) : null;
    }

    /// <summary>Reads the events that came since the last call, without waiting.</summary>
    /// <returns>True when part of the window was exposed.</returns>
    public bool TakeExposed()
    {
        var exposed = false;
        var xevent = stackalloc long[24];
        while (Xlib.XPending(_display) > 0)
        {
            _ = Xlib.XNextEvent(_display, xevent);
            exposed |= *(int*)xevent == Xlib.Expose;
        }
        return exposed;
    }
}
