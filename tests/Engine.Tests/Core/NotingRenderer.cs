using Engine.Rendering;

namespace Engine.Tests.Core;

/// <summary>Notes the texts (with their sizes) and pictures drawn; measures text like the headless renderer.</summary>
internal sealed class NotingRenderer : IRenderer
{
    public HashSet<(string Text, float Size)> Texts { get; } = [];

    public HashSet<string> Images { get; } = [];

    public void FillRect(RectF rect, Rgba colour)
    {
    }

    public void FillRoundedRect(RectF rect, float radius, Rgba colour)
    {
    }

    public void StrokeRect(RectF rect, float thickness, Rgba colour)
    {
    }

    public void DrawText(string text, float x, float y, float size, Rgba colour) => Texts.Add((text, size));

    public (float Width, float Height) MeasureText(string text, float size) => (text.Length * size * 0.55f, size);

    public void DrawImage(string assetPath, RectF rect, Rgba tint) => Images.Add(assetPath);

    public void BeginClip(RectF rect)
    {
    }

    public void EndClip()
    {
    }
}
