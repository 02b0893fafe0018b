/*
 * Scatters 600 unmoving additive points over a shell 250 to 330 units from the sky object's
 * origin, then adds a SkyFollower to that object. The points are written once by hand, so the
 * emitter supplies only their material.
 */
using System.Numerics;
using Halvora.Content.Presentation;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Scene;

/// <summary>The space around every scene of the game.</summary>
public static class Backdrop
{
    /// <summary>A fixed deep-blue sky of distant stars; the star field near the fleet shows the motion.</summary>
    public static void Sky()
    {
        var sky = new SceneObject("Sky");
        var ps = sky.AddComponent<ParticleSystem>();
        // Matches the length of the points array below; change both together.
        ps.maxParticles = 600;
        ps.playOnEnable = false;
        ps.Emitter.Material = new Material(GameShaders.Particle, "Sky Stars") { BlendMode = EBlendMode.Additive };
        ps.Emitter.Material.SetFloat(ShaderProperties.Softness, 1f);
        ps.Emitter.Material.SetFloat(ShaderProperties.NoFog, 1f);
        // The fixed seed repeats the same sky on each call, as long as the order of the draws
        // below stays the same.
        var random = new RandomSource(7);
        var points = new Particle[600];
        for (var i = 0; i < points.Length; i++)
        {
            // With draws from 0 to 1, y runs from -0.3 to 1 and z from -0.1 to 1.5 before
            // normalizing, so stars gather above and towards +Z.
            var dir = Vector3.Normalize(new Vector3(random.Value * 2f - 1f, random.Value * 1.3f - 0.3f, random.Value * 1.6f - 0.1f));
            var blue = random.Value;
            points[i] = new Particle
            {
                Position = dir * (250f + random.Value * 80f),
                Color = new Vector4(0.7f + 0.3f * (1f - blue), 0.8f + 0.2f * (1f - blue), 1f, 0.45f + 0.55f * random.Value),
                Size = 1.2f + random.Value * 2.2f,
            };
        }
        ps.SetParticles(points, points.Length);
        sky.AddComponent<SkyFollower>();
    }
}
