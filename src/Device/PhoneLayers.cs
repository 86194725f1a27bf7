using Engine.Rendering;

namespace Device;

/// <summary>Where the phone's own surfaces draw among the engine's layers.</summary>
public static class PhoneLayers
{
    /// <summary>The banner ad: above the scene, beneath overlays such as a full-screen ad.</summary>
    public const DrawLayer Banner = DrawLayer.BelowOverlays;

    /// <summary>Toasts: above everything, as the phone's system draws them.</summary>
    public const DrawLayer Toast = DrawLayer.AboveOverlays;
}
