using Engine.Input;

namespace Services.Overlays;

/// <summary>
/// Turns pointer input into clicks the way the scene's buttons do: a press and a release on the same
/// target, in one frame or across several.
/// </summary>
internal sealed class ClickTracker<T>
    where T : class
{
    private T? _pressedOn;

    /// <summary>The target held down, for drawing it pressed.</summary>
    public T? Pressed => _pressedOn;

    /// <returns>The target clicked in this frame, or null.</returns>
    public T? Track(FrameInput input, Func<(float X, float Y), T?> hitTest)
    {
        var under = input.Pointer is { } p ? hitTest(p) : null;
        if (input.PointerPressed)
        {
            _pressedOn = under;
        }
        if (!input.PointerReleased)
        {
            return null;
        }
        var target = _pressedOn;
        _pressedOn = null;
        return target is not null && EqualityComparer<T>.Default.Equals(target, under) ? target : null;
    }

    public void Reset() => _pressedOn = null;
}
