using Engine.Core;

namespace ModInstaller.Ads;

/// <summary>Placeholder until the ads subsystem lands.</summary>
public sealed class AdmobBannerAds : Component
{
}
