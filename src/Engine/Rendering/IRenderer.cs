namespace Engine.Rendering;

/// <summary>
/// Drawing in logical canvas units. The window maps these to pixels; headless runs use a renderer
/// that draws nothing but still measures text, so layout code behaves the same.
/// </summary>
public interface IRenderer
{
    void FillRect(RectF rect, Rgba colour);

    void FillRoundedRect(RectF rect, float radius, Rgba colour);

    void StrokeRect(RectF rect, float thickness, Rgba colour);

    /// <summary>Draws one line of text with its top-left corner at (x, y).</summary>
    void DrawText(string text, float x, float y, float size, Rgba colour);

    /// <summary>Width and height of one line of text at that size.</summary>
    (float Width, float Height) MeasureText(string text, float size);

    /// <summary>Draws an image file (path under the packaged assets) stretched into the rectangle.</summary>
    void DrawImage(string assetPath, RectF rect, Rgba tint);

    /// <summary>Restricts drawing to a rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF rect);

    void EndClip();
}
