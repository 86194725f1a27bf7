using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The live objects, their hooks and their destruction at the end of the frame, all on the main
/// thread. Delayed calls and tasks run apart (<see cref="Calls"/>, <see cref="Tasks"/>).
/// </summary>
public sealed class World
{
    private readonly EngineLog _log;
    private readonly HookGuard _guard;
    private readonly List<SceneObject> _roots = [];

    // Every live object, in the order AllObjects gives (roots in creation order, parents before
    // children), kept as a flat list so per-frame lookups walk no trees.
    private readonly List<SceneObject> _objects = [];
    private readonly List<ComponentBase> _components = [];

    // Components still waiting for their first-frame hook (inactive ones wait here), in creation order,
    // so the frame loop does not look at every component twice.
    private readonly List<ComponentBase> _firstFramePending = [];
    private readonly List<SceneObject> _destroyQueue = [];

    // Destroyed hooks may ask for more destructions; a chain this deep goes on in the next frame.
    private const int MaxDestroyRounds = 1000;

    // Bumped whenever any object is shown, hidden, given a parent, or asked to be or is destroyed:
    // a component's cached runnable flag holds while this has not moved.
    private int _activityVersion = 1;

    internal World(EngineLog log, EngineClock clock, HookGuard guard)
    {
        _log = log;
        _guard = guard;
        Calls = new DelayedCalls(log, clock, guard);
        Tasks = new TaskRunner(clock, guard);
    }

    /// <summary>Every live object, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects => _objects.Where(o => !o.IsDestroyed);

    /// <summary>Objects that joined the world: a root and its descendants, parents first.</summary>
    internal event Action<IReadOnlyList<SceneObject>>? Added;

    /// <summary>Objects that left the world, once their destroyed hooks have run.</summary>
    internal event Action<IReadOnlyList<SceneObject>>? Destroyed;

    /// <summary>The components' delayed calls; the world only tells them when objects are gone.</summary>
    public DelayedCalls Calls { get; }

    /// <summary>The components' tasks; the world only tells them when objects are gone.</summary>
    public TaskRunner Tasks { get; }

    /// <summary>Active objects with this tag in all loaded scenes; objects about to be destroyed are left out.</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag) =>
        [.. AllObjects.Where(o => o.IsActive && !o.IsDestroyRequested && string.Equals(o.Tag, tag, StringComparison.Ordinal))];

    /// <summary>The first live object with that name, active or not.</summary>
    public SceneObject? Find(string name) => AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyRequested);

    internal void AddRoot(SceneObject root)
    {
        _roots.Add(root);
        var added = root.SelfAndDescendants().ToList();
        foreach (var o in added)
        {
            _objects.Add(o);
            foreach (var c in o.Components)
            {
                _components.Add(c);
                _firstFramePending.Add(c);
            }
        }
        Added?.Invoke(added);
    }

    internal void ActivityChanged() => _activityVersion++;

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyRequested)
        {
            return;
        }
        ActivityChanged();
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsDestroyRequested = true;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Runs the first-frame hook of active components that have not had it, in creation order.</summary>
    internal void RunFirstFrameHooks()
    {
        var pending = _firstFramePending;
        if (pending.Count == 0)
        {
            return;
        }
        var count = pending.Count;
        for (var i = 0; i < count && i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.HadFirstFrame && Runnable(c))
            {
                c.HadFirstFrame = true;
                // Called directly rather than through the guard's Run: no delegate is made per component per frame.
                try
                {
                    c.OnFirstFrame();
                }
                catch (Exception ex)
                {
                    _guard.Failed(c, "first-frame hook", ex);
                }
            }
        }
        pending.RemoveAll(c => c.HadFirstFrame);
    }

    internal void RunFrameHooks()
    {
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            // A hook may show or hide objects: the version is read again for every component.
            var version = _activityVersion;
            if (c.RunnableVersion != version)
            {
                c.RunnableCached = Runnable(c);
                c.RunnableVersion = version;
            }
            if (c.HadFirstFrame && c.RunnableCached)
            {
                CallFrameHook(c);
            }
        }
    }

    // Kept out of the loop above: a try block inside it keeps the loop's locals off registers.
    private void CallFrameHook(ComponentBase c)
    {
        try
        {
            c.OnFrame();
        }
        catch (Exception ex)
        {
            _guard.Failed(c, "every-frame hook", ex);
        }
    }

    /// <summary>Carries out requested destructions: destroyed hooks, then the objects leave the world.</summary>
    internal void ProcessDestroyQueue()
    {
        for (var round = 0; _destroyQueue.Count > 0; round++)
        {
            if (round == MaxDestroyRounds)
            {
                _log.Warning($"Destroyed hooks asked for destructions {MaxDestroyRounds} rounds deep in one frame; "
                    + $"{_destroyQueue.Count} more wait for the next frame.");
                return;
            }
            var batch = _destroyQueue.ToList();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    /// <summary>Destroys every object not kept across loads; the first step of a scene load.</summary>
    internal void DestroyUnkept()
    {
        foreach (var root in _roots.ToList())
        {
            if (!root.IsKeptAcrossLoads)
            {
                RequestDestroy(root);
            }
        }
        ProcessDestroyQueue();
    }

    internal void RunCreatedHooks(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                foreach (var c in o.Components)
                {
                    if (!o.IsDestroyed)
                    {
                        _guard.Run(c, "created hook", c.OnCreated);
                    }
                }
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                _guard.Run(c, "destroyed hook", c.OnDestroyed);
            }
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
        }
        ActivityChanged();
        _roots.Remove(obj);
        obj.Parent?.RemoveChildInternal(obj);
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.Owner.IsDestroyed);
        _firstFramePending.RemoveAll(c => c.Owner.IsDestroyed);
        Calls.ForgetDestroyed();
        Tasks.EndDestroyed();
        Destroyed?.Invoke(all);
    }

    private static bool Runnable(ComponentBase c) => c.Owner.IsActive && !c.Owner.IsDestroyRequested;
}
