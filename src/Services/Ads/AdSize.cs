using Device;
using Engine.Rendering;

namespace Services.Ads;

/// <summary>A banner's size in canvas units.</summary>
public sealed record AdSize
{
    public AdSize(float width, float height)
        : this(AdSizeKind.Fixed, width, height)
    {
        if (!(width > 0) || !(height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A banner size must be positive; got {width}x{height}.");
        }
    }

    private AdSize(AdSizeKind kind, float width, float height)
    {
        Kind = kind;
        Width = width;
        Height = height;
    }

    public AdSizeKind Kind { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>The full canvas width, as high as the canvas's banner strip (50 on ours).</summary>
    public static AdSize SmartBanner { get; } = new(AdSizeKind.SmartBanner, Canvas.Width, BannerStrip.Height);

    /// <summary>The classic 320x50 banner.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}
