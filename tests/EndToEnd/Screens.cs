using Engine.Rendering;

namespace EndToEnd;

/// <summary>
/// What a person can tell from a picture of the window: which screen is up (by the scene data's
/// layout), whether the banner strip, a toast, an ad, the folder picker or the rate prompt shows.
/// </summary>
internal sealed class Screens
{
    public const int Loading = 0;
    public const int Main = 1;

    /// <summary>The loading text's colour and its font size, from the loading scene.</summary>
    private readonly Rgba _loadingInk;

    public Screens(PublishedApp app)
    {
        Layouts = [.. Enumerable.Range(0, 9).Select(i => SceneLayout.Load(app.ScenesFolder, i))];
        _loadingInk = Layouts[Loading].Fill("LoadingText");
    }

    public IReadOnlyList<SceneLayout> Layouts { get; }

    public SceneLayout this[int buildIndex] => Layouts[buildIndex];

    /// <summary>True when the picture shows this screen and nothing over it (no prompt, ad or picker).</summary>
    public bool Shows(Screenshot shot, int buildIndex)
    {
        var layout = Layouts[buildIndex];
        if (!shot.Shows(4, 4, layout.Background))
        {
            return false;
        }
        foreach (var button in layout.VisibleButtons)
        {
            var fill = layout.Fill(button);
            var seen = shot.At(layout.PlainSpot(button).X, layout.PlainSpot(button).Y);
            if (!(Colours.Near(seen, fill) || Colours.NearHovered(seen, fill) || Colours.Near(seen, Colours.DisabledButton)))
            {
                return false;
            }
        }
        if (layout.Has("ProgressFill"))
        {
            // The guide's screens share one layout; how far the progress bar reaches tells them apart.
            var fill = layout.Rect("ProgressFill");
            var track = layout.Rect("ProgressTrack");
            var y = fill.Y + (fill.Height / 2);
            if (!shot.Shows(fill.Right - 3, y, layout.Fill("ProgressFill")))
            {
                return false;
            }
            if (fill.Right < track.Right - 6 && !shot.Shows(fill.Right + 3, y, layout.Fill("ProgressTrack")))
            {
                return false;
            }
        }
        if (buildIndex == Loading)
        {
            return LoadingText(shot) is not null;
        }
        return true;
    }

    /// <summary>Whether a screen's button shows in its own fill, i.e. it can be pressed (a held-back one is grey).</summary>
    public bool Enabled(Screenshot shot, int buildIndex, string button)
    {
        var layout = Layouts[buildIndex];
        var (x, y) = layout.PlainSpot(button);
        var seen = shot.At(x, y);
        return Colours.Near(seen, layout.Fill(button)) || Colours.NearHovered(seen, layout.Fill(button));
    }

    /// <summary>
    /// Whether the focus ring shows along the middle of a button's top edge: bright, or dimmed as it
    /// would be under the rate prompt's backdrop.
    /// </summary>
    public bool FocusRing(Screenshot shot, int buildIndex, string button, bool dimmed = false)
    {
        var layout = Layouts[buildIndex];
        var r = layout.Rect(button);
        var ring = dimmed ? Colours.Over(layout.Fill("RateWindow"), Colours.Focus) : Colours.Focus;
        var band = new RectF(r.X + (r.Width / 3), r.Y - 4, r.Width / 3, 4);
        return shot.Count(band, c => Colours.Near(c, ring, dimmed ? 12 : 40)) >= 8;
    }

    /// <summary>The canvas extent of the loading text's ink, or null when it does not show.</summary>
    public (float Left, float Right)? LoadingText(Screenshot shot)
    {
        var rect = Layouts[Loading].Rect("LoadingText");
        var ink = _loadingInk;
        var extent = shot.Extent(rect, c => Colours.Near(c, ink, 40));
        return extent;
    }

    /// <summary>The banner strip along the bottom edge of the canvas, away from its badge and text.</summary>
    public static bool BannerShown(Screenshot shot) =>
        shot.Shows(3, Canvas.Height - 25, Colours.BannerStrip)
        && shot.Shows(Canvas.Width - 12, Canvas.Height - 40, Colours.BannerStrip)
        && shot.Shows(Canvas.Width - 12, Canvas.Height - 6, Colours.BannerStrip);

    // The toast's box: its bottom 24 above the 50 high banner strip, its corners rounded by 18, its
    // text 18 in from the sides.
    private const float ToastBottom = 640 - 50 - 24;
    private const float ToastRadius = 18;
    private const float ToastPaddingX = 18;

