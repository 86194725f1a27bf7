using Engine.Input;

namespace Engine.Rendering;

/// <summary>
/// A modal layer above the scene (an interstitial, the folder picker). While shown it gets the frame's
/// input before the scene does, and the scene gets none: pointer, keys and the back key are swallowed.
/// </summary>
public interface IOverlay : IDrawable
{
    bool IsShown { get; }

    /// <summary>Called on the main thread in the input step, only while shown, topmost overlay only.</summary>
    void HandleInput(FrameInput input, double time);
}
