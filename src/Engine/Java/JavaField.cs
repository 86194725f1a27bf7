namespace Engine.Java;

/// <summary>A field of a declared class; its value is read anew on every access.</summary>
internal sealed class JavaField(string name, Type type, bool isStatic, Func<JavaObject?, object?> read)
{
    public string Name { get; } = name;

    public Type Type { get; } = type;

    public bool IsStatic { get; } = isStatic;

    public object? Read(JavaObject? self) => read(self);
}
