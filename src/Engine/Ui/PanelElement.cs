using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A filled, optionally rounded, rectangle.</summary>
public sealed class PanelElement : UiElement
{
    public Rgba Colour { get; set; } = new(0x20, 0x24, 0x2c);

    public float CornerRadius { get; set; }

    public Rgba? Border { get; set; }

    /// <summary>
    /// A dialog's backdrop: while shown, the pointer and the keys reach only the buttons of its object
    /// and the objects under it, and the focus cycles among them.
    /// </summary>
    public bool Modal { get; set; }

    internal override void Draw(IRenderer renderer, UiTheme theme, UiState state)
    {
        if (CornerRadius > 0)
        {
            renderer.FillRoundedRect(Rect, CornerRadius, Colour);
        }
        else
        {
            renderer.FillRect(Rect, Colour);
        }
        if (Border is { } b)
        {
            renderer.StrokeRect(Rect, 1.5f, b);
        }
    }
}
