using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>The calls of the X input extension (XInput 2) the window's button reader makes.</summary>
internal static unsafe partial class XInput
{
    private const string Library = "libXi.so.6";

    public const int AllMasterDevices = 1;
    public const int ButtonPress = 4;
    public const int ButtonRelease = 5;
    public const int Motion = 6;
    public const int Enter = 7;
    public const int Leave = 8;

    [LibraryImport(Library, EntryPoint = "XIQueryVersion")]
    public static partial int QueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Library, EntryPoint = "XISelectEvents")]
    public static partial int SelectEvents(nint display, ulong window, XInputEventMask* masks, int count);
}
