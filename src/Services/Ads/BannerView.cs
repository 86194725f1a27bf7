using Device;
using Engine.Rendering;

namespace Services.Ads;

/// <summary>
/// A banner strip of the main ad service. It draws itself once loaded and until destroyed; before
/// that, and after a failed load, nothing shows.
/// </summary>
public sealed class BannerView : IDrawable
{
    private static readonly Rgba StripFill = new(0xf4, 0xf4, 0xf0);
    private static readonly Rgba StripBorder = new(0x9a, 0x9a, 0x90);

    // No text is smaller, so a strip's fine print stays readable.
    private const float SmallestText = 12;

    private readonly MainAdService _service;
    private readonly AdLoadState _load = new();

    internal BannerView(MainAdService service, string unitId, AdSize size, AdPosition position)
    {
        _service = service;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True once the latency has passed after a load that got an ad, until destroyed.</summary>
    public bool IsLoaded => !IsDestroyed && _load.IsLoaded(_service.Runtime.Clock.Time);

    /// <summary>Where the strip sits: centred, against the top or bottom edge of the canvas.</summary>
    public RectF Rect
    {
        get
        {
            var width = Math.Min(Size.Width, Canvas.Width);
            var x = (Canvas.Width - width) / 2;
            var y = Position == AdPosition.Top ? 0 : Canvas.Height - Size.Height;
            return new RectF(x, y, width, Size.Height);
        }
    }

    /// <summary>Requests an ad; a new request starts the load over.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            _service.Runtime.Log.Info($"A destroyed banner for '{UnitId}' was asked to load; ignored.");
            return;
        }
        _service.BeginLoad(_load, "banner", UnitId);
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        _load.Clear();
        _service.Runtime.RemoveDrawable(PhoneLayers.Banner, this);
        _service.Forget(this);
    }

    public void Draw(IRenderer renderer, double time)
    {
        if (!IsLoaded)
        {
            return;
        }
        var r = Rect;
        renderer.FillRect(r, StripFill);
        var borderY = Position == AdPosition.Top ? r.Bottom - 1 : r.Y;
        renderer.FillRect(new RectF(r.X, borderY, r.Width, 1), StripBorder);

        var badge = new RectF(r.X + 8, r.Y + ((r.Height - 16) / 2), 26, 16);
        TestAdLook.DrawBadge(renderer, badge, 3, 12);

        var textX = badge.Right + 8;
        var textWidth = r.Right - 8 - textX;
        var small = r.Height < 40;
        var title = Overlays.OverlayText.ElideEnd(renderer, "Test ad · banner", small ? SmallestText : 13, textWidth);
        if (small)
        {
            var line = Overlays.OverlayText.ElideEnd(renderer, $"{title}  {UnitId}", SmallestText, textWidth);
            renderer.DrawText(line, textX, r.Y + ((r.Height - SmallestText) / 2), SmallestText, TestAdLook.Ink);
            return;
        }
        renderer.DrawText(title, textX, r.Y + (r.Height / 2) - 16, 13, TestAdLook.Ink);
        renderer.DrawText(Overlays.OverlayText.ElideEnd(renderer, UnitId, SmallestText, textWidth), textX, r.Y + (r.Height / 2) + 2, SmallestText, TestAdLook.Muted);
    }
}
