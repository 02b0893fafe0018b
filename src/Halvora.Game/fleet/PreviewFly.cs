using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// A physics-free drift for a model shown in a menu: it closes in on random points of a small sphere and
/// leans with its motion, on the real clock so that it moves while the game is paused.
/// </summary>
public sealed class PreviewFly : Component
{
    private const float SMOOTHING = 0.1f;

    /// <summary>How fast it closes in on its target, per second.</summary>
    public float speed = 1f;

    /// <summary>Radius of the sphere its targets are drawn from, in scene units.</summary>
    public float flyRadius = 1f;

    /// <summary>Shortest time between new targets, in seconds of real time.</summary>
    public float minDelay = 2f;

    /// <summary>Longest time between new targets, in seconds of real time.</summary>
    public float maxDelay = 4f;

    /// <summary>Largest bank and pitch angle in degrees.</summary>
    public float tiltAngle = 30f;

    private readonly UnscaledTimer _timer = new();
    private Vector3 _target;
    private Vector3 _acceleration;

    protected override void OnUpdate()
    {
        if (_timer.IsFinished)
        {
            _timer.Activate(Random.Range(minDelay, maxDelay));
            _target = Random.InsideUnitSphere * flyRadius;
        }
        var local = Transform.LocalPosition;
        _acceleration += (local - _target - _acceleration) * SMOOTHING;

        float t = Math.Clamp(Clock.RealDeltaTime * speed, 0f, 1f);
        Transform.LocalPosition = local + (_target - local) * t;

        float ax = Math.Clamp(_acceleration.X, -1f, 1f);
        float ay = Math.Clamp(_acceleration.Y, -1f, 1f);
        var tilt = Rotation.Euler(ay * tiltAngle, 0f, ax * tiltAngle);
        Transform.LocalRotation = Rotation.Lerp(Transform.LocalRotation, tilt, SMOOTHING);
    }
}
