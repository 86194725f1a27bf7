using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>
/// This process's top-level X window, found on a connection of the window's own by its
/// _NET_WM_PID (raylib does not say which window it made), for the requests raylib has no call for.
/// </summary>
internal static unsafe class OwnWindow
{
    /// <summary>
    /// Finds the window and runs <paramref name="use"/> on it, with X errors (a window gone
    /// meanwhile) taken as failure instead of ending the process.
    /// </summary>
    /// <returns>False when the window is not found, <paramref name="use"/> says so, or a request failed.</returns>
    public static bool Use(nint display, Func<ulong, bool> use) =>
        XErrorTrap.Run(display, () => Find(display, Environment.ProcessId) is var window and not 0 && use(window));

    // The top-level windows first (no window manager), then the ones a window manager lists.
    private static ulong Find(nint display, int pid)
    {
        var pidAtom = Xlib.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0)
        {
            return 0;
        }
        var root = Xlib.XDefaultRootWindow(display);
        if (Xlib.XQueryTree(display, root, out _, out _, out var children, out var count) != 0 && children != 0)
        {
            try
            {
                var list = new ReadOnlySpan<ulong>((void*)children, (int)count);
                // Newest on top: this process's window was just made.
                for (var i = list.Length - 1; i >= 0; i--)
                {
                    if (Cardinal(display, list[i], pidAtom) == (ulong)pid)
                    {
                        return list[i];
                    }
                }
            }
            finally
            {
                _ = Xlib.XFree(children);
            }
        }
        var clientList = Xlib.XInternAtom(display, "_NET_CLIENT_LIST", 1);
        if (clientList == 0)
        {
            return 0;
        }
        foreach (var window in Windows(display, root, clientList))
        {
            if (Cardinal(display, window, pidAtom) == (ulong)pid)
            {
                return window;
            }
        }
        return 0;
    }

    private static ulong? Cardinal(nint display, ulong window, ulong property)
    {
        if (Xlib.XGetWindowProperty(display, window, property, 0, 1, 0, Xlib.Cardinal, out _, out var format, out var items, out _, out var data) != 0)
        {
            return null;
        }
        try
        {
            // Format-32 items come as C longs.
            return format == 32 && items >= 1 && data != 0 ? (ulong)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            if (data != 0)
            {
                _ = Xlib.XFree(data);
            }
        }
    }

    private static ulong[] Windows(nint display, ulong root, ulong property)
    {
        if (Xlib.XGetWindowProperty(display, root, property, 0, 4096, 0, Xlib.WindowAtom, out _, out var format, out var items, out _, out var data) != 0)
        {
            return [];
        }
        try
        {
            return format == 32 && data != 0 ? new ReadOnlySpan<ulong>((void*)data, (int)items).ToArray() : [];
        }
        finally
        {
            if (data != 0)
            {
                _ = Xlib.XFree(data);
            }
        }
    }
}
