using Engine.Core;

namespace Engine.Scenes;

/// <summary>Scenes by build index, loaded in single mode at the end of the frame that asks. (Stub.)</summary>
public sealed class SceneDirector
{
    private readonly EngineRuntime _runtime;

    internal SceneDirector(EngineRuntime runtime, string buildListPath, ComponentRegistry registry)
    {
        _runtime = runtime;
        _ = buildListPath;
        _ = registry;
    }

    public int ActiveBuildIndex { get; private set; } = -1;

    public int Count => 0;

    public void Load(int buildIndex) => _runtime.Log.Error($"No scene has build index {buildIndex}.");

    internal void LoadFirst()
    {
    }

    internal void ApplyPendingLoad()
    {
    }
}
