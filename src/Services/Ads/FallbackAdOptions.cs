namespace Services.Ads;

/// <summary>How the simulated fallback ad service behaves.</summary>
public sealed class FallbackAdOptions
{
    /// <summary>Engine seconds after start-up, and after each closed show, until an ad is ready.</summary>
    public double ReadyDelaySeconds { get; set; } = 1.0;

    /// <summary>The placements this game is set up with; others are never ready.</summary>
    public IReadOnlyList<string> Placements { get; set; } = ["Interstitial_Android"];
}
