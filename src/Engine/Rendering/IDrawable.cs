namespace Engine.Rendering;

/// <summary>Something drawn every frame above the scene (banner, overlay, toast).</summary>
public interface IDrawable
{
    /// <param name="time">Engine time in seconds, for things that animate or expire.</param>
    void Draw(IRenderer renderer, double time);
}
