using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.IO;
using Engine.Java;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Settings;
using Engine.Ui;
using Engine.Web;

namespace Engine.Runtime;

/// <summary>
/// One running app: its world of objects, scenes, settings and platform services, advanced one frame
/// at a time by a host (the window or the headless test host). Not thread-safe: use it from the
/// main thread, and post from other threads through <see cref="MainThread"/>.
/// </summary>
public sealed class EngineRuntime
{
    /// <summary>How often, at most, repeats left out of the log after the start are summarised.</summary>
    private const double RepeatSummarySeconds = 60;

    [ThreadStatic]
    private static EngineRuntime? _current;

    private readonly Dictionary<DrawLayer, List<IDrawable>> _layers = [];
    private readonly Action<string, ComponentBase?, Exception> _queuedWorkFailed;
    private readonly HookGuard _guard;
    private bool _started;
    private double _nextRepeatSummary;

    public EngineRuntime(RuntimeOptions options)
    {
        Options = options;
        Log = new EngineLog(options.LogPath, options.LogToStderr);
        Settings = new SettingsStore(options.SettingsPath, Log);
        Copies = CopyJournal.InDataFolder(options.DataPath);
        CleanUpUnfinishedCopies();
        App = new AppPlatform(options.PackageId, options.DataPath, options.AssetsPath, options.AddressOpener ?? new SystemAddressOpener(Log));
        _guard = new HookGuard(Log, () => Copies.IsStopping);
        World = new World(Log, Clock, _guard);
        World.Added += Introduce;
        Ui = new UiSystem(World, _guard);
        Scenes = new SceneDirector(World, Ui, Log, options.BuildListPath, options.Components);
        Web = new WebRequests(options.AssetsPath, Log, Copies);
        // Made once: a method group handed over every frame would be a new delegate every frame.
        _queuedWorkFailed = LogQueueFailure;
    }

    /// <summary>The runtime whose frame runs on this thread (set with its <see cref="Ambient"/>), or null.</summary>
    public static EngineRuntime? Current => _current;

    public RuntimeOptions Options { get; }

    public EngineClock Clock { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public EngineLog Log { get; }

    public SettingsStore Settings { get; }

    /// <summary>The record of bulk copies under way, kept in the data folder; every bulk copy of the app goes through it.</summary>
    public CopyJournal Copies { get; }

    public AppPlatform App { get; }

    public World World { get; }

    public UiSystem Ui { get; }

    public SceneDirector Scenes { get; }

    public WebRequests Web { get; }

    public JavaBridge Java { get; } = new();

    public ServiceRegistry Registry { get; } = new();

    public OverlayStack Overlays { get; } = new();

    /// <summary>This frame's input, after overlays took what they use.</summary>
    public FrameInput Input { get; private set; } = new();

    public void AddDrawable(DrawLayer layer, IDrawable drawable)
    {
        if (!_layers.TryGetValue(layer, out var list))
        {
            _layers[layer] = list = [];
        }
        list.Add(drawable);
    }

    public void RemoveDrawable(DrawLayer layer, IDrawable drawable)
    {
        if (_layers.TryGetValue(layer, out var list))
        {
            list.Remove(drawable);
        }
    }

    /// <summary>Loads build index 0 and runs its created hooks. A broken first scene throws.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        using (Ambient())
        {
            try
            {
                Scenes.LoadFirst();
            }
            finally
            {
                Settings.Flush();
                // What the start repeated (a clean-up's many leftovers) is told in one line each.
                SummariseRepeats();
            }
        }
    }

    /// <summary>Runs one frame in the fixed order documented in docs/architecture.md.</summary>
    public void RunFrame(double deltaSeconds, FrameInput input) => RunFrame(deltaSeconds, input, null);

