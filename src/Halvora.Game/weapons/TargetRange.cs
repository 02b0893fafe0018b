using System.Numerics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Weapons;

/// <summary>
/// For captures, tests and benchmarks while a run has nothing else to shoot at: keeps pooled practice
/// drones coming, placed ahead of the fleet across the steering rectangle, and returns the ones the
/// fleet has passed.
/// </summary>
public sealed class TargetRange : Component
{
    public Health drone = null!;

    /// <summary>Sends drones; off for a capture of the boosts alone.</summary>
    public bool spawnDrones = true;

    /// <summary>Seconds of game time between two drones.</summary>
    public float interval = 0.5f;

    /// <summary>How far ahead of the fleet's anchor a drone appears.</summary>
    public float distance = 40f;

    /// <summary>Raises the shields two seconds into the run and the damage boost two seconds later (for captures of the glow and indicators).</summary>
    public bool boosts;

    private float _runStart = -1f;

    private readonly List<Health> _out = new(64);
    private float _next;

    /// <summary>Drones out of their pool now (dissolving ones included).</summary>
    public int OutCount => _out.Count;

    protected override void OnUpdate()
    {
        if (Tracker.Instance is not { } tracker || PlayerShipManager.Instance == null)
        {
            return;
        }
        if (_runStart < 0f)
        {
            _runStart = Clock.Time;
        }
        if (boosts && Clock.Time - _runStart > 2f && ShieldManager.Instance is { IsRunning: false } shields && DamageManager.Instance is { IsRunning: false })
        {
            shields.Activate();
        }
        if (boosts && Clock.Time - _runStart > 4f && DamageManager.Instance is { IsRunning: false } damage)
        {
            damage.Activate();
            boosts = false;
        }
        var anchor = tracker.Transform.Position;
        for (int i = _out.Count - 1; i >= 0; i--)
        {
            var d = _out[i];
            if (!d.SceneObject.ActiveSelf)
            {
                _out.RemoveAt(i);
            }
            else if (d.Transform.Position.Z < anchor.Z - 10f)
            {
                d.Release();
                _out.RemoveAt(i);
            }
        }
        if (!spawnDrones || Clock.Time < _next)
        {
            return;
        }
        _next = Clock.Time + interval;
        var target = Pool.Take(drone);
        target.Transform.Position = anchor + new Vector3(Engine.Mathematics.Random.Range(-3f, 3f), Engine.Mathematics.Random.Range(0.8f, 3.6f), distance);
        target.Transform.Rotation = Engine.Mathematics.Rotation.Euler(0f, 180f, 0f);
        target.SceneObject.SetActive(true);
        _out.Add(target);
    }
}
