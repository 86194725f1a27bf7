using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>
/// The size the X server gives the window's GL drawable now. The window library's own size is only
/// as new as its last event poll, and the driver sizes the framebuffer from the server's answer at
/// the next draw, so a frame about to be drawn asks the server too. Linux only.
/// </summary>
internal sealed unsafe class GlxDrawableSize
{
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private readonly delegate* unmanaged<IntPtr> _currentDisplay;
    private readonly delegate* unmanaged<nuint> _currentDrawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, uint*, void> _queryDrawable;

    private GlxDrawableSize(IntPtr display, IntPtr drawable, IntPtr query)
    {
        _currentDisplay = (delegate* unmanaged<IntPtr>)display;
        _currentDrawable = (delegate* unmanaged<nuint>)drawable;
        _queryDrawable = (delegate* unmanaged<IntPtr, nuint, int, uint*, void>)query;
    }

    /// <returns>Null where GLX is not what draws the window.</returns>
    public static GlxDrawableSize? OfCurrentContext()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var query))
        {
            return null;
        }
        var size = new GlxDrawableSize(display, drawable, query);
        return size.Read() is null ? null : size;
    }

    /// <returns>The width and height in pixels, or null when there is no current drawable.</returns>
    public (int Width, int Height)? Read()
    {
        var display = _currentDisplay();
        var drawable = _currentDrawable();
        if (display == IntPtr.Zero || drawable == 0)
        {
            return null;
        }
        uint width = 0;
        uint height = 0;
        _queryDrawable(display, drawable, GlxWidth, &width);
        _queryDrawable(display, drawable, GlxHeight, &height);
        return ((int)Math.Min(width, int.MaxValue), (int)Math.Min(height, int.MaxValue));
    }
}
