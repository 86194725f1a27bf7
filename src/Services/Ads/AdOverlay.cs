using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Services.Overlays;

namespace Services.Ads;

/// <summary>
/// A full-screen ad: its page, and a close button over it at the top right. A click on the button,
/// Escape (the back key) or Enter closes the ad.
/// </summary>
internal abstract class AdOverlay(UiSystem ui, Rgba closeFill) : IOverlay
{
    private readonly OverlayButton _close = new("Close", new RectF(Canvas.Width - 12 - 76, 12, 76, 44)) { Fill = closeFill };
    private readonly ClickTracker<OverlayButton> _clicks = new();

    public abstract bool IsShown { get; }

    public void HandleInput(FrameInput input, double time)
    {
        var closeClicked = false;
        _clicks.Track(input, p => !closeClicked && _close.Contains(p) ? _close : null, _ => closeClicked = true);
        if (closeClicked
            || input.TakeKey(Key.Escape)
            || input.TakeKey(Key.Enter))
        {
            Close(time);
        }
    }

    public void Draw(IRenderer renderer, double time)
    {
        DrawPage(renderer);
        _close.Draw(renderer, ui.Theme, focused: false, pressed: _clicks.Pressed is not null);
    }

    /// <summary>The user closed the ad (main thread, in the input step).</summary>
    protected abstract void Close(double time);

    protected abstract void DrawPage(IRenderer renderer);
}
