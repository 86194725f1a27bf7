using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The shared look of buttons and focus, for the scene's UI and the overlays alike; scene data and
/// overlays pick a button's own colours on top.
/// </summary>
public sealed class UiTheme
{
    // Every label keeps a WCAG AA contrast on its fill (4.5:1), greyed out too.
    public Rgba ButtonFill { get; init; } = new(0x1b, 0x7f, 0x46);
    public Rgba ButtonText { get; init; } = Rgba.White;
    public Rgba DisabledFill { get; init; } = new(0x4a, 0x50, 0x5c);
    public Rgba DisabledText { get; init; } = new(0xc3, 0xc8, 0xd0);
    public Rgba Focus { get; init; } = new(0xff, 0xd1, 0x4a);
    public float ButtonRadius { get; init; } = 10;

    /// <summary>A button's fill while the pointer holds it down: three quarters of each channel.</summary>
    public Rgba PressedFill(Rgba fill) => Shade(fill, 0.75f);

    /// <summary>
    /// A button's fill while the pointer rests on it: lighter, unless that would leave its label
    /// below the contrast the resting fill gives it (or AA), then darker.
    /// </summary>
    public Rgba HoveredFill(Rgba fill, Rgba label)
    {
        var lighter = Shade(fill, 1.15f);
        var wanted = Math.Min(Contrast.NormalText, Contrast.Ratio(fill, label));
        return Contrast.Ratio(lighter, label) >= wanted ? lighter : Shade(fill, 0.87f);
    }

    private static Rgba Shade(Rgba c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0, 255),
        (byte)Math.Clamp(c.G * f, 0, 255),
        (byte)Math.Clamp(c.B * f, 0, 255),
        c.A);
}
