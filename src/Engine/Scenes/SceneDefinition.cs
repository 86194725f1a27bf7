using Engine.Rendering;

namespace Engine.Scenes;

/// <summary>A checked scene file: its name, background and objects.</summary>
internal sealed class SceneDefinition
{
    public required string File { get; init; }

    public required string Name { get; init; }

    public Rgba Background { get; init; }

    public required List<ObjectDefinition> Objects { get; init; }
}
