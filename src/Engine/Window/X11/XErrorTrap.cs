namespace Engine.Window.X11;

/// <summary>
/// Runs X requests with their errors noted instead of ending the process, which is what Xlib's
/// default handler does with any error at all (a window gone meanwhile, a GL context refused).
/// </summary>
internal static unsafe class XErrorTrap
{
    // Only the main thread talks to the window's own connection.
    [ThreadStatic]
    private static bool _failed;

    /// <returns>What <paramref name="requests"/> returned, or false when any of its requests failed.</returns>
    public static bool Run(nint display, Func<bool> requests)
    {
        var previous = Xlib.XSetErrorHandler(&NoteError);
        _failed = false;
        try
        {
            var done = requests();
            // Errors of the requests above arrive before the handler goes back.
            _ = Xlib.XSync(display, 0);
            return done && !_failed;
        }
        finally
        {
            _ = Xlib.XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
        }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int NoteError(nint display, nint errorEvent)
    {
        _failed = true;
        return 0;
    }
}
