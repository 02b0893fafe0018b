/*
 * Captures the particles once at start, then rebuilds their positions as camera position plus
 * captured offset in late updates where the camera has moved.
 */
using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>Keeps the sky's stars centred on the main camera, so that they look infinitely far away.</summary>
public sealed class SkyFollower : Component
{
    private Particle[] _base = [];
    private Particle[] _moved = [];
    private ParticleSystem? _ps;
    /// <summary>
    /// NaN compares unequal to everything, so the first comparison with a camera position always
    /// fails and the stars get placed.
    /// </summary>
    private Vector3 _at = new(float.NaN);

    protected override void OnStart()
    {
        _ps = GetComponent<ParticleSystem>();
        if (_ps == null)
        {
            return;
        }
        _base = new Particle[_ps.Emitter.MaxParticles];
        int n = _ps.Emitter.GetParticles(_base);
        Array.Resize(ref _base, n);
        _moved = new Particle[n];
    }

    protected override void OnLateUpdate()
    {
        var camera = Camera.Main;
        if (_ps == null || camera == null)
        {
            return;
        }
        var at = camera.Transform.Position;
        if (at == _at)
        {
            return;
        }
        _at = at;
        // Starts from the captured offsets, so moves don't accumulate: offset 3 with the camera at
        // 10 gives 13, then at 12 gives 15.
        for (int i = 0; i < _base.Length; i++)
        {
            _moved[i] = _base[i];
            _moved[i].Position += at;
        }
        _ps.SetParticles(_moved, _moved.Length);
    }
}
