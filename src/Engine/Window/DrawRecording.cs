using Engine.Rendering;

namespace Engine.Window;

/// <summary>
/// Records a frame's drawing instead of drawing it, so the window can tell whether anything changed
/// and leave an unchanged picture on screen instead of drawing it again. Text is measured by the
/// real renderer, so layout is the same as when drawing directly.
/// </summary>
internal sealed class DrawRecording(IRenderer measure) : IRenderer
{
    private List<DrawOp> _ops = [];
    private List<DrawOp> _previous = [];

    /// <summary>Starts a new frame; the last one is kept to compare with.</summary>
    public void BeginFrame()
    {
        (_previous, _ops) = (_ops, _previous);
        _ops.Clear();
    }

    /// <summary>True when this frame's calls are exactly the last frame's.</summary>
    public bool SameAsLastFrame() => _ops.Count == _previous.Count && _ops.SequenceEqual(_previous);

    /// <summary>The texts of this frame, in drawing order.</summary>
    public IEnumerable<string> Texts => _ops.Where(op => op.Kind == DrawOpKind.Text).Select(op => op.Text!);

    public void ReplayOnto(IRenderer renderer)
    {
        foreach (var op in _ops)
        {
            switch (op.Kind)
            {
                case DrawOpKind.Fill:
                    renderer.FillRect(op.Rect, op.Colour);
                    break;
                case DrawOpKind.RoundedFill:
                    renderer.FillRoundedRect(op.Rect, op.Value, op.Colour);
                    break;
                case DrawOpKind.Stroke:
                    renderer.StrokeRect(op.Rect, op.Value, op.Colour);
                    break;
                case DrawOpKind.Text:
                    renderer.DrawText(op.Text!, op.Rect.X, op.Rect.Y, op.Value, op.Colour);
                    break;
                case DrawOpKind.Image:
                    renderer.DrawImage(op.Text!, op.Rect, op.Colour);
                    break;
                case DrawOpKind.BeginClip:
                    renderer.BeginClip(op.Rect);
                    break;
                case DrawOpKind.EndClip:
                    renderer.EndClip();
                    break;
            }
        }
    }

    public void FillRect(RectF rect, Rgba colour) => _ops.Add(new(DrawOpKind.Fill, rect, 0, colour, null));

    public void FillRoundedRect(RectF rect, float radius, Rgba colour) => _ops.Add(new(DrawOpKind.RoundedFill, rect, radius, colour, null));

    public void StrokeRect(RectF rect, float thickness, Rgba colour) => _ops.Add(new(DrawOpKind.Stroke, rect, thickness, colour, null));

    public void DrawText(string text, float x, float y, float size, Rgba colour) => _ops.Add(new(DrawOpKind.Text, new RectF(x, y, 0, 0), size, colour, text));

    public (float Width, float Height) MeasureText(string text, float size) => measure.MeasureText(text, size);

    public void DrawImage(string assetPath, RectF rect, Rgba tint) => _ops.Add(new(DrawOpKind.Image, rect, 0, tint, assetPath));

    public void BeginClip(RectF rect) => _ops.Add(new(DrawOpKind.BeginClip, rect, 0, default, null));

    public void EndClip() => _ops.Add(new(DrawOpKind.EndClip, default, 0, default, null));
}
