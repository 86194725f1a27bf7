using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Tells whether a window can be opened at all. Raylib crashes the process when its window system
/// fails to start, so the host asks first and ends with a clear message instead.
/// </summary>
internal static class DisplayCheck
{
    /// <returns>Null when a window can be opened, or what stands in the way.</returns>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "No X display: DISPLAY is not set.";
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"Cannot open the X display '{name}'.";
            }
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is not installed.";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
