using Device;
using Engine.Runtime;
using ModInstaller.Config;
using Services.Ads;

namespace ModInstaller.Ads;

/// <summary>
/// Holds the one banner at the bottom of the screen for the app's whole life. Its object is the only
/// one kept across scene loads, so it also serves the back key on every screen and re-arms the rate
/// prompt once per launch.
/// </summary>
public sealed class AdmobBannerAds : Component
{
    /// <summary>The tag that marks banner holder objects in scene data.</summary>
    public const string HolderTag = "BannerAdmob";

    private BannerView? admobBanner;

    /// <summary>The banner view this holder made, if any; for tests.</summary>
    internal BannerView? Banner => admobBanner;

    protected override void OnCreated()
    {
        // A holder arriving with a later scene finds the first one and removes itself; the engine
        // carries that out before this frame ends, so it never gets a first frame.
        if (Runtime.World.FindAllWithTag(HolderTag).Count >= 2)
        {
            Owner.Destroy();
        }
        Owner.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        // On purpose: in the main screen's first frame, just after the defaults are stored, so a remote
        // banner id only ever reaches the settings (pinned by RemoteBannerIdTests).
        RequestBannerAd();
        Runtime.Settings.SetInt(SettingKeys.isOpen, 0);
    }

    protected override void OnFrame()
    {
        if (!Runtime.BackKeyDown)
        {
            return;
        }
        var b = Runtime.Scenes.ActiveBuildIndex;
        if (b == SceneIndices.Main)
        {
            Runtime.App.Quit();
        }
        else if (b != SceneIndices.BackKeyIgnored)
        {
            // On the loading screen this names index -1: the engine logs it and the screen stays.
            Runtime.Scenes.Load(b - 1);
        }
    }

    protected override void OnDestroyed() => admobBanner?.Destroy();

    /// <summary>Creates the bottom banner for the stored banner unit id and loads it.</summary>
    public void RequestBannerAd()
    {
        var unitId = Runtime.Settings.GetString(SettingKeys.BannerID);
        admobBanner = Runtime.Registry.Get<MainAdService>().CreateBanner(unitId, AdSize.SmartBanner, AdPosition.Bottom);
        var request = new AdRequestBuilder().Build();
        admobBanner.LoadAd(request);
    }
}
