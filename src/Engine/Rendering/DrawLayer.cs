namespace Engine.Rendering;

/// <summary>Layers drawn after the scene, in this order.</summary>
public enum DrawLayer
{
    Banner = 0,
    Overlay = 1,
    Toast = 2,
}
