using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Weapons;

/// <summary>
/// A harmless tracer of the store's preview: it flies straight ahead for <see cref="lifetime"/> seconds
/// of real time, stays still for <see cref="disableDelay"/> and goes back to its pool. It tests no hits.
/// </summary>
public class PreviewBullet : Component
{
    /// <summary>Scene units per second.</summary>
    public float speed = 20f;

    /// <summary>Seconds of real time it flies.</summary>
    public float lifetime = 0.25f;

    /// <summary>Seconds of real time it stays still after the flight before it returns to its pool.</summary>
    public float disableDelay;

    private readonly UnscaledTimer _timer = new();
    private bool _disableSet;
    private float _disableTime;
    private float _flown;

    protected override void OnEnable()
    {
        _disableSet = false;
        _flown = 0f;
        _timer.Activate(lifetime);
    }

    protected override void OnUpdate()
    {
        // The last step is cut to the flight's length, so that a flight covers speed × lifetime
        // whatever the frame rate.
        float range = speed * lifetime;
        if (_flown < range)
        {
            float step = Math.Min(speed * Clock.RealDeltaTime, range - _flown);
            Transform.Position += Transform.Forward * step;
            _flown += step;
        }
        if (!_timer.IsFinished)
        {
            return;
        }
        if (!_disableSet)
        {
            _disableSet = true;
            _disableTime = Clock.RealTime + disableDelay;
        }
        if (Clock.RealTime >= _disableTime)
        {
            this.Release();
        }
    }
}
