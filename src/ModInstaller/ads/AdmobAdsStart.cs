using Engine.Runtime;
using ModInstaller.Config;
using Services.Ads;

namespace ModInstaller.Ads;

/// <summary>
/// Starts the two ad services in its first frame: the fallback service first, then the main one.
/// Nothing waits for either; ad requests go out whether or not start-up has finished.
/// </summary>
public sealed class AdmobAdsStart : Component
{
    protected override void OnFirstFrame()
    {
        var config = Runtime.Registry.Get<AppConfig>();
        Runtime.Registry.Get<FallbackAdService>().Initialize(config.FallbackGameId, testMode: false);
        Runtime.Registry.Get<MainAdService>().Initialize(OnAdsInitialized);
    }

    /// <summary>The main service's start-up callback; the app needs nothing from it.</summary>
    private void OnAdsInitialized(AdInitStatus initStatus)
    {
    }
}
