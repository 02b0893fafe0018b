namespace Halvora.Engine.Input;

/// <summary>Keyboard keys the game and the UI react to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    S,
    W,
    M,
    P,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
    F1,
    F11,
    F12,
}
