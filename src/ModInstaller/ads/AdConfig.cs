namespace ModInstaller.Ads;

/// <summary>The remote ad configuration document: two ad unit identifiers by member name.</summary>
public sealed record AdConfig(string? BannerID, string? InterstitialID);
