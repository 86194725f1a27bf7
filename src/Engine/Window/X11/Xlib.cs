using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>The few calls of the X11 client library the window makes on a connection of its own.</summary>
internal static unsafe partial class Xlib
{
    private const string Library = "libX11.so.6";

    /// <summary>The event mask bit for Expose events.</summary>
    public const long ExposureMask = 1L << 15;

    /// <summary>The event type of an Expose event.</summary>
    public const int Expose = 12;

    /// <summary>The predefined CARDINAL and WINDOW atoms.</summary>
    public const ulong Cardinal = 6;
    public const ulong WindowAtom = 33;

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    public static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(Library)]
    public static partial int XDisplayHeight(nint display, int screen);

    /// <summary>The X resources (RESOURCE_MANAGER) as they were when the connection opened; null when none.</summary>
    [LibraryImport(Library)]
    public static partial nint XResourceManagerString(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    public static partial int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);

    [LibraryImport(Library)]
    public static partial int XSelectInput(nint display, ulong window, long mask);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    /// <summary>Takes the next event; an XEvent is 24 longs, its type the first int.</summary>
    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, long* xevent);

    /// <summary>The event type of the extensions' events (XGenericEventCookie).</summary>
    public const int GenericEvent = 35;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>Fetches the data of a generic event's cookie, read in place in the XEvent.</summary>
    [LibraryImport(Library)]
    public static partial int XGetEventData(nint display, long* cookie);

    [LibraryImport(Library)]
    public static partial void XFreeEventData(nint display, long* cookie);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    /// <summary>Sets WM_CLASS from an XClassHint: res_name, then res_class.</summary>
    [LibraryImport(Library)]
    public static partial int XSetClassHint(nint display, ulong window, nint* hint);

    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
