using Engine.Rendering;

namespace EndToEnd;

/// <summary>
/// The colours a person sees on the platform's own surfaces (banner strip, toast, ads, folder
/// picker), and the sums for blended and shaded ones. Scene colours come from the scene data instead.
/// </summary>
internal static class Colours
{
    public const int Tolerance = 10;

    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>The main ad service's banner strip.</summary>
    public static readonly Rgba BannerStrip = new(0xf4, 0xf4, 0xf0);

    /// <summary>The main ad service's full-screen test ad.</summary>
    public static readonly Rgba InterstitialPage = new(0xfa, 0xfa, 0xf7);

    /// <summary>The fallback service's full-screen ad.</summary>
    public static readonly Rgba FallbackPage = new(0x1d, 0x14, 0x33);

    public static readonly Rgba PickerPage = new(0x1b, 0x1f, 0x27);
    public static readonly Rgba PickerList = new(0x23, 0x28, 0x33);
    public static readonly Rgba PickerFolderGlyph = new(0xe8, 0xb9, 0x4a);

    /// <summary>The focus ring round the focused button.</summary>
    public static readonly Rgba Focus = new(0xff, 0xd1, 0x4a);

    /// <summary>The glyph of a folder that can't be opened because its name is not valid text.</summary>
    public static readonly Rgba PickerMutedGlyph = new(0x9a, 0xa3, 0xb2);

    /// <summary>A disabled (held-back) button.</summary>
    public static readonly Rgba DisabledButton = new(0x4a, 0x50, 0x5c);

    public static bool Near(Rgba a, Rgba b, int tolerance = Tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>A translucent colour drawn over an opaque one.</summary>
    public static Rgba Over(Rgba top, Rgba below)
    {
        var a = top.A / 255f;
        return new Rgba(Mix(top.R, below.R, a), Mix(top.G, below.G, a), Mix(top.B, below.B, a));
    }

    /// <summary>The toast box as it shows over a colour.</summary>
    public static Rgba ToastOver(Rgba below) => Over(new Rgba(0x32, 0x32, 0x32), below);

    /// <summary>A button's fill while the pointer holds it down (three quarters of each channel).</summary>
    public static Rgba Pressed(Rgba fill) => new((byte)(fill.R * 0.75f), (byte)(fill.G * 0.75f), (byte)(fill.B * 0.75f));

    /// <summary>Whether a seen colour is a button's fill while the pointer rests on it: lighter, or darker where lighter would cost its label contrast.</summary>
    public static bool NearHovered(Rgba seen, Rgba fill) => Near(seen, Shade(fill, 1.15f)) || Near(seen, Shade(fill, 0.87f));

    private static Rgba Shade(Rgba fill, float f) => new(
        (byte)Math.Clamp(fill.R * f, 0, 255), (byte)Math.Clamp(fill.G * f, 0, 255), (byte)Math.Clamp(fill.B * f, 0, 255));

    private static byte Mix(byte top, byte below, float a) => (byte)Math.Clamp(MathF.Round((top * a) + (below * (1 - a))), 0, 255);
}
