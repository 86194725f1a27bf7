using Engine.Rendering;

namespace Engine.Window;

/// <summary>One recorded drawing call; two frames with equal calls look the same.</summary>
internal readonly record struct DrawOp(DrawOpKind Kind, RectF Rect, float Value, Rgba Colour, string? Text);
