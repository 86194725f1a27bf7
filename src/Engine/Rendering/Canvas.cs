namespace Engine.Rendering;

/// <summary>The phone-shaped logical canvas everything is laid out on, scaled into the window.</summary>
public static class Canvas
{
    public const float Width = 360;
    public const float Height = 640;
    public static RectF Bounds => new(0, 0, Width, Height);
}
