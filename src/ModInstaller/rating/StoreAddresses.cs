namespace ModInstaller.Rating;

/// <summary>The store app's addresses the rating and link buttons open.</summary>
internal static class StoreAddresses
{
    public static string AppPage(string packageId) => "market://details?id=" + packageId;

    /// <summary>The publisher's other apps; the name goes in as it is, spaces included.</summary>
    public static string PublisherSearch(string publisherName) => "market://search?q=pub:" + publisherName;
}
