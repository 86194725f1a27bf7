namespace Services.Ads;

public enum AdSizeKind
{
    /// <summary>A size given in canvas units.</summary>
    Fixed,

    /// <summary>Full width; the height is chosen by the service from the canvas height.</summary>
    SmartBanner,
}
