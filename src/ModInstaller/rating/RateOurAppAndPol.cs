using Engine.Runtime;
using ModInstaller.Config;

namespace ModInstaller.Rating;

/// <summary>The buttons that leave the app: the store page, the privacy policy, the publisher's other apps.</summary>
public sealed class RateOurAppAndPol : Component
{
    public void AARateApp() => Runtime.App.OpenAddress(StoreAddresses.AppPage(Runtime.App.PackageId));

    public void AOnClickPolicyButton() => Runtime.App.OpenAddress(Runtime.Registry.Get<AppConfig>().PolicyUrl);

    public void AAMoreApp() => Runtime.App.OpenAddress(StoreAddresses.PublisherSearch(Runtime.Registry.Get<AppConfig>().PublisherName));
}
