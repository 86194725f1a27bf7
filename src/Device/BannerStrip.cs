using Engine.Rendering;

namespace Device;

/// <summary>
/// The strip along a canvas edge that a banner ad fills: as high as phones make it for the screen's
/// height. Toasts keep clear of it.
/// </summary>
public static class BannerStrip
{
    /// <summary>The strip's height on our canvas: 50.</summary>
    public static float Height { get; } = HeightFor(Canvas.Height);

    /// <summary>Short screens get a slim strip, tall ones a taller strip, as phones do.</summary>
    public static float HeightFor(float canvasHeight) => canvasHeight switch
    {
        <= 400 => 32,
        <= 720 => 50,
        _ => 90,
    };
}
