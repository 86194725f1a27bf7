namespace Engine.Window.X11;

/// <summary>A rectangle of the desktop in its pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}
