namespace Engine.Rendering;

/// <summary>A rectangle in logical canvas units (origin top-left, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(float px, float py) => px >= X && px < Right && py >= Y && py < Bottom;

    public RectF Inset(float by) => new(X + by, Y + by, Width - 2 * by, Height - 2 * by);
}
