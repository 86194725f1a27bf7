using Engine.Runtime;

namespace Services.Ads;

/// <summary>
/// The simulated second ad service: started with a seven-digit game id, it has an ad ready a while
/// after start-up and again a while after each show is closed (never while one is up).
/// </summary>
public sealed class FallbackAdService
{
    private const int GameIdLength = 7;

    private readonly EngineRuntime _runtime;
    private FallbackAdOverlay? _overlay;
    private double _readyAt = double.NaN;

    public FallbackAdService(EngineRuntime runtime, FallbackAdOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Options = options ?? new FallbackAdOptions();
    }

    public FallbackAdOptions Options { get; set; }

    public int InitializeCount { get; private set; }

    public bool IsInitialized => InitializeCount > 0;

    /// <summary>The game id of the latest start-up, or null before the first.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public int ShowCount { get; private set; }

    public string? LastShownPlacement { get; private set; }

    public bool IsShowing => _overlay is not null;

    /// <summary>
    /// Starts the service. A repeated start is counted and takes the new id, but does not push back
    /// a readiness that is already on its way.
    /// </summary>
    /// <exception cref="ArgumentException">The id is not exactly seven decimal digits.</exception>
    public void Initialize(string gameId, bool testMode = false)
    {
        if (!IsWellFormedGameId(gameId))
        {
            var shown = gameId is null ? "null" : $"'{gameId}'";
            throw new ArgumentException($"The game id must be exactly seven decimal digits (0-9); got {shown}.", nameof(gameId));
        }
        InitializeCount++;
        GameId = gameId;
        TestMode = testMode;
        if (double.IsNaN(_readyAt))
        {
            _readyAt = _runtime.Clock.Time + Options.ReadyDelaySeconds;
        }
    }

    public static bool IsWellFormedGameId(string? gameId) =>
        gameId is { Length: GameIdLength } && gameId.All(c => c is >= '0' and <= '9');

    /// <summary>True when an ad is ready for the default placement, i.e. when the service can show at all.</summary>
    public bool IsReady() => !double.IsNaN(_readyAt) && !IsShowing && _runtime.Clock.Time >= _readyAt;

    public bool IsReady(string placementId) => IsReady() && Options.Placements.Contains(placementId, StringComparer.Ordinal);

    /// <summary>Shows the placement full-screen if it is ready; otherwise does nothing.</summary>
    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            _runtime.Log.Info($"The fallback ad service has no ad ready for placement '{placementId}'; nothing shown.");
            return;
        }
        ShowCount++;
        LastShownPlacement = placementId;
        _overlay = new FallbackAdOverlay(this, _runtime.Ui, placementId);
        _runtime.Overlays.Add(_overlay);
    }

    internal void CloseByUser(double now)
    {
        if (_overlay is not { } overlay)
        {
            return;
        }
        _overlay = null;
        _runtime.Overlays.Remove(overlay);
        _readyAt = now + Options.ReadyDelaySeconds;
    }
}
