using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Draws the scene's UI and turns pointer and keys into button presses: a click is a press and a
/// release on the same button; Tab and Shift+Tab move the focus, Enter or Space presses the focused one.
/// While a modal panel is shown only the buttons it holds can be reached.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly HookGuard _guard;

    // Buttons of every live object, in object order (the focus order), kept as the world adds and destroys objects.
    private readonly List<ButtonElement> _buttons = [];
    private readonly ClickTracker<ButtonElement> _clicks = new();

    // Modal panels of every live object, in object order; the last shown one holds the input.
    private readonly List<PanelElement> _modals = [];
    private readonly ModalFocus _modalFocus = new();
    private PanelElement? _modalSeen;

    internal UiSystem(World world, HookGuard guard)
    {
        _world = world;
        _guard = guard;
        world.Added += Track;
        world.Destroyed += Forget;
    }

    public UiTheme Theme { get; set; } = new();

    /// <summary>What a scene that names no background is cleared to.</summary>
    public static readonly Rgba DefaultBackground = new(0x12, 0x16, 0x1f);

    public Rgba Background { get; set; } = DefaultBackground;

    /// <summary>The button that keyboard focus is on, if any.</summary>
    public ButtonElement? Focused { get; private set; }

    /// <summary>The topmost shown modal panel, if any: nothing outside it can be reached.</summary>
    public PanelElement? ActiveModal
    {
        get
        {
            for (var i = _modals.Count - 1; i >= 0; i--)
            {
                if (IsShownModal(_modals[i]))
                {
                    return _modals[i];
                }
            }
            return null;
        }
    }

    /// <summary>Buttons that can be pressed now, in drawing order (the focus order).</summary>
    public IEnumerable<ButtonElement> PressableButtons
    {
        get
        {
            var modal = ActiveModal;
            return _buttons.Where(b => IsPressable(b, modal));
        }
    }

    /// <summary>The topmost pressable button under a canvas point.</summary>
    public ButtonElement? ButtonAt(float x, float y)
    {
        // Runs every frame the pointer is on the canvas: walk the buttons from the top, no allocation.
        var modal = ActiveModal;
        var buttons = _buttons;
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (IsPressable(b, modal) && b.Rect.Contains(x, y))
            {
                return b;
            }
        }
        return null;
    }

    private static bool IsPressable(ButtonElement b, PanelElement? modal) =>
        b.CanPress && !b.Owner.IsDestroyRequested && (modal is null || IsWithin(b.Owner, modal.Owner));

    private static bool IsShownModal(PanelElement p) => p.Modal && p.IsVisible && !p.Owner.IsDestroyRequested;

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An overlay took this frame's input: a press begun before it cannot end as a click after it.</summary>
    internal void InputTakenByOverlay() => _clicks.Reset();

    internal void HandleInput(FrameInput input)
    {
        FollowModal();
        if (Focused is not null && !IsPressable(Focused, _modalSeen))
        {
            Focused = null;
        }
        _clicks.Track(input, p => ButtonAt(p.X, p.Y), Press);
        if (FocusCycle.TakeStep(input) is not 0 and var step)
        {
            MoveFocus(step);
        }
        if (Focused is { CanPress: true } focused && FocusCycle.TakePress(input))
        {
            Press(focused);
        }
    }

    // A modal panel that came up takes the focus and the pointer's press; one that went gives the focus back.
    private void FollowModal()
    {
        var modal = ActiveModal;
        if (modal == _modalSeen)
        {
            return;
        }
        _modalSeen = modal;
        Focused = _modalFocus.Follow(modal, IsShownModal, Focused);
        _clicks.Reset();
    }

    /// <summary>Runs the button's calls in order; a call that throws is logged and the rest still run.</summary>
    public void Press(ButtonElement button)
    {
        if (!button.CanPress)
        {
            return;
        }
        foreach (var call in button.Calls)
        {
            if (call.Target.Owner.IsDestroyed)
            {
                continue;
            }
            _guard.Run(call.Target, $"button '{button.Owner.Name}' call {call.Method.Name}", call.Invoke);
        }
    }

    private void MoveFocus(int step)
    {
        var buttons = PressableButtons.ToList();
        var next = FocusCycle.Next(buttons, Focused is null ? -1 : buttons.IndexOf(Focused), step, _ => true);
        Focused = next < 0 ? null : buttons[next];
    }

    private void Track(IReadOnlyList<SceneObject> added)
    {
        foreach (var o in added)
        {
            if (o.Element<ButtonElement>() is { } button)
            {
                _buttons.Add(button);
            }
            if (o.Element<PanelElement>() is { Modal: true } panel)
            {
                _modals.Add(panel);
            }
        }
    }

    private void Forget(IReadOnlyList<SceneObject> gone)
    {
        _buttons.RemoveAll(b => b.Owner.IsDestroyed);
        _modals.RemoveAll(p => p.Owner.IsDestroyed);
        foreach (var o in gone)
        {
            if (Focused?.Owner == o)
            {
                Focused = null;
            }
            if (o.Element<ButtonElement>() is { } button)
            {
                _clicks.Forget(button);
                _modalFocus.Forget(button);
            }
        }
    }

    internal void Draw(IRenderer renderer)
    {
        // A panel shown after this frame's input step draws without a focus ring beneath it.
        FollowModal();
        renderer.FillRect(Canvas.Bounds, Background);
        foreach (var o in _world.AllObjects)
        {
            if (!o.IsActive)
            {
                continue;
            }
            // By index: the list is read through its interface, whose enumerator would be made anew for every object every frame.
            var elements = o.Elements;
            for (var i = 0; i < elements.Count; i++)
            {
                var element = elements[i];
                if (element is ButtonElement b)
                {
                    var hovered = b == _clicks.Hovered;
                    b.Draw(renderer, Theme, new UiState(hovered, hovered && b == _clicks.Pressed, b == Focused));
                }
                else if (element is UiElement e)
                {
                    e.Draw(renderer, Theme, default);
                }
            }
        }
    }
}
