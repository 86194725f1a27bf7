using System.Diagnostics.CodeAnalysis;

// The one exception to the naming rules. These names are what the scene files bind, what the
// stored settings and the phone's Java bridge are keyed by, and what the app's screens have always
// called them, so they stay spelled as they are: loadButton, onClickNo, _CallMod, _buttonDelay,
// admobBanner, admobInterstitial, versionInfo and the isOpen key break the casing rules; the
// spellings ZaderjkaButton, LoadText1, LoadScenen and RequestInterstatitialAd pass them and are
// named here so nobody "corrects" them.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:ModInstaller.Install.InstallOurMod.loadButton", Justification = "Bound by the scene data.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:ModInstaller.Install.InstallOurMod._CallMod", Justification = "Bound by the scene data.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:ModInstaller.Rating.OpenWindowRate.onClickNo", Justification = "Bound by the scene data.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:ModInstaller.Screens.ZaderjkaButton._buttonDelay", Justification = "Bound by the scene data.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:ModInstaller.Ads.AdmobBannerAds.admobBanner", Justification = "The banner holder's field as the screens know it.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:ModInstaller.Ads.NextAdmobAds.admobInterstitial", Justification = "The interstitial controller's field as the screens know it.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:ModInstaller.Install.AndroidVersion.versionInfo", Justification = "Named after the Java class it holds.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:ModInstaller.Config.SettingKeys.isOpen", Justification = "Named after the stored key.")]
