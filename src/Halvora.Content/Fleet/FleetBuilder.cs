using System.Numerics;
using Halvora.Content.Models;
using Halvora.Content.Presentation;
using Halvora.Content.Scene;
using Halvora.Engine.Input;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Fleet;

/// <summary>The swarm: a ship template per size class, the flock, the fleet manager and the tracker that flies the run forward.</summary>
public static class FleetBuilder
{
    /// <summary>Half the width of the steering rectangle, in scene units.</summary>
    private const float STEER_HALF_WIDTH = 4.2f;

    /// <summary>Forward speed of the run before the difficulty factor, scene units per second.</summary>
    private const float TRACKER_SPEED = 8f;

    /// <summary>Steering point movement per frame at full keyboard or stick deflection.</summary>
    private const float STEER_SPEED = 0.11f;

    public sealed class Handles
    {
        /// <summary>Ship templates by crew value.</summary>
        public required IReadOnlyDictionary<int, PlayerShip> Ships { get; init; }
        public required Tracker Tracker { get; init; }
        public required PlayerBoids Boids { get; init; }
        public required PlayerShipManager Fleet { get; init; }
    }

    public static Handles Build()
    {
        // The mouse steers across the whole rectangle with a drag over half the window.
        Input.PointerAxisSpan = 2f * STEER_HALF_WIDTH / STEER_SPEED;
        var flame = new Material(GameShaders.Particle, "Engine Flame") { BlendMode = EBlendMode.Additive };
        // The classes' models are made once per process and need nothing of each other: the first here
        // (it makes the materials they share), the rest at once on a few cores.
        ShipModels.Player(FleetContent.CLASS_SCORES[0]);
        Parallel.ForEach(FleetContent.CLASS_SCORES.Skip(1), score => ShipModels.Player(score));
        var ships = new Dictionary<int, PlayerShip>();
        foreach (var score in FleetContent.CLASS_SCORES)
        {
            ships[score] = FleetContent.ShipTemplate(score, ShipModels.Player(score), flame);
        }
        var tracker = BuildTracker();
        var boids = SceneObject.CreateTemplate("PlayerBoids").AddComponent<PlayerBoids>();
        boids.profiles = FleetContent.Profiles();
        boids.targetWeight = 4f;
        var fleet = SceneObject.CreateTemplate("PlayerShipManager").AddComponent<PlayerShipManager>();
        fleet.shipPrefab = ships[1];
        fleet.maxShips = 20;
        return new Handles { Ships = ships, Tracker = tracker, Boids = boids, Fleet = fleet };
    }

    private static Tracker BuildTracker()
    {
        var trackerObject = SceneObject.CreateTemplate("Tracker");
        var tracker = trackerObject.AddComponent<Tracker>();
        var mover = trackerObject.AddComponent<PointMover>();
        SceneObject Child(string name, Vector3 at) => SceneTemplates.Child(trackerObject.Transform, name, at);
        var point = Child("Point", new Vector3(0f, 1.8f, 6f));
        var destructor = Child("Destructor", new Vector3(0f, 0f, -14f));
        // The rig trails its target by the forward speed (it closes 100% of the gap per second), and the
        // flock trails the steering point by about 3.5 units at this speed: the target sits far enough
        // ahead that the camera ends up some 10 units behind and 3 above the flock.
        var cameraPoint = Child("CameraPoint", new Vector3(0f, 4.6f, -8.2f + TRACKER_SPEED));
        cameraPoint.Transform.LocalRotation = Rotation.Euler(12f, 0f, 0f);
        tracker.mover = mover;
        tracker.point = point.Transform;
        tracker.destructor = destructor.Transform;
        tracker.cameraPoint = cameraPoint.Transform;
        tracker.speed = TRACKER_SPEED;
        tracker.offset = 1.6f;
        mover.point = point.Transform;
        mover.valueMin = new Vector2(-STEER_HALF_WIDTH, 0.4f);
        mover.valueMax = new Vector2(STEER_HALF_WIDTH, 4.2f);
        mover.speed = STEER_SPEED;

        // Dust stars around the fleet: they stream past and show the speed.
        var stars = Child("Star Field", new Vector3(0f, 2f, 10f));
        var ps = stars.AddComponent<ParticleSystem>();
        ps.maxParticles = 160;
        ps.playOnEnable = false;
        ps.Emitter.Material = new Material(GameShaders.Particle, "Dust Stars") { BlendMode = EBlendMode.Additive };
        var field = stars.AddComponent<StarField>();
        field.ps = ps;
        field.starsCount = 160;
        field.starSize = 0.32f;
        field.distance = 34f;
        field.starClipDistance = 6f;
        return tracker;
    }
}
