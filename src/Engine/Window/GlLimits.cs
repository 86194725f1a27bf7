using System.Runtime.InteropServices;
using Engine.IO.Native;

namespace Engine.Window;

/// <summary>
/// The largest framebuffer the GL driver takes, asked of the current context with glGetIntegerv
/// (rlgl does not pass these on). Zero where the library or the answer is missing.
/// </summary>
internal static class GlLimits
{
    private const int MaxTextureSize = 0x0D33;
    private const int MaxViewportDims = 0x0D3A;

    /// <returns>The largest width and height in pixels, or (0, 0) when unknown.</returns>
    public static unsafe (int Width, int Height) MaxFramebuffer()
    {
        if (!NativeLibrary.TryLoad(HostSystem.GlLibrary, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var export))
        {
            return (0, 0);
        }
        var getIntegers = (delegate* unmanaged<int, int*, void>)export;
        var texture = 0;
        var viewport = stackalloc int[2];
        viewport[0] = viewport[1] = 0;
        getIntegers(MaxTextureSize, &texture);
        getIntegers(MaxViewportDims, viewport);
        return (Smallest(texture, viewport[0]), Smallest(texture, viewport[1]));
    }

    /// <summary>The smaller of two limits, a missing (zero) one left out.</summary>
    private static int Smallest(int a, int b) => a <= 0 ? Math.Max(b, 0) : b <= 0 ? a : Math.Min(a, b);
}
