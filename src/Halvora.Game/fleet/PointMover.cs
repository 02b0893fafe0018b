using System.Numerics;
using Halvora.Core;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using EngineInput = Halvora.Engine.Input.Input;

namespace Halvora;

/// <summary>
/// Moves the steering point inside the rectangle <see cref="valueMin"/>..<see cref="valueMax"/> of its
/// local x and y: by the pointer's drag while the pointer is held, otherwise by the directional axes.
/// The move per frame has no frame-time factor (pointer axes are already per-frame deltas); a time scale
/// of 0 freezes the point.
/// </summary>
public sealed class PointMover : Component
{
    /// <summary>The steering point it moves.</summary>
    public Transform point = null!;

    /// <summary>Lowest local x and y of the point.</summary>
    public Vector2 valueMin;

    /// <summary>Highest local x and y of the point.</summary>
    public Vector2 valueMax;

    /// <summary>Input gain, before the sensitivity setting.</summary>
    public float speed = 5f;

    private float _speed;

    /// <summary>The point's lateral position: 0 at <see cref="valueMin"/>.x, 1 at <see cref="valueMax"/>.x.</summary>
    public float Value { get; private set; } = 0.5f;

    protected override void OnCreate()
    {
        Settings.OnChanged += OnSettingsChanged;
        OnSettingsChanged();
    }

    protected override void OnDestroy() => Settings.OnChanged -= OnSettingsChanged;

    protected override void OnUpdate()
    {
        float k = _speed * Clock.TimeScale;
        float dx;
        float dy;
        // A press that began on an interactive control is the UI's, not a drag.
        if (EngineInput.PointerHeld && !EngineInput.PointerCapturedByUI)
        {
            dx = EngineInput.GetAxis("Mouse X");
            dy = EngineInput.GetAxis("Mouse Y");
        }
        else
        {
            dx = EngineInput.GetAxis("Horizontal");
            dy = EngineInput.GetAxis("Vertical");
        }
        var local = point.LocalPosition;
        float x = Math.Clamp(local.X + k * dx, valueMin.X, valueMax.X);
        float y = Math.Clamp(local.Y + k * dy, valueMin.Y, valueMax.Y);
        point.LocalPosition = new Vector3(x, y, local.Z);
        Value = valueMin.X == valueMax.X ? 0f : Math.Clamp((x - valueMin.X) / (valueMax.X - valueMin.X), 0f, 1f);
    }

    private void OnSettingsChanged() => _speed = speed * Settings.Sensitivity;
}
