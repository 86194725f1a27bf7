using Engine.Rendering;

namespace ModInstaller.Tests.Screens;

/// <summary>
/// Stands in for the window's renderer and, for every text drawn, works out what it is drawn on: the
/// fills beneath it blended in drawing order. It notes each text whose contrast falls short of WCAG AA
/// for its size (all the app's text is bold), text under 12 units, and text drawn where an earlier
/// text shows through a see-through fill.
/// </summary>
internal sealed class ContrastRenderer : IRenderer
{
    public const float SmallestText = 12;

    private readonly NullRenderer _measure = new();
    private readonly List<(RectF Rect, Rgba Colour, bool IsText)> _drawn = [];
    private readonly Stack<RectF> _clips = new();

    private string _where = "";

    /// <summary>Every text drawn, so a test can tell that the states it meant to check were drawn.</summary>
    public List<string> Texts { get; } = [];

    public List<string> Problems { get; } = [];

    /// <summary>Starts a picture; <paramref name="where"/> names it in the problems found.</summary>
    public void BeginFrame(string where)
    {
        _where = where;
        _drawn.Clear();
        _clips.Clear();
    }

    public void FillRect(RectF rect, Rgba colour) => Fill(rect, colour);

    public void FillRoundedRect(RectF rect, float radius, Rgba colour) => Fill(rect, colour);

    public void StrokeRect(RectF rect, float thickness, Rgba colour)
    {
        // Focus rings and borders: lines round things, never under text.
    }

    public void DrawImage(string assetPath, RectF rect, Rgba tint) => _drawn.Add((Clip(rect), default, false));

    public void DrawText(string text, float x, float y, float size, Rgba colour)
    {
        if (text.Length == 0)
        {
            return;
        }
        Texts.Add(text);
        var box = Clip(new RectF(x, y, MeasureText(text, size).Width, size));
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }
        if (size < SmallestText)
        {
            Problems.Add($"{_where}: \"{text}\" is drawn at {size} units, under {SmallestText}.");
        }
        var needed = Engine.Rendering.Contrast.Needed(size, bold: true);
        var midY = box.Y + (box.Height / 2);
        foreach (var (px, py) in new[] { (box.X + 1, midY), (box.X + (box.Width / 2), midY), (box.Right - 1, midY) })
        {
            var (background, problem) = BackgroundAt(px, py);
            if (problem is not null)
            {
                Problems.Add($"{_where}: \"{text}\" {problem}.");
                break;
            }
            var ratio = Engine.Rendering.Contrast.Ratio(colour, background);
            if (ratio < needed)
            {
                Problems.Add($"{_where}: \"{text}\" ({size} units, {colour}) on {background}: {ratio:F2}:1, needs {needed}:1.");
                break;
            }
        }
        _drawn.Add((box, colour, true));
    }

    public (float Width, float Height) MeasureText(string text, float size) => _measure.MeasureText(text, size);

    public void BeginClip(RectF rect) => _clips.Push(Clip(rect));

    public void EndClip() => _clips.Pop();

    private void Fill(RectF rect, Rgba colour) => _drawn.Add((Clip(rect), colour, false));

    private RectF Clip(RectF rect)
    {
        if (_clips.Count == 0)
        {
            return rect;
        }
        var c = _clips.Peek();
        var x = Math.Max(rect.X, c.X);
        var y = Math.Max(rect.Y, c.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(rect.Right, c.Right) - x), Math.Max(0, Math.Min(rect.Bottom, c.Bottom) - y));
    }

    // From the last opaque fill under the point up: see-through fills blend over it; a picture or a
    // text in between means the background is not one colour.
    private (Rgba Colour, string? Problem) BackgroundAt(float x, float y)
    {
        var from = _drawn.FindLastIndex(d => !d.IsText && d.Colour.A == 255 && Contains(d.Rect, x, y));
        var colour = from < 0 ? Rgba.Black : _drawn[from].Colour;
        for (var i = from + 1; i < _drawn.Count; i++)
        {
            var (rect, c, isText) = _drawn[i];
            if (!Contains(rect, x, y))
            {
                continue;
            }
            if (isText)
            {
                return (colour, "is drawn where the text below it shows through");
            }
            if (c == default)
            {
                return (colour, "is drawn over a picture");
            }
            colour = Engine.Rendering.Contrast.Over(c, colour);
        }
        return (colour, null);
    }

    private static bool Contains(RectF r, float x, float y) => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom;
}
