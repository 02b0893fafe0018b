using System.Numerics;
using Raylib_cs;

namespace Halvora.Engine.Input;

/// <summary>
/// Reads the window's mouse, touch, keyboard and gamepad once per frame into the game's axes.
/// "Mouse X"/"Mouse Y": pointer movement this frame in units of half the window's width (so a drag
/// across half the window sums to <see cref="Input.PointerAxisSpan"/>), +Y upwards. "Horizontal"/"Vertical":
/// arrow keys, WASD and the first gamepad's left stick, moving towards the pressed value at
/// <see cref="AXIS_SENSITIVITY"/> per second, back to rest at <see cref="AXIS_GRAVITY"/> per second,
/// snapping through 0 on reversal; a stick beyond the dead zone is used as it is.
/// </summary>
internal sealed class DesktopInput : IInputSource, IDisposable
{
    public const float AXIS_SENSITIVITY = 3f;
    public const float AXIS_GRAVITY = 3f;
    public const float STICK_DEAD_ZONE = 0.2f;

    private float _horizontal;
    private float _vertical;
    private bool _focused = true;
    private X11PointerButtons? _buttons;
    private bool _buttonsOpened;
    private bool _heldAtLastPoll;
    private int _pressesAtWindowPoll;

    // The key tapped this frame: a tap shorter than a frame is over before the poll sees it held.
    private readonly bool[] _tapped = new bool[512];
    private readonly KeyTaps _taps = new();

    public float MouseX { get; private set; }

    public float MouseY { get; private set; }

    public float Horizontal => _horizontal;

    public float Vertical => _vertical;

    /// <summary>Left mouse button held, or a finger on the screen.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Whether the player did anything in the last poll: a key, the mouse, a touch or the pad.</summary>
    public bool Active { get; private set; }

    public bool IsKeyHeld(Key key) => _focused && (key switch
    {
        Key.None => false,
        Key.Escape => Down(KeyboardKey.Escape),
        Key.Enter => Down(KeyboardKey.Enter) || Down(KeyboardKey.KpEnter),
        Key.Space => Down(KeyboardKey.Space),
        Key.Tab => Down(KeyboardKey.Tab),
        Key.Backspace => Down(KeyboardKey.Backspace),
        Key.Left => Down(KeyboardKey.Left),
        Key.Right => Down(KeyboardKey.Right),
        Key.Up => Down(KeyboardKey.Up),
        Key.Down => Down(KeyboardKey.Down),
        Key.A => Down(KeyboardKey.A),
        Key.D => Down(KeyboardKey.D),
        Key.S => Down(KeyboardKey.S),
        Key.W => Down(KeyboardKey.W),
        Key.M => Down(KeyboardKey.M),
        Key.P => Down(KeyboardKey.P),
        Key.LeftShift => Down(KeyboardKey.LeftShift),
        Key.RightShift => Down(KeyboardKey.RightShift),
        Key.LeftAlt => Down(KeyboardKey.LeftAlt),
        Key.RightAlt => Down(KeyboardKey.RightAlt),
        Key.F1 => Down(KeyboardKey.F1),
        Key.F11 => Down(KeyboardKey.F11),
        Key.F12 => Down(KeyboardKey.F12),
        Key.GamepadA => Pad(GamepadButton.RightFaceDown),
        Key.GamepadB => Pad(GamepadButton.RightFaceRight),
        Key.GamepadX => Pad(GamepadButton.RightFaceLeft),
        Key.GamepadY => Pad(GamepadButton.RightFaceUp),
        Key.GamepadStart => Pad(GamepadButton.MiddleRight),
        Key.GamepadBack => Pad(GamepadButton.MiddleLeft),
        Key.GamepadLeftShoulder => Pad(GamepadButton.LeftTrigger1),
        Key.GamepadRightShoulder => Pad(GamepadButton.RightTrigger1),
        Key.GamepadUp => Pad(GamepadButton.LeftFaceUp),
        Key.GamepadDown => Pad(GamepadButton.LeftFaceDown),
        Key.GamepadLeft => Pad(GamepadButton.LeftFaceLeft),
        Key.GamepadRight => Pad(GamepadButton.LeftFaceRight),
        _ => false,
    });

    /// <summary>
    /// Takes the button presses the X server reported up to now; called just before the window library
    /// polls its events. The server sent the pointer's move to a press before the press itself, so that poll
    /// sees the pointer where each press counted here happened, and the next <see cref="Poll()"/> reads
    /// both. (Counted after the poll, a press that came in between was taken where the pointer had been
    /// before it moved, and a click on one button could land on another.)
    /// </summary>
    public void TakeButtonPresses()
    {
        if (!_buttonsOpened)
        {
            _buttonsOpened = true;
            _buttons = X11PointerButtons.TryOpen();
        }
        _pressesAtWindowPoll += _buttons?.TakeLeftPresses() ?? 0;
    }

