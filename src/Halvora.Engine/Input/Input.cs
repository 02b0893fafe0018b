using System.Numerics;

namespace Halvora.Engine.Input;

/// <summary>
/// Input as the game reads it, sampled once per frame from the host's source. Key presses and the
/// pointer's press and release are edges: true only in the frame they happened.
/// </summary>
public static class Input
{
    /// <summary>The input of one engine context.</summary>
    internal sealed class State
    {
        internal IInputSource Source = new InjectedInput();
        internal readonly bool[] Held = new bool[Enum.GetValues<Key>().Length];
        internal readonly bool[] HeldBefore = new bool[Enum.GetValues<Key>().Length];
        internal bool PointerHeld;
        internal bool PointerHeldBefore;
        internal bool PointerCapturedByUI;
        internal float PointerAxisSpan = 1f;
    }

    private static State S => Halvora.Engine.Hosting.EngineContext.Current.Input;

    public static IInputSource Source
    {
        get => S.Source;
        set => S.Source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Axis value: "Mouse X"/"Mouse Y" are pointer movement this frame, "Horizontal"/"Vertical" in [-1, 1].</summary>
    public static float GetAxis(string name) => S.Source.GetAxis(name);

    public static bool PointerHeld => S.PointerHeld;

    public static bool PointerPressed => S.PointerHeld && !S.PointerHeldBefore;

    public static bool PointerReleased => !S.PointerHeld && S.PointerHeldBefore;

    public static Vector2 PointerPosition => S.Source.PointerPosition;

    public static float ScrollDelta => S.Source.ScrollDelta;

    public static bool GetKey(Key key) => S.Held[(int)key];

    public static bool GetKeyDown(Key key) => S.Held[(int)key] && !S.HeldBefore[(int)key];

    public static bool GetKeyUp(Key key) => !S.Held[(int)key] && S.HeldBefore[(int)key];

    /// <summary>
    /// Set by the UI when the pointer went down over an interactive element, so that the same press
    /// does not also steer; cleared when the pointer is released.
    /// </summary>
    public static bool PointerCapturedByUI { get => S.PointerCapturedByUI; set => S.PointerCapturedByUI = value; }

    /// <summary>
    /// What a pointer drag across half the window's width adds up to on "Mouse X" (and the same distance
    /// on "Mouse Y"), so that the game can make one drag steer as far as holding a key for a set time.
    /// </summary>
    public static float PointerAxisSpan { get => S.PointerAxisSpan; set => S.PointerAxisSpan = value; }

    internal static void BeginFrame()
    {
        S.Source.Poll();
        Array.Copy(S.Held, S.HeldBefore, S.Held.Length);
        for (int i = 1; i < S.Held.Length; i++)
        {
            S.Held[i] = S.Source.IsKeyHeld((Key)i);
        }
        S.PointerHeldBefore = S.PointerHeld;
        S.PointerHeld = S.Source.PointerHeld;
        if (!S.PointerHeld && !S.PointerHeldBefore)
        {
            PointerCapturedByUI = false;
        }
    }
}
