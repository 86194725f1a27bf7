namespace Engine.Tests.Json;

/// <summary>Shaped like the app's ad configuration record.</summary>
public sealed record TestAdConfig(string? BannerID, string? InterstitialID);
