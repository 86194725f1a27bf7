using Engine.Rendering;

namespace TestSupport;

/// <summary>Keeps what was drawn; measures text like <see cref="NullRenderer"/>.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly NullRenderer _measure = new();

    public List<(string Text, float X, float Y, float Size)> Texts { get; } = [];

    /// <summary>Every filled rectangle, rounded or not.</summary>
    public List<RectF> Fills { get; } = [];

    public List<(RectF Rect, float Radius, Rgba Colour)> RoundedRects { get; } = [];

    public List<RectF> Clips { get; } = [];

    public List<(RectF Rect, Rgba Colour)> Strokes { get; } = [];

    public IEnumerable<string> Strings => Texts.Select(t => t.Text);

    public void Clear()
    {
        Texts.Clear();
        Fills.Clear();
        RoundedRects.Clear();
        Clips.Clear();
        Strokes.Clear();
    }

    public void FillRect(RectF rect, Rgba colour) => Fills.Add(rect);

    public void FillRoundedRect(RectF rect, float radius, Rgba colour)
    {
        Fills.Add(rect);
        RoundedRects.Add((rect, radius, colour));
    }

    public void StrokeRect(RectF rect, float thickness, Rgba colour) => Strokes.Add((rect, colour));

    public void DrawText(string text, float x, float y, float size, Rgba colour) => Texts.Add((text, x, y, size));

    public (float Width, float Height) MeasureText(string text, float size) => _measure.MeasureText(text, size);

    public void DrawImage(string assetPath, RectF rect, Rgba tint)
    {
    }

    public void BeginClip(RectF rect) => Clips.Add(rect);

    public void EndClip()
    {
    }
}
