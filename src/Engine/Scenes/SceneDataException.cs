namespace Engine.Scenes;

/// <summary>A scene file that cannot be used; the message names the file, the object and the problem.</summary>
public sealed class SceneDataException(string file, string objectName, string problem)
    : Exception($"{file}: object '{objectName}': {problem}")
{
    public const string FileLevel = "(file)";

    public string File { get; } = file;

    public string ObjectName { get; } = objectName;

    public string Problem { get; } = problem;
}
