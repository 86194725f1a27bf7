namespace Engine.Input;

/// <summary>
/// What the user did in one frame, in logical canvas units. Consumers take what they use, so
/// an overlay that handles a key or a click hides it from the scene below.
/// </summary>
public sealed class FrameInput
{
    private readonly HashSet<Key> _pressed = [];
    private readonly List<PointerEvent> _pointerEvents = [];

    /// <summary>Pointer position on the canvas, or null when outside it (letterbox bars, outside the window).</summary>
    public (float X, float Y)? Pointer { get; set; }

    /// <summary>Primary button held this frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Primary button went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Primary button went up this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>
    /// Every press and release of the frame, in order, however close together: a tap that went down
    /// and up between two frames is both. Without any added, the one press and release the flags
    /// above tell of, at <see cref="Pointer"/>.
    /// </summary>
    public IReadOnlyList<PointerEvent> PointerEvents =>
        _pointerEvents.Count > 0 || !(PointerPressed || PointerReleased) ? _pointerEvents : FromFlags();

    /// <summary>Mouse wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    public bool ShiftHeld { get; set; }

    /// <summary>Keys that went down this frame and have not been taken yet.</summary>
    public IReadOnlyCollection<Key> Pressed => _pressed;

    public void Press(Key key) => _pressed.Add(key);

    /// <summary>Adds the frame's next press or release; the flags then tell that there was one.</summary>
    public void AddPointerEvent(PointerEvent pointerEvent)
    {
        _pointerEvents.Add(pointerEvent);
        PointerPressed |= pointerEvent.Down;
        PointerReleased |= !pointerEvent.Down;
    }

    public bool IsPressed(Key key) => _pressed.Contains(key);

    /// <summary>True once if the key went down this frame; later callers see it as not pressed.</summary>
    public bool TakeKey(Key key) => _pressed.Remove(key);

    /// <summary>Hides the pointer's press and release from later consumers.</summary>
    public void TakePointer()
    {
        PointerPressed = false;
        PointerReleased = false;
        _pointerEvents.Clear();
        PointerHeld = false;
        Wheel = 0;
    }

    /// <summary>Takes everything: what a modal overlay does.</summary>
    public void TakeAll()
    {
        TakePointer();
        _pressed.Clear();
        Pointer = null;
    }

    private PointerEvent[] FromFlags() => (PointerPressed, PointerReleased) switch
    {
        (true, true) => [new(true, Pointer), new(false, Pointer)],
        (true, false) => [new(true, Pointer)],
        _ => [new(false, Pointer)],
    };
}
