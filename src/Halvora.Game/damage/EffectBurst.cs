using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// A pooled one-shot effect (hit sparks, explosions): when enabled it bursts its particle systems at
/// the object's scale and returns itself to its pool after <see cref="lifetime"/> seconds of game time.
/// Polled rather than run as a routine, so that a burst allocates nothing.
/// </summary>
public sealed class EffectBurst : Component
{
    /// <summary>Seconds of game time the effect stays out.</summary>
    public float lifetime = 1f;

    /// <summary>The systems burst at each activation; their size and speed follow the object's scale.</summary>
    public List<ParticleSystem> particles = [];

    private readonly Timer _timer = new();
    private float[] _baseSizes = [];

    protected override void OnCreate()
    {
        _baseSizes = new float[particles.Count * 4];
        for (int i = 0; i < particles.Count; i++)
        {
            var e = particles[i].Emitter;
            _baseSizes[i * 4] = e.StartSize.X;
            _baseSizes[i * 4 + 1] = e.StartSize.Y;
            _baseSizes[i * 4 + 2] = e.Speed.X;
            _baseSizes[i * 4 + 3] = e.Speed.Y;
        }
    }

    protected override void OnEnable()
    {
        _timer.Activate(lifetime);
        float scale = Transform.LossyScale.X;
        for (int i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            var e = ps.Emitter;
            e.StartSize = new System.Numerics.Vector2(_baseSizes[i * 4], _baseSizes[i * 4 + 1]) * scale;
            e.Speed = new System.Numerics.Vector2(_baseSizes[i * 4 + 2], _baseSizes[i * 4 + 3]) * scale;
            ps.Play();
        }
    }

    protected override void OnUpdate()
    {
        if (_timer.IsFinished)
        {
            this.Release();
        }
    }
}
