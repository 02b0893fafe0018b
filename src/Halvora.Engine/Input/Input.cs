using System.Numerics;

namespace Halvora.Engine.Input;

/// <summary>
/// Input as the game reads it, sampled once per frame from the host's source. Key presses and the
/// pointer's press and release are edges: true only in the frame they happened.
/// </summary>
public static class Input
{
    private static IInputSource _source = new InjectedInput();
    private static readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] _heldBefore = new bool[Enum.GetValues<Key>().Length];
    private static bool _pointerHeld;
    private static bool _pointerHeldBefore;

    public static IInputSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Axis value: "Mouse X"/"Mouse Y" are pointer movement this frame, "Horizontal"/"Vertical" in [-1, 1].</summary>
    public static float GetAxis(string name) => _source.GetAxis(name);

    public static bool PointerHeld => _pointerHeld;

    public static bool PointerPressed => _pointerHeld && !_pointerHeldBefore;

    public static bool PointerReleased => !_pointerHeld && _pointerHeldBefore;

    public static Vector2 PointerPosition => _source.PointerPosition;

    public static float ScrollDelta => _source.ScrollDelta;

    public static bool GetKey(Key key) => _held[(int)key];

    public static bool GetKeyDown(Key key) => _held[(int)key] && !_heldBefore[(int)key];

    public static bool GetKeyUp(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    /// <summary>
    /// Set by the UI when the pointer went down over an interactive element, so that the same press
    /// does not also steer; cleared when the pointer is released.
    /// </summary>
    public static bool PointerCapturedByUI { get; set; }

    internal static void BeginFrame()
    {
        _source.Poll();
        Array.Copy(_held, _heldBefore, _held.Length);
        for (int i = 1; i < _held.Length; i++)
        {
            _held[i] = _source.IsKeyHeld((Key)i);
        }
        _pointerHeldBefore = _pointerHeld;
        _pointerHeld = _source.PointerHeld;
        if (!_pointerHeld && !_pointerHeldBefore)
        {
            PointerCapturedByUI = false;
        }
    }

    internal static void Reset()
    {
        _source = new InjectedInput();
        Array.Clear(_held);
        Array.Clear(_heldBefore);
        _pointerHeld = false;
        _pointerHeldBefore = false;
        PointerCapturedByUI = false;
    }
}
