using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>
/// Sets the X11 class (WM_CLASS) of this process's window, which desktops match against a launcher's
/// StartupWMClass to show the app under its own name and icon. Raylib's window library takes the
/// class from the title and offers no way to pass one, so the host sets it on the X window itself,
/// while the window is still unmapped, as window managers expect.
/// </summary>
internal static unsafe class X11WindowClass
{
    /// <summary>Gives this process's window the class, both its name and class parts.</summary>
    /// <returns>Null when it is set; otherwise why not.</returns>
    public static string? Set(X11Connection connection, string className)
    {
        var name = Marshal.StringToCoTaskMemUTF8(className);
        // XClassHint: res_name, then res_class; both the app's identifier.
        var hint = Marshal.AllocHGlobal(2 * sizeof(nint));
        try
        {
            ((nint*)hint)[0] = name;
            ((nint*)hint)[1] = name;
            var display = connection.Display;
            return OwnWindow.Use(display, window =>
            {
                _ = Xlib.XSetClassHint(display, window, (nint*)hint);
                return true;
            })
                ? null
                : "this process's window was not found on the X display";
        }
        finally
        {
            Marshal.FreeHGlobal(hint);
            Marshal.FreeCoTaskMem(name);
        }
    }
}
