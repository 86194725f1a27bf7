using System.Reflection;

namespace Engine.Scenes;

/// <summary>A button's call, checked: target object and component index, method, argument.</summary>
internal sealed record CallDefinition(string ObjectName, string ComponentType, MethodInfo Method, object? Argument);
