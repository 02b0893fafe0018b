using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// Keeps a sphere of star particles around its own position: stars left outside the sphere reappear on
/// its surface, stars close to the centre fade out and shrink. One star is looked at per frame.
/// </summary>
public sealed class StarField : Component
{
    public ParticleSystem ps = null!;
    public int starsCount = 100;
    public float starSize = 0.6f;
    public float distance = 20f;
    public float starClipDistance = 3f;

    private Particle[] _points = [];
    private float _starClipDistanceSqr;
    private float _distanceSqr;
    private int _index;

    protected override void OnCreate()
    {
        _points = new Particle[starsCount];
        _starClipDistanceSqr = starClipDistance * starClipDistance;
        _distanceSqr = distance * distance * 1.05f;
    }

    protected override void OnEnable()
    {
        _index = 0;
        var centre = Transform.Position;
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i].Position = centre + Random.InsideUnitSphere * distance;
            _points[i].Color = new Vector4(1f, 1f, 1f, 0f);
            _points[i].Size = starSize;
        }
    }

    protected override void OnStart() => ps.SetParticles(_points, _points.Length);

    protected override void OnUpdate()
    {
        if (_points.Length == 0)
        {
            return;
        }
        var centre = Transform.Position;
        ref var p = ref _points[_index];
        float d2 = Vector3.DistanceSquared(p.Position, centre);
        if (d2 > _distanceSqr)
        {
            p.Position = centre + Random.OnUnitSphere * distance;
            p.Color = Vector4.One;
        }
        if (d2 <= _starClipDistanceSqr)
        {
            float t = d2 / _starClipDistanceSqr;
            float alpha = MathF.Round(Math.Clamp(t, 0f, 1f) * 255f, MidpointRounding.ToEven);
            p.Color = new Vector4(1f, 1f, 1f, alpha / 255f);
            p.Size = t * starSize;
        }
        _index = (_index + 1) % _points.Length;
        ps.SetParticles(_points, _points.Length);
    }

    /// <summary>The stars as they are now (for tests).</summary>
    internal ReadOnlySpan<Particle> Points => _points;
}
