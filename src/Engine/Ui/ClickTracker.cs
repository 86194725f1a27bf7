using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// Turns pointer input into clicks, for the scene's buttons and the overlays alike: a click is a
/// press and a release on the same target, in one frame or across several; one frame may hold many.
/// </summary>
public sealed class ClickTracker<T>
    where T : class
{
    /// <summary>The target pressed on and not yet released, for drawing it pressed.</summary>
    public T? Pressed { get; private set; }

    /// <summary>The target under the pointer in the latest tracked frame.</summary>
    public T? Hovered { get; private set; }

    /// <summary>
    /// Takes the frame's presses and releases in order, so two taps inside one frame are two clicks;
    /// each is hit-tested once the click before it has been handled.
    /// </summary>
    /// <param name="hitTest">The target at a canvas point, or null.</param>
    /// <param name="clicked">Called for each click, in order.</param>
    public void Track(FrameInput input, Func<(float X, float Y), T?> hitTest, Action<T> clicked)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(hitTest);
        ArgumentNullException.ThrowIfNull(clicked);
        foreach (var e in input.PointerEvents)
        {
            var at = e.At is { } point ? hitTest(point) : null;
            if (e.Down)
            {
                Pressed = at;
                continue;
            }
            var target = Pressed;
            Pressed = null;
            if (target is not null && EqualityComparer<T>.Default.Equals(target, at))
            {
                clicked(target);
            }
        }
        Hovered = input.Pointer is { } p ? hitTest(p) : null;
    }

    /// <summary>Forgets a target that went away, so a click never lands on it.</summary>
    public void Forget(T target)
    {
        if (EqualityComparer<T>.Default.Equals(Pressed, target))
        {
            Pressed = null;
        }
        if (EqualityComparer<T>.Default.Equals(Hovered, target))
        {
            Hovered = null;
        }
    }

    public void Reset()
    {
        Pressed = null;
        Hovered = null;
    }
}
