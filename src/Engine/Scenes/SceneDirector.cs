using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>
/// Scenes by build index. Every scene file is read and checked when the app starts; a load asked for
/// during a frame happens at its end, in single mode: objects not kept across loads are destroyed,
/// then the new scene's objects are created and their created hooks run.
/// </summary>
public sealed class SceneDirector
{
    private const int MaxLoadsPerFrame = 8;

    private readonly World _world;
    private readonly UiSystem _ui;
    private readonly EngineLog _log;
    private readonly string _buildListPath;
    private readonly ComponentRegistry _registry;
    private List<SceneDefinition> _scenes = [];
    private int? _pending;
    private int? _toPrepare;
    private bool _chainReported;

    internal SceneDirector(World world, UiSystem ui, EngineLog log, string buildListPath, ComponentRegistry registry)
    {
        _world = world;
        _ui = ui;
        _log = log;
        _buildListPath = buildListPath;
        _registry = registry;
    }

    /// <summary>The active scene's build index; -1 before the first scene is loaded.</summary>
    public int ActiveBuildIndex { get; private set; } = -1;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Number of scenes in the build list.</summary>
    public int Count => _scenes.Count;

    /// <summary>True when a scene load was asked for and is carried out at the end of this frame.</summary>
    public bool LoadPending => _pending is not null;

    /// <summary>Scenes loaded so far in this run, for tests and diagnostics.</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Asks for the scene with this build index to replace the loaded ones at the end of this frame.
    /// An index that names no scene is logged and changes nothing.
    /// </summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            _log.Error($"Cannot load the scene with build index {buildIndex}: the build list has scenes 0 to {_scenes.Count - 1}.");
            return;
        }
        _pending = buildIndex;
    }

    /// <summary>
    /// Asks the host to make what the scene with this build index draws (text atlases, pictures) in a
    /// frame of its choosing, ahead of the scene's load, so its first frame does not pay for them. A
    /// host that draws nothing ignores it; an index that names no scene is ignored.
    /// </summary>
    public void Prepare(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < _scenes.Count && buildIndex != ActiveBuildIndex)
        {
            _toPrepare = buildIndex;
        }
    }

    /// <summary>Draws the scene asked for by <see cref="Prepare"/>, if any, into the renderer, once.</summary>
    internal void DrawPrepared(IRenderer renderer)
    {
        if (_toPrepare is { } index)
        {
            _toPrepare = null;
            ScenePreparation.Draw(_scenes[index], renderer);
        }
    }

    /// <summary>Reads and checks every scene, then loads build index 0. Throws <see cref="SceneDataException"/>.</summary>
    internal void LoadFirst()
    {
        var paths = BuildList.Read(_buildListPath);
        if (paths.Count == 0)
        {
            throw new SceneDataException(Path.GetFileName(_buildListPath), SceneDataException.FileLevel, "lists no scenes");
        }
        _scenes = [.. paths.Select(p => SceneLoader.Load(p, _registry))];
        _pending = 0;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        // A created hook may ask for another load; a chain this long is likely a loop, so the rest of
        // it goes on in the next frame instead of holding this one for ever.
        for (var hop = 0; _pending is { } index; hop++)
        {
            if (hop == MaxLoadsPerFrame)
            {
                // Said once, not every frame of a loop that goes on.
                if (!_chainReported)
                {
                    _log.Warning($"Created hooks asked for {MaxLoadsPerFrame} scene loads in a row in one frame; "
                        + $"the load of build index {index} waits for the next frame.");
                }
                _chainReported = true;
                return;
            }
            _pending = null;
            Replace(index);
        }
        _chainReported = false;
    }

    private void Replace(int index)
    {
        _world.DestroyUnkept();
        var def = _scenes[index];
        ActiveBuildIndex = index;
        ActiveSceneName = def.Name;
        LoadCount++;
        _ui.Background = def.Background;
        var roots = SceneBuilder.Build(_world, def);
        foreach (var r in roots)
        {
            _world.AddRoot(r);
        }
        _world.RunCreatedHooks(roots);
        _world.ProcessDestroyQueue();
        // One line per screen change, so the log tells where the app is.
        _log.Info($"Loaded scene '{def.Name}' (build index {index}).");
    }
}
