namespace Engine.Rendering;

/// <summary>How far apart two colours are for reading, by the WCAG formulas (relative luminance, contrast ratio).</summary>
public static class Contrast
{
    /// <summary>The ratio normal text needs against its background (WCAG AA).</summary>
    public const double NormalText = 4.5;

    /// <summary>The ratio large text needs: 24 px and up, or bold from 18.66 px.</summary>
    public const double LargeText = 3.0;

    /// <summary>The ratio between two opaque colours, from 1 (the same) to 21 (black and white); alpha is ignored.</summary>
    public static double Ratio(Rgba a, Rgba b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The ratio text of this size needs: bold from 18.66 px, regular from 24 px is large.</summary>
    public static double Needed(float size, bool bold) => size >= (bold ? 18.66f : 24f) ? LargeText : NormalText;

    /// <summary>A colour with alpha laid over an opaque one, as the screen shows it.</summary>
    public static Rgba Over(Rgba top, Rgba below)
    {
        var a = top.A / 255.0;
        return new Rgba(Mix(top.R, below.R, a), Mix(top.G, below.G, a), Mix(top.B, below.B, a));
    }

    public static double Luminance(Rgba c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static byte Mix(byte top, byte below, double a) => (byte)Math.Round((top * a) + (below * (1 - a)));

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
