using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A pressable button with a label. When not interactable it looks greyed out and ignores
/// clicks and keys. Its calls run in order on the main thread, in the frame's input step.
/// </summary>
public sealed class ButtonElement : UiElement
{
    /// <summary>How far the label stands in from the button's edges.</summary>
    internal const float LabelInset = 6;

    private readonly List<ButtonCall> _calls = [];

    public string Label { get; set; } = "";

    public float LabelSize { get; set; } = 18;

    public bool Interactable { get; set; } = true;

    public Rgba? Fill { get; set; }

    public Rgba? LabelColour { get; set; }

    public IReadOnlyList<ButtonCall> Calls => _calls;

    internal void AddCall(ButtonCall call) => _calls.Add(call);

    /// <summary>A button can be pressed when it is shown and interactable.</summary>
    public bool CanPress => IsVisible && Interactable;

    internal override void Draw(IRenderer renderer, UiTheme theme, UiState state)
    {
        var fill = Interactable ? Fill ?? theme.ButtonFill : theme.DisabledFill;
        var colour = Interactable ? LabelColour ?? theme.ButtonText : theme.DisabledText;
        if (Interactable && state.Pressed)
        {
            fill = theme.PressedFill(fill);
        }
        else if (Interactable && state.Hovered)
        {
            fill = theme.HoveredFill(fill, colour);
        }
        var rect = Interactable && state.Pressed ? Rect with { Y = Rect.Y + 1 } : Rect;
        renderer.FillRoundedRect(rect, theme.ButtonRadius, fill);
        if (state.Focused && Interactable)
        {
            renderer.StrokeRect(rect.Inset(-3), 2.5f, theme.Focus);
        }
        TextLayout.Draw(renderer, Label, rect.Inset(LabelInset), LabelSize, colour, TextAlign.Center, true);
    }
}
