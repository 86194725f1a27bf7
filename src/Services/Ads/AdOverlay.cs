using Device;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Services.Overlays;

namespace Services.Ads;

/// <summary>
/// A full-screen ad: its page, and a close button over it at the top right, its one focus stop. A
/// click on the button, Escape (the back key) or Enter closes the ad, and so does Space once Tab
/// has put the focus on the button.
/// </summary>
internal abstract class AdOverlay(UiSystem ui, Rgba closeFill) : IOverlay
{
    private readonly OverlayButton _close = new("Close", new RectF(Canvas.Width - 12 - 76, 12, 76, 44)) { Fill = closeFill };
    private readonly ClickTracker<OverlayButton> _clicks = new();
    private bool _closeFocused;

    public abstract bool IsShown { get; }

    public void HandleInput(FrameInput input, double time)
    {
        if (FocusCycle.TakeStep(input) != 0)
        {
            _closeFocused = true;
        }
        var enter = input.IsPressed(Key.Enter);
        var closeClicked = false;
        _clicks.Track(input, p => !closeClicked && _close.Contains(p) ? _close : null, _ => closeClicked = true);
        if (closeClicked
            || input.TakeKey(PhoneKeys.Back)
            || (FocusCycle.TakePress(input) && (enter || _closeFocused)))
        {
            // The next ad shown in this place starts without the focus, as the first one did.
            _closeFocused = false;
            Close(time);
        }
    }

    public void Draw(IRenderer renderer, double time)
    {
        DrawPage(renderer);
        _close.Draw(renderer, ui.Theme, focused: _closeFocused, pressed: _clicks.Pressed is not null);
    }

    /// <summary>The user closed the ad (main thread, in the input step).</summary>
    protected abstract void Close(double time);

    protected abstract void DrawPage(IRenderer renderer);
}