    /// <summary>The toast's box just above the banner strip, drawn over a known colour.</summary>
    public static bool ToastShown(Screenshot shot, Rgba below) =>
        shot.Shows(Canvas.Width / 2, ToastBottom - 3, Colours.ToastOver(below), 6)
        && shot.Shows((Canvas.Width / 2) - 40, ToastBottom - 3, Colours.ToastOver(below), 6);

    /// <summary>The toast's box on screen, found by its colour from the sides inwards; null when none shows.</summary>
    public static RectF? ToastBox(Screenshot shot, Rgba below)
    {
        var colour = Colours.ToastOver(below);
        bool Toast(float x, float y) => shot.Shows(x, y, colour, 6);
        // Above the rounded corners, where the box's sides run straight.
        var y = ToastBottom - ToastRadius;
        if (!Toast(Canvas.Width / 2, ToastBottom - 3))
        {
            return null;
        }
        var left = 0f;
        while (left < Canvas.Width / 2 && !Toast(left, y))
        {
            left += 0.5f;
        }
        var right = Canvas.Width;
        while (right > Canvas.Width / 2 && !Toast(right - 0.5f, y))
        {
            right -= 0.5f;
        }
        // Up the left padding, which text never reaches.
        var x = left + (ToastPaddingX / 2);
        var top = y;
        while (top > 0 && Toast(x, top - 0.5f))
        {
            top -= 0.5f;
        }
        return new RectF(left, top, right - left, ToastBottom - top);
    }

    /// <summary>Light text pixels in the toast box's side padding: text that runs past its edges.</summary>
    public static int InkInToastPadding(Screenshot shot, RectF box)
    {
        static bool Ink(Rgba c) => c.R > 150 && c.G > 150 && c.B > 150;
        var inner = box.Inset(ToastRadius / 2);
        var band = ToastPaddingX - 6;
        return shot.Count(new RectF(box.X + 2, inner.Y, band, inner.Height), Ink)
            + shot.Count(new RectF(box.Right - 2 - band, inner.Y, band, inner.Height), Ink);
    }

    /// <summary>The toast area shows the plain colour under it: no toast.</summary>
    public static bool NoToast(Screenshot shot, Rgba below) =>
        shot.Shows(Canvas.Width / 2, ToastBottom - 3, below, 4);

    /// <summary>The main ad service's full-screen ad covers the canvas, the banner strip included.</summary>
    public static bool InterstitialShown(Screenshot shot) => Covered(shot, Colours.InterstitialPage);

    /// <summary>The fallback ad service's full-screen ad covers the canvas.</summary>
    public static bool FallbackShown(Screenshot shot) => Covered(shot, Colours.FallbackPage);

    public static bool AnyAdShown(Screenshot shot) => InterstitialShown(shot) || FallbackShown(shot);

    public static bool PickerShown(Screenshot shot) =>
        shot.Shows(300, 30, Colours.PickerPage)
        && shot.Shows(Canvas.Width / 2, 579, Colours.PickerPage)
        && shot.Shows(Canvas.Width / 2, Canvas.Height - 6, Colours.PickerPage);

    /// <summary>How many folder rows the picker lists, counted by their folder glyphs from the top.</summary>
    public static int PickerRows(Screenshot shot)
    {
        var n = 0;
        while (n < 10 && shot.Shows(PickerLayout.GlyphSpot(n).X, PickerLayout.GlyphSpot(n).Y, Colours.PickerFolderGlyph, 16))
        {
            n++;
        }
        return n;
    }

    /// <summary>The rate prompt's card over the dimmed main screen.</summary>
    public bool RatePromptShown(Screenshot shot)
    {
        var main = Layouts[Main];
        var card = main.Rect("RateCard");
        var no = main.Rect("RateNo");
        var dim = Colours.Over(main.Fill("RateWindow"), main.Background);
        var yes = main.PlainSpot("RateYes");
        return shot.Shows(card.X + 6, (no.Bottom + card.Bottom) / 2, main.Fill("RateCard"))
            && shot.Shows(yes.X, yes.Y, main.Fill("RateYes"))
            && shot.Shows(4, 4, dim);
    }

    private static bool Covered(Screenshot shot, Rgba page) =>
        shot.Shows(8, 100, page)
        && shot.Shows(Canvas.Width / 2, Canvas.Height - 20, page)
        && shot.Shows(4, Canvas.Height - 4, page)
        && shot.Shows(Canvas.Width - 4, Canvas.Height / 2, page);
}
