namespace ModInstaller.Config;

/// <summary>Scene build indices the code relies on.</summary>
public static class SceneIndices
{
    /// <summary>The main screen: the loading screen leads here and the back key quits here.</summary>
    public const int Main = 1;

    /// <summary>Screens on which a closed interstitial is replaced by a new one at once.</summary>
    public const int RefreshInterstitialA = 6;

    public const int RefreshInterstitialB = 7;

    /// <summary>The screen on which the back key does nothing.</summary>
    public const int BackKeyIgnored = 8;
}
