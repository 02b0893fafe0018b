using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, dragged with the pointer along the
/// slider's width or stepped with left and right while focused. With <see cref="wholeNumbers"/> the value
/// snaps to integers. Changes raise <see cref="OnValueChanged"/>, except through
/// <see cref="SetValueWithoutNotify"/>. <see cref="fillRect"/> stretches to the value and
/// <see cref="handleRect"/> sits at it (both by their anchors inside their parents).
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>Change per key press; 0 means one step for whole numbers, else a tenth of the range.</summary>
    public float keyStep;

    public UIRect? fillRect;
    public UIRect? handleRect;

    [Authored]
    private float _value;

    [Authored]
    private UIEvent<float> _onValueChanged = new();

    public UIEvent<float> OnValueChanged => _onValueChanged;

    public float Value
    {
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 at <see cref="minValue"/> to 1 at <see cref="maxValue"/>.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Maths.InverseLerp(minValue, maxValue, Value);
        set => Value = Maths.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v))
        {
            v = lo;
        }
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Constrain(value);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            _onValueChanged.Invoke(v);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _value = Constrain(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    internal override bool CapturesDrag => true;

    internal override void OnPointerDown(Vector2 screen) => OnPointerDrag(screen);

    internal override void OnPointerDrag(Vector2 screen)
    {
        if (!IsInteractable())
        {
            return;
        }
        var r = RectTransform.Rect;
        var p = RectTransform.ScreenToRect(screen);
        NormalizedValue = r.Width > 0f ? Maths.Clamp01((p.X - r.X) / r.Width) : 0f;
    }

    internal override bool OnMove(EMoveDirection direction)
    {
        if (direction is not (EMoveDirection.Left or EMoveDirection.Right))
        {
            return false;
        }
        if (!IsInteractable())
        {
            return true;
        }
        float step = keyStep > 0f ? keyStep : wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        float sign = direction == EMoveDirection.Right ? 1f : -1f;
        if (maxValue < minValue)
        {
            sign = -sign;
        }
        Value = Value + sign * MathF.Abs(step);
        return true;
    }
}
