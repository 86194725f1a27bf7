using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Draws the scene's UI and turns pointer and keys into button presses: a click is a press and a
/// release on the same button; Tab and Shift+Tab move the focus, Enter or Space presses the focused one.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly HookGuard _guard;

    // Buttons of every live object, in object order (the focus order), kept as the world adds and destroys objects.
    private readonly List<ButtonElement> _buttons = [];
    private readonly ClickTracker<ButtonElement> _clicks = new();

    internal UiSystem(World world, HookGuard guard)
    {
        _world = world;
        _guard = guard;
        world.Added += Track;
        world.Destroyed += Forget;
    }

    public UiTheme Theme { get; set; } = new();

    public Rgba Background { get; set; } = new(0x12, 0x16, 0x1f);

    /// <summary>The button that keyboard focus is on, if any.</summary>
    public ButtonElement? Focused { get; private set; }

    /// <summary>Buttons that can be pressed now, in drawing order (the focus order).</summary>
    public IEnumerable<ButtonElement> PressableButtons => _buttons.Where(IsPressable);

    /// <summary>The topmost pressable button under a canvas point.</summary>
    public ButtonElement? ButtonAt(float x, float y)
    {
        // Runs every frame the pointer is on the canvas: walk the buttons from the top, no allocation.
        var buttons = _buttons;
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (IsPressable(b) && b.Rect.Contains(x, y))
            {
                return b;
            }
        }
        return null;
    }

    private static bool IsPressable(ButtonElement b) => b.CanPress && !b.Owner.IsDestroyRequested;

    internal void HandleInput(FrameInput input)
    {
        if (Focused is not null && !Focused.CanPress)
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
        }
    }

    private void Forget(IReadOnlyList<SceneObject> gone)
    {
        _buttons.RemoveAll(b => b.Owner.IsDestroyed);
        foreach (var o in gone)
        {
            if (Focused?.Owner == o)
            {
                Focused = null;
            }
            if (o.Element<ButtonElement>() is { } button)
            {
                _clicks.Forget(button);
            }
        }
    }

    internal void Draw(IRenderer renderer)
    {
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
