namespace Halvora.Engine.Input;

/// <summary>Keyboard keys and the first gamepad's buttons the game and the UI react to.</summary>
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

    /// <summary>The first gamepad's bottom face button (A on most pads): presses.</summary>
    GamepadA,

    /// <summary>The right face button (B): goes back.</summary>
    GamepadB,
    GamepadX,
    GamepadY,
    GamepadStart,
    GamepadBack,
    GamepadLeftShoulder,
    GamepadRightShoulder,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
}
