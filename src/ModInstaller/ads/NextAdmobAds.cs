using Engine.Runtime;
using ModInstaller.Config;
using Services.Ads;

namespace ModInstaller.Ads;

/// <summary>
/// Prepares an interstitial when its screen opens and shows it when a button asks, falling back to
/// the second ad service's placement. Ends with its screen, taking its interstitial with it.
/// </summary>
public sealed class NextAdmobAds : Component
{
    /// <summary>The second ad service's interstitial placement.</summary>
    public const string FallbackPlacement = "Interstitial_Android";

    private Interstitial? admobInterstitial;

    /// <summary>The current interstitial, if any; for tests.</summary>
    internal Interstitial? CurrentInterstitial => admobInterstitial;

    protected override void OnFirstFrame() => RequestInterstatitialAd();

    protected override void OnDestroyed()
    {
        // Before the first-frame request (a hidden object, or a screen left at once) there is nothing to free.
        if (admobInterstitial is { } ad)
        {
            ad.Destroy();
            ad.Closed -= HandleOnAdClosed;
        }
    }

    /// <summary>Creates an interstitial for the stored unit id, loads it and listens for its closing.</summary>
    public void RequestInterstatitialAd()
    {
        var unitId = Runtime.Settings.GetString(SettingKeys.InterstitialID);
        // A previous interstitial is dropped without being destroyed.
        admobInterstitial = Runtime.Registry.Get<MainAdService>().CreateInterstitial(unitId);
        admobInterstitial.LoadAd(new AdRequestBuilder().Build());
        admobInterstitial.Closed += HandleOnAdClosed;
    }

    /// <summary>Shows the main interstitial if loaded, else the fallback placement if ready, else nothing.</summary>
    public void ShowInterstitialAd()
    {
        if (admobInterstitial?.IsLoaded() == true)
        {
            admobInterstitial.Show();
            return;
        }
        var fallback = Runtime.Registry.Get<FallbackAdService>();
        if (fallback.IsReady())
        {
            fallback.Show(FallbackPlacement);
        }
    }

    /// <summary>
    /// The interstitial's closed event. The ad service may raise it on one of its own threads, so it
    /// only queues the work for the main thread (the queue is thread-safe; the runtime reference never changes).
    /// </summary>
    public void HandleOnAdClosed(object? sender, EventArgs args) =>
        Runtime.MainThread.Post(OnAdClosedOnMainThread, $"{nameof(NextAdmobAds)}.{nameof(HandleOnAdClosed)}", this);

    private void OnAdClosedOnMainThread()
    {
        // The screen may have been left between the event and this frame: a new ad would belong to no one.
        if (Owner.IsDestroyed || Owner.IsDestroyRequested)
        {
            return;
        }
        if (admobInterstitial is { } ad)
        {
            ad.Closed -= HandleOnAdClosed;
        }
        if (Runtime.Scenes.ActiveBuildIndex == SceneIndices.RefreshInterstitialA
            || Runtime.Scenes.ActiveBuildIndex == SceneIndices.RefreshInterstitialB)
        {
            RequestInterstatitialAd();
        }
    }
}