    /// <summary>Runs one frame, as above.</summary>
    /// <param name="beforeSceneLoad">
    /// Called when the frame ends in a scene load, just before it: the outgoing screen's last state,
    /// which a host that draws after the frame would never see.
    /// </param>
    public void RunFrame(double deltaSeconds, FrameInput input, Action? beforeSceneLoad)
    {
        if (!_started)
        {
            Start();
        }
        // The same as Ambient(), without an allocation per frame.
        var ambient = new AmbientState(this);
        try
        {
            Clock.Advance(deltaSeconds);
            Input = input;
            // First-frame hooks come before input, so a screen that holds a button back (or readies
            // itself) in its first frame never sees a press it has not been set up for.
            World.RunFirstFrameHooks();
            if (Overlays.HandleInput(input, Clock.Time))
            {
                Ui.InputTakenByOverlay();
            }
            Ui.HandleInput(input);
            MainThread.Drain(_queuedWorkFailed);
            World.RunFrameHooks();
            World.Calls.RunDue();
            World.Tasks.StepReady();
            World.ProcessDestroyQueue();
            if (beforeSceneLoad is not null && Scenes.LoadPending)
            {
                beforeSceneLoad();
            }
            Scenes.ApplyPendingLoad();
        }
        finally
        {
            // The settings' promise: a change is on disk by the end of the frame that made it, one
            // durable write however many changes the frame made.
            Settings.Flush();
            if (Log.HasLeftOutRepeats && Clock.Time >= _nextRepeatSummary)
            {
                SummariseRepeats();
            }
            ambient.Restore();
        }
    }

    /// <summary>Components learn their runtime as their objects join its world.</summary>
    private void Introduce(IReadOnlyList<SceneObject> added)
    {
        foreach (var o in added)
        {
            foreach (var c in o.Components)
            {
                // Always one: nothing outside the engine can derive from ComponentBase but through Component.
                if (c is Component component)
                {
                    component.Runtime = this;
                }
            }
        }
    }

    /// <summary>Temp files of copies that an earlier run was killed in the middle of, wherever they are.</summary>
    private void CleanUpUnfinishedCopies()
    {
        var result = Copies.CleanUp();
        if (result.Removed > 0)
        {
            Log.Info($"Removed {result.Removed} temp file(s) of copies an earlier run did not finish.");
        }
        if (result.Kept > 0)
        {
            Log.Info($"Kept {result.Kept} entry(ies) of unfinished copies whose folder is away (unmounted media?) for a later start.");
        }
        foreach (var note in result.Notes)
        {
            Log.Info(note);
        }
        foreach (var warning in result.Warnings)
        {
            Log.Warning(warning);
        }
    }

    private void LogQueueFailure(string source, ComponentBase? owner, Exception ex) =>
        _guard.Failed(owner, $"{source} on the main-thread queue", ex);

    /// <summary>Draws the frame: the scene, then the banner, overlays and toasts.</summary>
    public void Draw(IRenderer renderer)
    {
        using var _ = Ambient();
        Ui.Draw(renderer);
        DrawLayerItems(DrawLayer.BelowOverlays, renderer);
        DrawLayerItems(DrawLayer.Overlay, renderer);
        Overlays.Draw(renderer, Clock.Time);
        DrawLayerItems(DrawLayer.AboveOverlays, renderer);
    }

    private void DrawLayerItems(DrawLayer layer, IRenderer renderer)
    {
        if (_layers.TryGetValue(layer, out var list))
        {
            foreach (var d in list.ToList())
            {
                d.Draw(renderer, Clock.Time);
            }
        }
    }

    private void SummariseRepeats()
    {
        Log.SummariseRepeats();
        _nextRepeatSummary = Clock.Time + RepeatSummarySeconds;
    }

    /// <summary>Makes this runtime and its Java bridge the current ones on this thread for a while.</summary>
    public IDisposable Ambient() => new AmbientScope(this);

    private sealed class AmbientScope(EngineRuntime runtime) : IDisposable
    {
        private readonly AmbientState _state = new(runtime);

        public void Dispose() => _state.Restore();
    }

    /// <summary>Makes a runtime the current one on this thread and remembers what to put back.</summary>
    private readonly struct AmbientState
    {
        private readonly JavaBridge? _previousBridge;
        private readonly EngineRuntime? _previousRuntime;

        public AmbientState(EngineRuntime runtime)
        {
            _previousBridge = JavaBridge.Current;
            _previousRuntime = _current;
            JavaBridge.Current = runtime.Java;
            _current = runtime;
        }

        public void Restore()
        {
            JavaBridge.Current = _previousBridge;
            _current = _previousRuntime;
        }
    }
}
