using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>
/// Tells whether the display can give the window the OpenGL it draws with. Raylib ends the process
/// with a segmentation fault when its context cannot be made (no GLX, no driver, too old a
/// version), so the host asks first, with a context of the same kind made and thrown away.
/// </summary>
internal static unsafe class GlCheck
{
    /// <summary>The version raylib's renderer asks for: a 3.3 core-profile context.</summary>
    public const int Major = 3;

    public const int Minor = 3;

    /// <returns>What stands in the way, or null when the context can be made.</returns>
    public static string? Check(X11Connection connection)
    {
        var reason = Reason(connection.Display);
        return reason is null ? null : $"OpenGL {Major}.{Minor} is needed to draw the window, and this display cannot give it: {reason}.";
    }

    private static string? Reason(nint display)
    {
        try
        {
            if (Glx.QueryExtension(display, out _, out _) == 0)
            {
                return "the X server has no GLX extension";
            }
            var screen = Xlib.XDefaultScreen(display);
            var extensions = Marshal.PtrToStringUTF8(Glx.QueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_ARB_create_context_profile"))
            {
                return "its GLX cannot make a core-profile context";
            }
            var config = Config(display, screen);
            if (config == 0)
            {
                return "it offers no double-buffered RGB framebuffer";
            }
            return CanCreateContext(display, config) ? null : $"no OpenGL {Major}.{Minor} core-profile context could be made";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the OpenGL library ({Glx.Library}) is not installed";
        }
    }

    private static nint Config(nint display, int screen)
    {
        var attributes = stackalloc int[]
        {
            Glx.XRenderable, 1, Glx.DrawableType, Glx.WindowBit, Glx.RenderType, Glx.RgbaBit, Glx.DoubleBuffer, 1,
            Glx.RedSize, 8, Glx.GreenSize, 8, Glx.BlueSize, 8, 0,
        };
        var configs = Glx.ChooseFBConfig(display, screen, attributes, out var count);
        if (configs is null)
        {
            return 0;
        }
        var first = count > 0 ? configs[0] : 0;
        _ = Xlib.XFree((nint)configs);
        return first;
    }

    private static bool CanCreateContext(nint display, nint config)
    {
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)Glx.GetProcAddress("glXCreateContextAttribsARB");
        if (create is null)
        {
            return false;
        }
        var attributes = stackalloc int[]
        {
            Glx.ContextMajorVersion, Major, Glx.ContextMinorVersion, Minor, Glx.ContextProfileMask, Glx.ContextCoreProfileBit, 0,
        };
        nint context = 0;
        var made = XErrorTrap.Run(display, () =>
        {
            context = create(display, config, 0, 1, attributes);
            return context != 0;
        });
        if (context != 0)
        {
            Glx.DestroyContext(display, context);
        }
        return made;
    }
}
