using Device;
using Engine.Runtime;

namespace Services.Ads;

/// <summary>
/// The simulated main ad service: banners and interstitials that load after a latency in engine time,
/// and draw as clearly marked test ads. Its start-up and an interstitial's closed event come back on
/// thread-pool threads, as the phone's service does, so callers must hand them to the main thread.
/// </summary>
public sealed class MainAdService
{
    // Our own unit id form: "sim-unit:" and three groups of four characters, joined by "-", e.g.
    // "sim-unit:b4nr-7k2m-9qdw". The characters leave out 0, 1, i, l and o, which read alike.
    private const string UnitIdPrefix = "sim-unit:";
    private const string UnitIdAlphabet = "23456789abcdefghjkmnpqrstuvwxyz";
    private const int UnitIdGroups = 3;
    private const int UnitIdGroupLength = 4;

    private readonly List<BannerView> _banners = [];
    private readonly System.Collections.ObjectModel.ReadOnlyCollection<BannerView> _bannersView;
    private int _initializeCount;
    private volatile bool _initialized;

    public MainAdService(EngineRuntime runtime, MainAdOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Options = options ?? new MainAdOptions();
        _bannersView = _banners.AsReadOnly();
    }

    public MainAdOptions Options { get; set; }

    /// <summary>How many times <see cref="Initialize"/> was called; nothing stops a second start.</summary>
    public int InitializeCount => Volatile.Read(ref _initializeCount);

    /// <summary>True once a start-up has completed.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>Banners created and not destroyed, oldest first.</summary>
    public IReadOnlyList<BannerView> Banners => _bannersView;

    internal EngineRuntime Runtime { get; }

    /// <summary>
    /// Starts the service. The callback runs once, on a thread-pool thread, after a short real delay
    /// that begins a frame later; loads do not wait for it.
    /// </summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Interlocked.Increment(ref _initializeCount);
        var delay = Math.Max(0, Options.InitializeLatencyMilliseconds);
        // The app starts the service in its first frame; the thread pool's own start (a few ms on the
        // main thread) waits until that frame is on screen. Work posted from the queue's own drain
        // runs in the next frame's, hence the two steps.
        Runtime.MainThread.Post(() => Runtime.MainThread.Post(() => StartUp(delay, onComplete), "ad service start-up"), "ad service start-up");
    }

    private void StartUp(int delay, Action<AdInitStatus> onComplete) =>
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            _initialized = true;
            try
            {
                onComplete(new AdInitStatus(true, "Simulated ad service ready (test ads only)."));
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"The ad service's start-up callback failed: {ex.GetType().Name}: {ex.Message}");
            }
        });

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        var banner = new BannerView(this, unitId ?? string.Empty, size, position);
        _banners.Add(banner);
        Runtime.AddDrawable(PhoneLayers.Banner, banner);
        return banner;
    }

    public Interstitial CreateInterstitial(string unitId) => new(this, unitId ?? string.Empty);

    /// <summary>True for the service's unit id form: "sim-unit:" and three groups of four of 2-9 and a-z (no i, l, o), joined by "-".</summary>
    public static bool IsWellFormedUnitId(string? id)
    {
        const int length = UnitIdGroups * (UnitIdGroupLength + 1) - 1;
        if (id is null || id.Length != UnitIdPrefix.Length + length || !id.StartsWith(UnitIdPrefix, StringComparison.Ordinal))
        {
            return false;
        }
        var rest = id.AsSpan(UnitIdPrefix.Length);
        for (var i = 0; i < rest.Length; i++)
        {
            var separator = i % (UnitIdGroupLength + 1) == UnitIdGroupLength;
            if (separator ? rest[i] != '-' : !UnitIdAlphabet.Contains(rest[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Starts a load if the unit id can get an ad; otherwise logs why nothing will show.</summary>
    internal void BeginLoad(AdLoadState state, string kind, string unitId)
    {
        state.Clear();
        if (string.IsNullOrEmpty(unitId))
        {
            Runtime.Log.Info($"The {kind} ad failed to load: the unit id is empty.");
            return;
        }
        if (!IsWellFormedUnitId(unitId))
        {
            Runtime.Log.Info($"The {kind} ad failed to load: the unit id '{unitId}' is not well formed.");
            return;
        }
        if (!Options.Fill)
        {
            Runtime.Log.Info($"The {kind} ad for '{unitId}' failed to load: no ad to show (no fill).");
            return;
        }
        state.Begin(Runtime.Clock.Time, Options.LoadLatencySeconds);
    }

    internal void Forget(BannerView banner) => _banners.Remove(banner);
}
