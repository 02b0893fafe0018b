using System.Numerics;

namespace Halvora.Engine.Input;

/// <summary>Where input comes from: the window's devices, or values a test injects.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame, before any hook reads input.</summary>
    void Poll();

    /// <summary>The value of a named axis ("Mouse X", "Mouse Y", "Horizontal", "Vertical"); 0 for unknown names.</summary>
    float GetAxis(string name);

    /// <summary>The primary pointer button (left mouse button or a touch) is held.</summary>
    bool PointerHeld { get; }

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    float ScrollDelta { get; }

    bool IsKeyHeld(Key key);
}
