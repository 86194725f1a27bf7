namespace Services.Ads;

/// <summary>
/// One ad's load, judged lazily against engine time: a load that will fill counts as loaded once
/// its latency has passed. No timers, so headless runs on the virtual clock need nothing extra.
/// </summary>
internal sealed class AdLoadState
{
    private double _loadedAt = double.NaN;

    public bool Pending => !double.IsNaN(_loadedAt);

    public void Begin(double now, double latencySeconds) => _loadedAt = now + Math.Max(0, latencySeconds);

    public void Clear() => _loadedAt = double.NaN;

    public bool IsLoaded(double now) => Pending && now >= _loadedAt;
}
