namespace Engine.Rendering;

/// <summary>Layers drawn after the scene, in this order, around the overlays.</summary>
public enum DrawLayer
{
    BelowOverlays = 0,
    Overlay = 1,
    AboveOverlays = 2,
}
