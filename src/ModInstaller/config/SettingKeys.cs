namespace ModInstaller.Config;

/// <summary>The stored-settings keys the subsystems share.</summary>
public static class SettingKeys
{
    /// <summary>Text: the banner ad unit identifier.</summary>
    public const string BannerID = "BannerID";

    /// <summary>Text: the interstitial ad unit identifier.</summary>
    public const string InterstitialID = "InterstitialID";

    /// <summary>Integer: 0 until a rate prompt has been scheduled in this launch.</summary>
    public const string isOpen = "isOpen";
}