    /// <summary>Samples the devices for this frame (the state of the window library's last poll).</summary>
    public void Poll()
    {
        int presses = _pressesAtWindowPoll;
        _pressesAtWindowPoll = 0;
        Poll(Raylib.GetFrameTime(), Raylib.IsWindowFocused());
        // A click that began and ended since the last poll is held for this one frame, so that it
        // still reaches the interface as a press and a release.
        if (presses > 0 && _focused && !PointerHeld && !_heldAtLastPoll && Raylib.IsCursorOnScreen())
        {
            PointerHeld = true;
        }
        _heldAtLastPoll = PointerHeld;
    }

    public void Dispose()
    {
        _buttons?.Dispose();
        _buttons = null;
    }

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseX,
        "Mouse Y" => MouseY,
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        _ => 0f,
    };

    /// <summary>Samples the devices; <paramref name="realDeltaTime"/> drives the smoothing of the key axes.</summary>
    public void Poll(float realDeltaTime, bool focused)
    {
        if (!focused)
        {
            // Nothing stays held while another window has the keyboard and mouse.
            _focused = false;
            MouseX = MouseY = 0f;
            _horizontal = _vertical = 0f;
            PointerHeld = false;
            ScrollDelta = 0f;
            Active = false;
            Array.Clear(_tapped);
            _taps.Clear();
            return;
        }

        Array.Clear(_tapped);
        var tapped = false;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            tapped = true;
            if ((uint)k < (uint)_tapped.Length && !Raylib.IsKeyDown((KeyboardKey)k))
            {
                _taps.Add(k);
            }
        }

        var next = _taps.Next();
        if (next != 0)
        {
            _tapped[next] = true;
            tapped = true;
        }

        ScrollDelta = Raylib.GetMouseWheelMove();
        var delta = Raylib.GetMouseDelta();
        var halfWidth = MathF.Max(1f, Raylib.GetScreenWidth() * 0.5f);
        if (!_focused)
        {
            // The first delta after regaining focus jumps across the screen.
            delta = Vector2.Zero;
            _focused = true;
        }

        MouseX = delta.X / halfWidth * Input.PointerAxisSpan;
        MouseY = -delta.Y / halfWidth * Input.PointerAxisSpan;
        PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        PointerPosition = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        Active = tapped || ScrollDelta != 0f || delta != Vector2.Zero || PointerHeld;
        var kx = Held(KeyboardKey.Right, KeyboardKey.D) - Held(KeyboardKey.Left, KeyboardKey.A);
        var ky = Held(KeyboardKey.Up, KeyboardKey.W) - Held(KeyboardKey.Down, KeyboardKey.S);
        _horizontal = Smooth(_horizontal, kx, realDeltaTime);
        _vertical = Smooth(_vertical, ky, realDeltaTime);
        if (Raylib.IsGamepadAvailable(0))
        {
            var sx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var sy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            Active |= PadButtonHeld() || MathF.Abs(sx) > STICK_DEAD_ZONE || MathF.Abs(sy) > STICK_DEAD_ZONE;
            if (MathF.Abs(sx) > STICK_DEAD_ZONE)
            {
                _horizontal = Math.Clamp(sx, -1f, 1f);
            }

            if (MathF.Abs(sy) > STICK_DEAD_ZONE)
            {
                _vertical = Math.Clamp(sy, -1f, 1f);
            }
        }
    }

    // Pad 0's buttons; the caller has checked that the pad is there.
    private static bool PadButtonHeld()
    {
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
        {
            if (Raylib.IsGamepadButtonDown(0, b))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The smoothing of the key axes: moves <paramref name="value"/> towards <paramref name="target"/>.</summary>
    public static float Smooth(float value, float target, float dt)
    {
        if (target != 0f)
        {
            if (MathF.Sign(target) != MathF.Sign(value) && value != 0f)
            {
                value = 0f;
            }

            return Math.Clamp(value + MathF.Sign(target) * AXIS_SENSITIVITY * dt, -1f, 1f) * MathF.Abs(target) / MathF.Max(MathF.Abs(target), 1f);
        }

        var step = AXIS_GRAVITY * dt;
        return MathF.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;
    }

    private bool Down(KeyboardKey k) => Raylib.IsKeyDown(k) || _tapped[(int)k];

    private static bool Pad(GamepadButton b) => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, b);

    private static float Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
