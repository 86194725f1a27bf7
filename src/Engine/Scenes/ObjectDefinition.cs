using Engine.Rendering;

namespace Engine.Scenes;

/// <summary>One object of a checked scene file; turned into live objects each time the scene loads.</summary>
internal sealed class ObjectDefinition
{
    public required string Name { get; init; }

    public string? Tag { get; init; }

    public bool Active { get; init; } = true;

    public RectF Rect { get; init; }

    public PanelDefinition? Panel { get; init; }

    public ImageDefinition? Image { get; init; }

    public TextDefinition? Text { get; init; }

    public ButtonDefinition? Button { get; init; }

    public List<ComponentDefinition> Components { get; } = [];

    public List<ObjectDefinition> Children { get; } = [];

    internal sealed record PanelDefinition(Rgba Colour, float Radius, Rgba? Border, bool Modal);

    internal sealed record ImageDefinition(string Asset, Rgba Tint);

    internal sealed record TextDefinition(string Text, float Size, Rgba Colour, TextAlign Align, bool Middle);

    internal sealed record ButtonDefinition(string Label, float Size, bool Interactable, Rgba? Fill, Rgba? LabelColour, List<CallDefinition> Calls);
}
