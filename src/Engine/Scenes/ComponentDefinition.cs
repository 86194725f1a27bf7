using System.Reflection;

namespace Engine.Scenes;

internal sealed record ComponentDefinition(Type Type, IReadOnlyList<(FieldInfo Field, FieldValue Value)> Fields);
