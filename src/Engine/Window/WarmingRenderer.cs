using Engine.Rendering;

namespace Engine.Window;

/// <summary>
/// Draws nothing, but makes what drawing the same things would make: the text atlases and measured
/// texts of every text drawn or measured, at the window's scale, and the textures of pictures.
/// </summary>
internal sealed class WarmingRenderer(RaylibRenderer renderer) : IRenderer
{
    public void FillRect(RectF rect, Rgba colour)
    {
    }

    public void FillRoundedRect(RectF rect, float radius, Rgba colour)
    {
    }

    public void StrokeRect(RectF rect, float thickness, Rgba colour)
    {
    }

    // Measuring picks (and if need be builds) the atlas that drawing this text would use.
    public void DrawText(string text, float x, float y, float size, Rgba colour) => renderer.MeasureText(text, size);

    public (float Width, float Height) MeasureText(string text, float size) => renderer.MeasureText(text, size);

    public void DrawImage(string assetPath, RectF rect, Rgba tint) => renderer.LoadImage(assetPath);

    public void BeginClip(RectF rect)
    {
    }

    public void EndClip()
    {
    }
}
