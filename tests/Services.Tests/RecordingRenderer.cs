using Engine.Rendering;

namespace Services.Tests;

/// <summary>Keeps the texts and filled rectangles drawn, measuring text like the headless renderer.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public List<(string Text, float X, float Y, float Size)> Texts { get; } = [];

    public List<RectF> Fills { get; } = [];

    public List<(RectF Rect, Rgba Colour)> Strokes { get; } = [];

    public IEnumerable<string> Strings => Texts.Select(t => t.Text);

    public void Clear()
    {
        Texts.Clear();
        Fills.Clear();
    }

    public void FillRect(RectF rect, Rgba colour) => Fills.Add(rect);

    public void FillRoundedRect(RectF rect, float radius, Rgba colour) => Fills.Add(rect);

    public void StrokeRect(RectF rect, float thickness, Rgba colour) => Strokes.Add((rect, colour));

    public void DrawText(string text, float x, float y, float size, Rgba colour) => Texts.Add((text, x, y, size));

    public (float Width, float Height) MeasureText(string text, float size) => (text.Length * size * 0.55f, size);

    public void DrawImage(string assetPath, RectF rect, Rgba tint)
    {
    }

    public void BeginClip(RectF rect)
    {
    }

    public void EndClip()
    {
    }
}
