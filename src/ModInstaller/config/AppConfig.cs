namespace ModInstaller.Config;

/// <summary>
/// The build settings as one value the components read from their runtime, so tests can point the
/// app at a local server without rebuilding it. The app itself always runs with <see cref="FromBuild"/>.
/// </summary>
public sealed record AppConfig(
    string PackageIdentifier,
    string DefaultBannerId,
    string DefaultInterstitialId,
    string AdConfigUrl,
    string FallbackGameId,
    string PolicyUrl,
    string PublisherName)
{
    public static AppConfig FromBuild { get; } = new(
        BuildSettings.PackageIdentifier,
        BuildSettings.DefaultBannerId,
        BuildSettings.DefaultInterstitialId,
        BuildSettings.AdConfigUrl,
        BuildSettings.FallbackGameId,
        BuildSettings.PolicyUrl,
        BuildSettings.PublisherName);
}
