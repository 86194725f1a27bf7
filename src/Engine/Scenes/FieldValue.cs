namespace Engine.Scenes;

/// <summary>A field's value in scene data: a number, a text, a flag, or a reference to an object by name.</summary>
internal abstract record FieldValue
{
    internal sealed record Number(double Value) : FieldValue;

    internal sealed record Text(string Value) : FieldValue;

    internal sealed record Flag(bool Value) : FieldValue;

    internal sealed record Reference(string ObjectName) : FieldValue;
}
