using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Scene;

/// <summary>Particle looks shared by the scenes.</summary>
public static class ParticleLooks
{
    /// <summary>A short cyan engine flame blowing backwards along the emitter's +Z, <paramref name="size"/> units across.</summary>
    public static void EngineFlame(ParticleSystem ps, Material material, float size)
    {
        var e = ps.Emitter;
        e.Material = material;
        e.RateOverTime = 38f;
        e.Lifetime = new Vector2(0.12f, 0.26f);
        e.Speed = new Vector2(1.8f, 2.8f);
        e.ConeAngle = 7f;
        e.StartSize = new Vector2(size, size * 1.4f);
        e.SizeOverLifetime = new Vector2(1f, 0.2f);
        e.StartColor = new Vector4(0.8f, 1f, 1f, 1f);
        e.MidColor = new Vector4(0.2f, 0.8f, 1f, 0.8f);
        e.EndColor = new Vector4(0.1f, 0.3f, 1f, 0f);
    }

    /// <summary>
    /// An engine flame template under <paramref name="parent"/> on every nozzle, blowing backwards: nozzle
    /// positions and radii scaled by <paramref name="scale"/>, each flame <paramref name="width"/> times its radius across.
    /// </summary>
    public static List<ParticleSystem> EngineFlames(Transform parent, string name, IReadOnlyList<Hardpoint> nozzles, float scale,
        Material material, float width, int maxParticles)
    {
        var flames = new List<ParticleSystem>(nozzles.Count);
        foreach (var nozzle in nozzles)
        {
            var o = SceneTemplates.Child(parent, name, nozzle.Position * scale);
            o.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            var ps = o.AddComponent<ParticleSystem>();
            ps.maxParticles = maxParticles;
            EngineFlame(ps, material, nozzle.Radius * scale * width);
            flames.Add(ps);
        }
        return flames;
    }
}
