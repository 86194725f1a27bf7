namespace Engine.Window.X11;

/// <summary>
/// Every press and release of the primary button on the window, and the wheel, from the X server's
/// own event stream. Raylib compares the button's state from one frame to the next, so a press and
/// release between two frames (a touchpad's tap, a quick click on a busy machine) would cancel out;
/// X input 2 lets a connection of the window's own hear each of them, in order. The server then
/// gives the window's buttons to this connection alone (the window library sees none, the wheel
/// included), and while the button is held the pointer's moves as well; so the wheel, the held
/// state and where the pointer is are read here too.
/// </summary>
internal sealed unsafe class X11PointerButtons : IDisposable
{
    private const int PrimaryButton = 1;
    private const int WheelUp = 4;
    private const int WheelDown = 5;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly List<WindowButtonEvent> _events = [];
    private (double X, double Y) _position;
    private bool _inside;
    private bool _seen;

    private X11PointerButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Asks for the button events of this process's window on a connection of their own.</summary>
    /// <returns>The reader, or null and why not (no X input 2, the window not found).</returns>
    public static (X11PointerButtons? Buttons, string? Problem) Start()
    {
        nint display;
        try
        {
            display = Xlib.XOpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, "the X11 client library is missing");
        }
        if (display == 0)
        {
            return (null, "the X display could not be opened again");
        }
        var problem = Select(display, out var opcode);
        if (problem is not null)
        {
            _ = Xlib.XCloseDisplay(display);
            return (null, problem);
        }
        return (new X11PointerButtons(display, opcode), null);
    }

    /// <summary>The primary button is down, by the last press or release read.</summary>
    public bool Held { get; private set; }

    /// <summary>Where the pointer is in window pixels, once any of its events came; null while it is off the window.</summary>
    public (double X, double Y)? Position => _seen && (_inside || Held) ? _position : null;

    /// <summary>Whether the pointer has been heard of at all; until then only the window library knows where it is.</summary>
    public bool Knows => _seen;

    /// <summary>Wheel steps read by the last <see cref="Take"/>, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>The presses and releases that came since the last call, oldest first, without waiting.</summary>
    public IReadOnlyList<WindowButtonEvent> Take()
    {
        _events.Clear();
        Wheel = 0;
        var xevent = stackalloc long[24];
        while (Xlib.XPending(_display) > 0)
        {
            _ = Xlib.XNextEvent(_display, xevent);
            // XGenericEventCookie: type, serial, send_event, display, then extension and evtype as ints, cookie, data.
            var header = (int*)xevent;
            if (header[0] != Xlib.GenericEvent || header[8] != _opcode || Xlib.XGetEventData(_display, xevent) == 0)
            {
                continue;
            }
            try
            {
                var kind = header[9];
                var data = (byte*)xevent[6];
                // XIDeviceEvent: detail (the button) at 56, event_x and event_y at 104 and 112.
                // XIEnterEvent has the same fields at the same places.
                var down = kind == XInput.ButtonPress;
                var button = *(int*)(data + 56);
                _position = (*(double*)(data + 104), *(double*)(data + 112));
                _seen = true;
                _inside = kind switch
                {
                    XInput.Enter => true,
                    XInput.Leave => false,
                    // A press is on the window; a release or a move may be anywhere while the button is held.
                    _ => _inside || down,
                };
                if ((down || kind == XInput.ButtonRelease) && button == PrimaryButton)
                {
                    _events.Add(new WindowButtonEvent(down, _position.X, _position.Y));
                    Held = down;
                }
                else if (down && button is WheelUp or WheelDown)
                {
                    Wheel += button == WheelUp ? 1 : -1;
                }
            }
            finally
            {
                Xlib.XFreeEventData(_display, xevent);
            }
        }
        return _events;
    }

    public void Dispose() => _ = Xlib.XCloseDisplay(_display);

    private static string? Select(nint display, out int opcode)
    {
        if (Xlib.XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0)
        {
            return "the X server has no X input extension";
        }
        int major = 2, minor = 0;
        try
        {
            if (XInput.QueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                return "the X server's input extension is older than version 2";
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X input library (libXi.so.6) is not installed";
        }
        var mask = stackalloc byte[4];
        foreach (var kind in new[] { XInput.ButtonPress, XInput.ButtonRelease, XInput.Motion, XInput.Enter, XInput.Leave })
        {
            mask[kind >> 3] |= (byte)(1 << (kind & 7));
        }
        var masks = stackalloc XInputEventMask[1];
        masks[0] = new XInputEventMask { DeviceId = XInput.AllMasterDevices, MaskLength = 4, Mask = mask };
        return OwnWindow.Use(display, window => XInput.SelectEvents(display, window, masks, 1) == 0)
            ? null
            : "this process's window was not found, or its button events could not be selected";
    }
}
