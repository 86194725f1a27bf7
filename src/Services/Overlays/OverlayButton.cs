using Engine.Rendering;
using Engine.Ui;

namespace Services.Overlays;

/// <summary>A labelled button drawn by an overlay; overlays do their own hit-testing, outside the scene's UI.</summary>
internal sealed class OverlayButton(string label, RectF rect)
{
    public string Label { get; set; } = label;

    public RectF Rect { get; set; } = rect;

    public bool Enabled { get; set; } = true;

    public Rgba Fill { get; set; } = new(0x2e, 0x9e, 0x5b);

    public Rgba Text { get; set; } = Rgba.White;

    public float LabelSize { get; set; } = 15;

    public bool Contains((float X, float Y)? point) => point is { } p && Rect.Contains(p.X, p.Y);

    public void Draw(IRenderer renderer, bool focused, bool pressed)
    {
        var fill = Enabled ? Fill : new Rgba(0x4a, 0x50, 0x5c);
        if (Enabled && pressed)
        {
            fill = new Rgba((byte)(fill.R * 3 / 4), (byte)(fill.G * 3 / 4), (byte)(fill.B * 3 / 4), fill.A);
        }
        renderer.FillRoundedRect(Rect, 8, fill);
        if (focused && Enabled)
        {
            renderer.StrokeRect(Rect.Inset(-3), 2.5f, new Rgba(0xff, 0xd1, 0x4a));
        }
        var colour = Enabled ? Text : new Rgba(0x9a, 0xa0, 0xaa);
        TextLayout.Draw(renderer, Label, Rect.Inset(4), LabelSize, colour, TextAlign.Center, true);
    }
}
