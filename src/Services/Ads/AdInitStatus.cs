namespace Services.Ads;

/// <summary>What the main ad service reports when its start-up completes.</summary>
/// <param name="IsReady">True when the service can serve ads.</param>
/// <param name="Description">A short human-readable note, for logs.</param>
public sealed record AdInitStatus(bool IsReady, string Description);
