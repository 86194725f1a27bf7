namespace Services.Ads;

/// <summary>A request for an ad. Ours carries no keywords, extras or other options.</summary>
public sealed class AdRequest
{
    internal AdRequest()
    {
    }
}
