using Engine.Input;
using Engine.Window.X11;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Reads this frame's mouse and keys from the window into canvas units.</summary>
internal static class WindowInput
{
    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.PageUp] = Key.PageUp,
        [KeyboardKey.PageDown] = Key.PageDown,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.Backspace] = Key.Backspace,
    };

    /// <param name="buttons">Where every press and release is read from; null: the window library's polling, which loses a press and release between two frames.</param>
    /// <returns>The frame's input, and whether the screenshot key (F12) went down.</returns>
    public static (FrameInput Input, bool ScreenshotKey) Sample(Letterbox layout, X11PointerButtons? buttons)
    {
        var screenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);
        var input = new FrameInput
        {
            ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
        };
        if (buttons is null)
        {
            input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.Wheel = Raylib.GetMouseWheelMove();
            input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        else
        {
            foreach (var e in buttons.Take())
            {
                input.AddPointerEvent(new PointerEvent(e.Down, FromPixels(layout, e.X, e.Y)));
            }
            input.PointerHeld = buttons.Held;
            input.Wheel = buttons.Wheel;
        }
        if (buttons is { Knows: true })
        {
            input.Pointer = buttons.Position is { } at ? FromPixels(layout, at.X, at.Y) : null;
        }
        else if (Raylib.IsCursorOnScreen())
        {
            var mouse = Raylib.GetMousePosition();
            input.Pointer = layout.WindowToCanvas(mouse.X, mouse.Y);
        }
        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyPressed(from))
            {
                input.Press(to);
            }
        }
        // A key pressed and released between two frames shows only in the queue of presses.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (Keys.TryGetValue((KeyboardKey)code, out var key))
            {
                input.Press(key);
            }
            screenshotKey |= code == (int)KeyboardKey.F12;
        }
        return (input, screenshotKey);
    }

    // The server reports framebuffer pixels; the layout's window coordinates may be fewer (HiDPI).
    private static (float X, float Y)? FromPixels(Letterbox layout, double x, double y) =>
        layout.WindowToCanvas((float)(x / layout.PixelsPerWindowX), (float)(y / layout.PixelsPerWindowY));
}
