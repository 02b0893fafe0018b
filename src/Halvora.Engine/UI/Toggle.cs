using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.UI;

/// <summary>
/// An on/off switch. A click or submit flips it and raises <see cref="OnValueChanged"/>;
/// <see cref="SetIsOnWithoutNotify"/> changes it silently. Shows its state through an optional
/// <see cref="checkmark"/> object, a <see cref="knob"/> that slides from the left to the right of its
/// parent, and a <see cref="track"/> image coloured between the off and on colours.
/// </summary>
public sealed class Toggle : Selectable
{
    [Authored]
    private bool _isOn;

    [Authored]
    private UIEvent<bool> _onValueChanged = new();

    /// <summary>Active exactly while the toggle is on.</summary>
    public SceneObject? checkmark;

    public UIRect? knob;
    public Image? track;
    public Color trackOffColor = new(0.25f, 0.28f, 0.36f, 1f);
    public Color trackOnColor = new(0.12f, 0.75f, 0.95f, 1f);

    /// <summary>Seconds of real time the knob takes to slide across.</summary>
    public float slideTime = 0.12f;

    private float _knobPosition = -1f;

    public UIEvent<bool> OnValueChanged => _onValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        if (checkmark != null)
        {
            checkmark.SetActive(value);
        }
        if (notify)
        {
            _onValueChanged.Invoke(value);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        checkmark?.SetActive(_isOn);
        UpdateLook(snap: true);
    }

    protected override void OnLateUpdate() => UpdateLook(snap: false);

    private void UpdateLook(bool snap)
    {
        float target = _isOn ? 1f : 0f;
        if (snap || _knobPosition < 0f || slideTime <= 0f)
        {
            _knobPosition = target;
        }
        else
        {
            _knobPosition = Maths.MoveTowards(_knobPosition, target, Clock.RealDeltaTime / slideTime);
        }
        if (knob != null)
        {
            knob.anchorMin = new System.Numerics.Vector2(_knobPosition, knob.anchorMin.Y);
            knob.anchorMax = new System.Numerics.Vector2(_knobPosition, knob.anchorMax.Y);
            knob.pivot = new System.Numerics.Vector2(_knobPosition, knob.pivot.Y);
        }
        if (track != null)
        {
            track.color = Color.Lerp(trackOffColor, trackOnColor, _knobPosition);
        }
    }

    internal override void OnPointerClick()
    {
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    internal override void OnSubmit() => OnPointerClick();
}
