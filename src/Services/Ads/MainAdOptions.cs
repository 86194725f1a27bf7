namespace Services.Ads;

/// <summary>How the simulated main ad service behaves; tests change these to reach every outcome.</summary>
public sealed class MainAdOptions
{
    /// <summary>Engine seconds between a load request and the ad being loaded.</summary>
    public double LoadLatencySeconds { get; set; } = 0.6;

    /// <summary>Whether a request with a well-formed unit id gets an ad. Read when the load starts.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>False: the interstitial's closed event is raised on a thread-pool thread, as the phone's service does.</summary>
    public bool ClosedEventOnMainThread { get; set; }

    /// <summary>Real milliseconds before the start-up callback runs on a thread-pool thread.</summary>
    public int InitializeLatencyMilliseconds { get; set; } = 30;
}
