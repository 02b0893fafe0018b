using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.UI;

/// <summary>
/// Base of the controls: reachable by the pointer and by keyboard or gamepad focus, and shown in a
/// normal, highlighted (hovered or focused), pressed or disabled look by tinting
/// <see cref="targetGraphic"/>. A control is usable when it, its object and every canvas group above
/// are interactable.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the state; the image on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(1.12f, 1.12f, 1.12f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Seconds of real time a change of look takes.</summary>
    public float fadeDuration = 0.08f;

    /// <summary>
    /// Arrow keys, the pad and Tab may move the focus onto this control. Off for a control whose keys
    /// already have another use there (a button over a scene the arrow keys steer in).
    /// </summary>
    public bool keyboardFocus = true;

    /// <summary>Explicit neighbours for focus steps; when null the nearest control in that direction is taken.</summary>
    public Selectable? navigateUp;
    public Selectable? navigateDown;
    public Selectable? navigateLeft;
    public Selectable? navigateRight;

    internal UIRect _rect = null!;
    internal Color _tint = Color.White;
    internal bool _hovered;
    internal bool _pressed;

    public UIRect RectTransform => _rect ??= SceneObject.GetOrAddComponent<UIRect>();

    /// <summary>The control with keyboard and gamepad focus, if any.</summary>
    public static Selectable? Focused => UISystem.Focused;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    public bool IsFocused => UISystem.Focused == this;

    /// <summary>Usable now: interactable itself and under interactable groups, and active.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && (RectTransform._interactable || !RectTransform.IsLaidOut);

    /// <summary>The focus came from the keyboard or gamepad, so it is drawn.</summary>
    public static bool FocusVisible => UISystem.FocusVisible;

    /// <summary>Gives this control the keyboard and gamepad focus (shown with a highlight).</summary>
    public void Select() => UISystem.SetFocus(this, visible: true);

    /// <summary>Gives this control the focus, drawn only when <paramref name="visible"/> (keep it hidden after a mouse click).</summary>
    public void Select(bool visible) => UISystem.SetFocus(this, visible);

    protected override void OnCreate()
    {
        RectTransform._selectable = this;
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic != null)
        {
            targetGraphic._tintSource = this;
        }
        _tint = normalColor;
    }

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
    }

    /// <summary>The look's colour for the current state, eased towards it on the real clock.</summary>
    internal void UpdateTint()
    {
        Color target;
        if (!IsInteractable())
        {
            target = disabledColor;
        }
        else if (_pressed)
        {
            target = pressedColor;
        }
        else if (_hovered || (IsFocused && UISystem.FocusVisible))
        {
            target = highlightedColor;
        }
        else
        {
            target = normalColor;
        }
        float step = fadeDuration > 0f ? Clock.RealDeltaTime / fadeDuration : 1f;
        _tint = step >= 1f ? target : Color.Lerp(_tint, target, step);
    }

    internal virtual void OnPointerDown(Vector2 screen)
    {
    }

    internal virtual void OnPointerDrag(Vector2 screen)
    {
    }

    /// <summary>Press and release on the control.</summary>
    internal virtual void OnPointerClick()
    {
    }

    /// <summary>Enter, Space or the gamepad's accept button while focused.</summary>
    internal virtual void OnSubmit()
    {
    }

    /// <summary>A focus step while focused; true when the control used it itself (a slider's left and right).</summary>
    internal virtual bool OnMove(EMoveDirection direction) => false;

    /// <summary>Whether the control keeps the pointer from dragging a scrolling list it sits in.</summary>
    internal virtual bool CapturesDrag => false;
}
