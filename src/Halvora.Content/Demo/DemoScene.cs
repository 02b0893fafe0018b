/*
 * Assembles a fixed showcase scene in code, with no input and no random choices of its own. Build
 * sets the global lighting and fog, places the camera and sun, then calls one helper each for the
 * station, the fighters and the enemy side, and ends with the sky and the sphere mask. Models are
 * attached to new scene objects through AddRenderer, and the ships get a Hover component that
 * keeps them moving afterwards.
 */
using System.Numerics;
using Halvora.Content.Models;
using Halvora.Content.Presentation;
using Halvora.Content.Scene;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Demo;

/// <summary>A still life of the game's look: the swarm over a station deck, gunships ahead, stars behind ("--scene demo").</summary>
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

        // The run's sphere mask around the swarm: the decks under it light up as it grows.
        var mask = new SceneObject("Sphere Mask").AddComponent<SphereMaskController>();
        // Position and radius are set before StartGame, so the mask starts from its final values.
        mask.Transform.Position = new Vector3(0f, 0f, 1f);
        mask.radius = Interface.InterfaceContent.MASK_RADIUS;
        mask.StartGame();
    }

    private static void BuildStation()
    {
        EAccent[] accents = [EAccent.Cyan, EAccent.Amber, EAccent.Magenta];
        // Fourteen rows of five plates at a spacing of 6, from x = -12 to 12 and z = -6 to 72.
        // Each column away from the middle lies 0.6 lower, which gives the deck a shallow crown.
        for (var row = 0; row < 14; row++)
        {
            for (var col = -2; col <= 2; col++)
            {
                var deck = new SceneObject("Deck");
                // Adding 6 keeps the index from going negative for the left columns, where C#
                // would return a negative remainder. As a multiple of the three accents it shifts
                // no colour: row 0, column -2 gives 4 % 3 = 1, Amber.
                StationModels.DeckPlate(6f, 6f, accents[(row + col + 6) % accents.Length]).AddRenderer(deck);
                deck.Transform.Position = new Vector3(col * 6f, -1.5f - MathF.Abs(col) * 0.6f, row * 6f - 6f);
            }
        }

        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var accent = accents[i % accents.Length];
            var tower = new SceneObject("Tower");
            tower.Transform.Position = new Vector3(side * (9f + (i % 3)), -2.5f, 6f + i * 8f);
            // Cycles through 2, 3 and 4 segments. With at least two, each tower has both a bottom
            // and a top, and middles fill whatever lies between.
            var segments = 2 + i % 3;
            for (var k = 0; k < segments; k++)
            {
                var part = new SceneObject("Segment");
                // The segment joins the tower before its local position is set, so k *
                // TOWER_SEGMENT_HEIGHT counts upward from the tower's base.
                part.Transform.SetParent(tower.Transform, keepWorldPose: false);
                part.Transform.LocalPosition = new Vector3(0f, k * StationModels.TOWER_SEGMENT_HEIGHT, 0f);
                var model = k == 0 ? StationModels.TowerBottom(accent) : k == segments - 1 ? StationModels.TowerTop(accent) : StationModels.TowerMiddle(accent);
                model.AddRenderer(part);
            }
        }
    }

    private static void BuildSwarm()
    {
        // One fighter model and one flame material serve all ten ships.
        var fighter = ShipModels.Player(1);
        var flameMat = new Material(GameShaders.Particle, "Engine Flame") { BlendMode = EBlendMode.Additive };
        Vector3[] slots =
        {
            new(0f, 1.2f, 2f), new(-1.1f, 1.5f, 1.2f), new(1.1f, 1.5f, 1.2f), new(-0.6f, 0.7f, 0.6f), new(0.6f, 0.7f, 0.6f),
            new(-2f, 1f, 0.3f), new(2f, 1f, 0.3f), new(0f, 2.1f, 0.8f), new(-1.4f, 2.3f, -0.2f), new(1.4f, 2.3f, -0.2f),
        };
        for (var i = 0; i < slots.Length; i++)
        {
            var ship = new SceneObject("Fighter");
            fighter.AddRenderer(ship);
            ship.Transform.Position = slots[i];
            ship.Transform.LocalScale = new Vector3(1.6f);
            // Hover takes its rest pose from the transform when it starts, so the slot position is
            // assigned first. The growing phase keeps the ships from bobbing in step.
            ship.AddComponent<Hover>().phase = i * 0.9f;
            foreach (var engine in fighter.Engines)
            {
                var flame = new SceneObject("Flame");
                flame.Transform.SetParent(ship.Transform, false);
                flame.Transform.LocalPosition = engine.Position;
                // A half turn about the vertical axis points the flame opposite to the ship's own
                // forward direction.
                flame.Transform.LocalRotation = Rotation.Euler(new Vector3(0f, 180f, 0f));
                var ps = flame.AddComponent<ParticleSystem>();
                ParticleLooks.EngineFlame(ps, flameMat, engine.Radius * 2.6f);
                ps.Play();
            }
        }
    }

    private static void BuildOpposition()
    {
        var gunship = EnemyModels.Frigate();
        Vector3[] at = { new(-4f, 2.5f, 18f), new(3.5f, 3.2f, 22f), new(0.5f, 4f, 27f) };
        for (var i = 0; i < at.Length; i++)
        {
            var ship = new SceneObject("Gunship");
            var r = gunship.AddRenderer(ship);
            ship.Transform.Position = at[i];
            // Yaws of 168, 180 and 192 degrees turn the gunships back toward the swarm, with the
            // outer two angled slightly apart.
            ship.Transform.Rotation = Rotation.Euler(new Vector3(0f, 180f + (i - 1) * 12f, 0f));
            ship.AddComponent<Hover>().phase = i * 1.7f;
            if (i == 1)
            {
                r.Material.SetFloat(ShaderProperties.DamageValue, 0.55f);
            }
        }

        // Even bolts are enemy fire at z = 14, 11 and 8, and odd ones player fire at z = 7, 11 and
        // 15, so the two streams overlap in depth.
        for (var i = 0; i < 6; i++)
        {
            var bolt = new SceneObject("Bolt");
            (i % 2 == 0 ? ProjectileModels.EnemyBolt() : ProjectileModels.PlayerBolt()).AddRenderer(bolt);
            bolt.Transform.Position = i % 2 == 0 ? new Vector3(-3f + i * 0.4f, 2.4f, 14f - i * 1.5f) : new Vector3(-1.2f + i * 0.5f, 1.4f, 5f + i * 2f);
        }

        var boom = new SceneObject("Explosion");
        boom.Transform.Position = new Vector3(5.5f, 2.2f, 16f);
        var ps = boom.AddComponent<ParticleSystem>();
        var e = ps.Emitter;
        e.Material = new Material(GameShaders.Particle, "Explosion") { BlendMode = EBlendMode.Additive };
        e.RateOverTime = 60f;
        e.Lifetime = new Vector2(0.5f, 1.1f);
        e.Speed = new Vector2(1f, 3.5f);
        e.Drag = 1.5f;
        e.StartSize = new Vector2(0.5f, 1.1f);
        e.SizeOverLifetime = new Vector2(0.6f, 1.6f);
        e.StartColor = new Vector4(1f, 0.95f, 0.7f, 1f);
        e.MidColor = new Vector4(1f, 0.45f, 0.1f, 0.8f);
        e.EndColor = new Vector4(0.5f, 0.05f, 0.02f, 0f);
        // The burst of 60 comes on top of the steady rate and is set before Play.
        ps.burst = 60;
        ps.Play();
    }

    /// <summary>A fixed sky of star particles beyond the scene; shared with the model gallery.</summary>
}
