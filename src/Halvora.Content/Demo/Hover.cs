/*
 * Sways a scene object around the pose it had at start, computing each pose afresh from the clock
 * so that no error builds up. Moves made by other code after OnStart are overwritten.
 */
using System.Numerics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Content.Demo;

/// <summary>Gently bobs and banks a ship around its start pose, so the demo scene lives.</summary>
public sealed class Hover : Component
{
    public float phase;
    public float amplitude = 0.15f;
    public float bank = 8f;

    private Vector3 _origin;
    private Quaternion _rotation;

    protected override void OnStart()
    {
        _origin = Transform.Position;
        _rotation = Transform.Rotation;
    }

    protected override void OnUpdate()
    {
        var t = Clock.Time * 1.3f + phase;
        Transform.Position = _origin + new Vector3(MathF.Sin(t * 0.7f) * amplitude, MathF.Sin(t) * amplitude, 0f);
        // Uses the same sine as the sideways sway, so lean and drift peak together; bank is in
        // degrees.
        Transform.Rotation = _rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 0.7f) * bank * MathF.PI / 180f);
    }
}
