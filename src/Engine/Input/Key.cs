namespace Engine.Input;

/// <summary>The keys the engine reads. Escape doubles as the phone's back key.</summary>
public enum Key
{
    Escape,
    Tab,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Home,
    End,
    Backspace,
}
