using System.Numerics;
using Halvora.Content.Scene;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Demo;

/// <summary>The scene shown until the game exists: the swarm over a station deck, gunships ahead, stars behind.</summary>
public static class DemoScene
{
    public static void Build()
    {
        RenderSettings.AmbientColor = new Vector4(0.2f, 0.24f, 0.36f, 1f);
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 110f;

        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Color.FromHex("#040A1E");
        cam.Transform.Position = new Vector3(0f, 4.2f, -7.5f);
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 6f));

        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Rotation.Euler(new Vector3(50f, -30f, 0f));
        light.color = new Color(1f, 0.95f, 0.88f);
        light.intensity = 1.15f;

        BuildStation();
        BuildSwarm();
        BuildOpposition();
        Backdrop.Sky();
    }

    private static void BuildStation()
    {
        var deck = ShipMeshes.DeckPlate(6f);
        var metal = Shaders.CreateLitMaterial("Station Metal", Vector4.One);
        var accents = new[]
        {
            Shaders.CreateGlowMaterial("Accent Cyan", new Vector4(0.2f, 0.85f, 1f, 1f), EBlendMode.Opaque),
            Shaders.CreateGlowMaterial("Accent Amber", new Vector4(1f, 0.6f, 0.15f, 1f), EBlendMode.Opaque),
            Shaders.CreateGlowMaterial("Accent Magenta", new Vector4(0.95f, 0.25f, 0.7f, 1f), EBlendMode.Opaque),
        };
        for (var row = 0; row < 14; row++)
        {
            for (var col = -2; col <= 2; col++)
            {
                var r = new SceneObject("Deck").AddComponent<MeshRenderer>();
                r.mesh = deck;
                r.sharedMaterials.Add(metal);
                r.sharedMaterials.Add(accents[(row + col + 6) % accents.Length]);
                r.Transform.Position = new Vector3(col * 6f, -1.5f - MathF.Abs(col) * 0.6f, row * 6f - 6f);
            }
        }

        var towerMesh = ShipMeshes.Tower(5f);
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var t = new SceneObject("Tower").AddComponent<MeshRenderer>();
            t.mesh = towerMesh;
            t.sharedMaterials.Add(metal);
            t.sharedMaterials.Add(accents[i % accents.Length]);
            t.Transform.Position = new Vector3(side * (9f + (i % 3)), -2.5f, 6f + i * 8f);
            t.Transform.LocalScale = new Vector3(1f, 0.7f + (i % 4) * 0.25f, 1f);
        }
    }

    private static void BuildSwarm()
    {
        var fighter = ShipMeshes.Fighter();
        var hull = Shaders.CreateLitMaterial("Swarm Hull", Vector4.One);
        hull.SetColor("_SecondaryColor", new Vector4(0.4f, 0.95f, 1f, 1f));
        var engines = Shaders.CreateGlowMaterial("Swarm Engines", new Vector4(0.35f, 0.95f, 1f, 1f), EBlendMode.Opaque);
        var flameMat = new Material(Shaders.Particle, "Engine Flame") { BlendMode = EBlendMode.Additive };
        Vector3[] slots =
        {
            new(0f, 1.2f, 2f), new(-1.1f, 1.5f, 1.2f), new(1.1f, 1.5f, 1.2f), new(-0.6f, 0.7f, 0.6f), new(0.6f, 0.7f, 0.6f),
            new(-2f, 1f, 0.3f), new(2f, 1f, 0.3f), new(0f, 2.1f, 0.8f), new(-1.4f, 2.3f, -0.2f), new(1.4f, 2.3f, -0.2f),
        };
        for (var i = 0; i < slots.Length; i++)
        {
            var ship = new SceneObject("Fighter");
            var r = ship.AddComponent<MeshRenderer>();
            r.mesh = fighter;
            r.sharedMaterials.Add(hull);
            r.sharedMaterials.Add(engines);
            ship.Transform.Position = slots[i];
            ship.AddComponent<Hover>().phase = i * 0.9f;
            for (var side = -1; side <= 1; side += 2)
            {
                var flame = new SceneObject("Flame");
                flame.Transform.SetParent(ship.Transform, false);
                flame.Transform.LocalPosition = new Vector3(side * 0.3f, -0.02f, -0.8f);
                flame.Transform.LocalRotation = Rotation.Euler(new Vector3(0f, 180f, 0f));
                var ps = flame.AddComponent<ParticleSystem>();
                ParticleLooks.EngineFlame(ps, flameMat, 0.18f);
                ps.Play();
            }
        }
    }

    private static void BuildOpposition()
    {
        var gunship = ShipMeshes.Gunship();
        var hull = Shaders.CreateLitMaterial("Opposition Hull", Vector4.One);
        var vents = Shaders.CreateGlowMaterial("Opposition Vents", new Vector4(1f, 0.5f, 0.1f, 1f), EBlendMode.Opaque);
        var boltMat = Shaders.CreateGlowMaterial("Bolt", new Vector4(1f, 0.45f, 0.15f, 1f));
        var bolt = new MeshBuilder().Color(1f, 1f, 1f).Prism(Vector3.Zero, 0.06f, 0.9f, 4).Build("Bolt");
        var laserMat = Shaders.CreateGlowMaterial("Laser", new Vector4(0.4f, 1f, 1f, 1f));
        Vector3[] at = { new(-4f, 2.5f, 18f), new(3.5f, 3.2f, 22f), new(0.5f, 4f, 27f) };
        for (var i = 0; i < at.Length; i++)
        {
            var ship = new SceneObject("Gunship");
            var r = ship.AddComponent<MeshRenderer>();
            r.mesh = gunship;
            r.sharedMaterials.Add(hull);
            r.sharedMaterials.Add(vents);
            ship.Transform.Position = at[i];
            ship.Transform.Rotation = Rotation.Euler(new Vector3(0f, 180f + (i - 1) * 12f, 0f));
            ship.AddComponent<Hover>().phase = i * 1.7f;
            if (i == 1)
            {
                r.Material.SetFloat("_DamageValue", 0.55f);
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var p = new SceneObject("Bolt").AddComponent<MeshRenderer>();
            p.mesh = bolt;
            p.sharedMaterials.Add(i % 2 == 0 ? boltMat : laserMat);
            p.Transform.Position = i % 2 == 0 ? new Vector3(-3f + i * 0.4f, 2.4f, 14f - i * 1.5f) : new Vector3(-1.2f + i * 0.5f, 1.4f, 5f + i * 2f);
        }

        var boom = new SceneObject("Explosion");
        boom.Transform.Position = new Vector3(5.5f, 2.2f, 16f);
        var ps = boom.AddComponent<ParticleSystem>();
        var e = ps.Emitter;
        e.Material = new Material(Shaders.Particle, "Explosion") { BlendMode = EBlendMode.Additive };
        e.RateOverTime = 60f;
        e.Lifetime = new Vector2(0.5f, 1.1f);
        e.Speed = new Vector2(1f, 3.5f);
        e.Drag = 1.5f;
        e.StartSize = new Vector2(0.5f, 1.1f);
        e.SizeOverLifetime = new Vector2(0.6f, 1.6f);
        e.StartColor = new Vector4(1f, 0.95f, 0.7f, 1f);
        e.MidColor = new Vector4(1f, 0.45f, 0.1f, 0.8f);
        e.EndColor = new Vector4(0.5f, 0.05f, 0.02f, 0f);
        ps.burst = 60;
        ps.Play();
    }

    /// <summary>A fixed sky of star particles beyond the scene; shared with the model gallery.</summary>
}
