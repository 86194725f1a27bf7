using System.Runtime.InteropServices;

namespace Engine.Window.X11;

/// <summary>An XIEventMask: the device, then the mask's length in bytes and the bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XInputEventMask
{
    public int DeviceId;
    public int MaskLength;
    public byte* Mask;
}
