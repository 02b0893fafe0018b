using System.Numerics;
using Halvora.Content.Models;
using Halvora.Content.Scene;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Fleet;

/// <summary>
/// The swarm's authored content: one ship template per size class, the flocking profile of each ship
/// type, and the flock's tuning. Values were chosen by flying: the flock must stay a loose swarm that
/// keeps up with the tracker and answers the steering point within a fraction of a second.
/// </summary>
public static class FleetContent
{
    /// <summary>Crew value of each size class, smallest first.</summary>
    public static readonly int[] CLASS_SCORES = [1, 2, 4, 8, 16, 32, 64, 128, 256];

    public static List<BoidProfile> Profiles()
    {
        var mask = LayerMask.FromLayer(GameLayers.PLAYER_SHIP);
        return
        [
            new BoidProfile { shipType = EShipType.Fighter, obstacleMask = mask, castRadius = 2.6f, floorHeight = 0.4f, cohesionWeight = 1.2f, avoidanceWeight = 14f, floorWeight = 40f },
            new BoidProfile { shipType = EShipType.Frigate, obstacleMask = mask, castRadius = 4f, floorHeight = 0.6f, cohesionWeight = 0.8f, avoidanceWeight = 28f, floorWeight = 40f },
            new BoidProfile { shipType = EShipType.Cruiser, obstacleMask = mask, castRadius = 5.5f, floorHeight = 0.9f, cohesionWeight = 0.6f, avoidanceWeight = 40f, floorWeight = 40f },
        ];
    }

    public static EShipType TypeOf(int score) => score <= 4 ? EShipType.Fighter : score <= 32 ? EShipType.Frigate : EShipType.Cruiser;

    /// <summary>The scale a size class's model flies at: the heavy classes a little smaller than modelled.</summary>
    public static float ModelScale(int score) => 1f - 0.38f * (MathF.Log2(score) / 8f);

    /// <summary>Builds the ship template of one size class.</summary>
    public static PlayerShip ShipTemplate(int score, Model model, Material flame)
    {
        var ship = SceneObject.CreateTemplate($"Ship {score}");
        ship.Layer = GameLayers.PLAYER_SHIP;
        float size = MathF.Log2(score) / 8f; // 0 for the smallest class, 1 for the largest
        // The heavy classes fly a little smaller than modelled, so that twenty of them still fit the view.
        model = Scaled(model, ModelScale(score));
        model.AddRenderer(ship);
        // A sphere round the hull's middle: generous enough for crashes, small enough to keep the flock loose.
        float radius = 0.5f * MathF.Max(model.Size.X, model.Size.Z) * 0.7f;

        var body = ship.AddComponent<RigidBody>();
        // The flock's pull is a force, not an acceleration: equal masses keep big ships in the swarm.
        body.mass = 1f;
        body.linearDrag = 1.2f;
        body.angularDrag = 4f;
        var collider = ship.AddComponent<SphereCollider>();
        collider.center = model.Center;
        collider.radius = radius;

        var boid = ship.AddComponent<BoidBehaviour>();
        boid.rigidbody = body;
        boid.shipType = TypeOf(score);
        boid.maxForce = 42f;
        boid.tiltAngle = 32f - size * 14f;

        var health = ship.AddComponent<PlayerShip>();
        health.shipScore = (EShipScore)score;
        health.health = 10f + score * 4f;
        health.actionOnDeath = EDissolveAction.Release;

        ParticleLooks.EngineFlames(ship.Transform, "Engine", model.Engines, 1f, flame, width: 1.6f, maxParticles: 48);
        return health;
    }

    private static Model Scaled(Model model, float scale)
    {
        if (scale == 1f)
        {
            return model;
        }
        var mesh = new MeshBuilder().Merge(model.Mesh, Matrix4x4.CreateScale(scale)).Build(model.Mesh.Name);
        if (model.Mesh.LowDetail is { } far)
        {
            mesh.SetLowDetail(new MeshBuilder().Merge(far, Matrix4x4.CreateScale(scale)).Build(far.Name), model.Mesh.LowDetailDistance * scale);
        }

        Hardpoint Scale(Hardpoint h) => new(h.Position * scale, h.Radius * scale);
        return new Model(model.Name, mesh, model.Materials, model.BoundsMin * scale, model.BoundsMax * scale,
            model.Engines.Select(Scale).ToArray(), model.Muzzles.Select(Scale).ToArray());
    }
}
