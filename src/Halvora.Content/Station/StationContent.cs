using System.Numerics;
using Halvora.Builder;
using Halvora.Content.Models;
using Halvora.Content.Opposition;
using Halvora.Content.Scene;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Profiles;

namespace Halvora.Content.Station;

/// <summary>
/// The station's authored content: the module templates (deck plates on pylons between rails, with
/// static colliders, turret spots and the spots buildings will stand on), the timeline that strings them
/// together from a calm approach to busy gun decks and hangars over the first minutes, and the builder.
/// The deck runs 1 unit below the steering rig's plane, 12 wide, so the fleet's steering rectangle
/// (±4.2) stays over it; turrets stand at the deck's edges and on outriggers, within their 14-unit
/// range of the fleet as it passes.
/// </summary>
public static class StationContent
{
    /// <summary>Length of a full module along the route, scene units.</summary>
    public const float MODULE_LENGTH = 12f;

    /// <summary>Height of the deck's top below the module's origin (the rig's plane).</summary>
    public const float DECK_Y = -1f;

    private const float DECK_WIDTH = 12f;
    private const float MEDIUM_SPOT_X = 5.2f;
    private const float OUTRIGGER_X = 8.6f;
    private const float OUTRIGGER_Y = DECK_Y - 0.6f;

    // How far behind the steering rig the camera trails; the build head stays out of sight in the fog.
    private const float CAMERA_BEHIND = 10f;

    /// <summary>What the station was built from, for the scene and tests.</summary>
    public sealed class Handles
    {
        public required BuilderManager Builder { get; init; }
        public required BuilderProfile Approach { get; init; }
        public required BuilderTimelineProfile Timeline { get; init; }
        public required IReadOnlyDictionary<string, BuilderPrefab> Modules { get; init; }
    }

    /// <param name="gates">gate modules to lay after every second pick of the timeline, or none</param>
    /// <param name="dressing">buildings, platforms and towers for the modules' spots, or none</param>
    public static Handles Build(OppositionContent.Handles opposition, BuilderProfile? gates = null, DressingContent.Handles? dressing = null)
    {
        var timeline = new BuilderTimelineProfile { name = "Station Timeline" };
        // With gates, the timeline is picked twice between two gates: the first pick's modules lead to a
        // second copy of the timeline, whose modules lead to the gates, whose modules lead back.
        var second = gates == null ? timeline : new BuilderTimelineProfile { name = "Station Timeline (before gate)" };
        var modules = Modules(second, dressing);
        Entries(timeline, modules);
        if (gates != null)
        {
            Entries(second, Modules(gates, dressing));
            foreach (var item in gates.items)
            {
                item.Prefab.nextBuildings = timeline;
            }
        }
        // The calm first module leads into the timeline's first pick, so the first gate stands well ahead of the start.
        var first = gates == null ? modules["Deck"] : Module("Deck", EAccent.Cyan, timeline);
        var approach = new BuilderProfile { name = "Approach", items = [new GenericEnemy<BuilderPrefab> { name = "Deck", prefab = first }] };

        var builder = SceneObject.CreateTemplate("BuilderManager").AddComponent<BuilderManager>();
        builder.profile = approach;
        builder.defaultModule = modules["Deck"];
        builder.mediumTurretProfile = opposition.MediumTurrets;
        builder.largeTurretProfile = opposition.LargeTurrets;
        // The newest module's far end sits where the fog has closed, so modules never pop in view.
        builder.maxBuildingDistance = RenderSettings.FogEnd - CAMERA_BEHIND - MODULE_LENGTH;
        builder.destructDelay = 0.1f;
        return new Handles { Builder = builder, Approach = approach, Timeline = timeline, Modules = modules };
    }

    private static Dictionary<string, BuilderPrefab> Modules(BuilderProfile next, DressingContent.Handles? d) => new(StringComparer.Ordinal)
    {
        ["Deck"] = Module("Deck", EAccent.Cyan, next, dressing: d, platform: true),
        ["Lit Deck"] = Module("Lit Deck", EAccent.Amber, next, lights: true, dressing: d, platform: true),
        ["Girder"] = Girder(next),
        ["Turret Deck"] = Module("Turret Deck", EAccent.Amber, next, dressing: d, medium: [new(MEDIUM_SPOT_X, -3f), new(-MEDIUM_SPOT_X, 3f)]),
        ["Hangar"] = Module("Hangar", EAccent.Magenta, next, lights: true, enemies: true, dressing: d),
        ["Battery"] = Module("Battery", EAccent.Magenta, next, outriggers: true, dressing: d,
            medium: [new(MEDIUM_SPOT_X, 4f), new(-MEDIUM_SPOT_X, -4f)], large: [new(OUTRIGGER_X, 0f), new(-OUTRIGGER_X, 0f)]),
        ["Hangar Battery"] = Module("Hangar Battery", EAccent.Amber, next, enemies: true, outriggers: true,
            medium: [new(MEDIUM_SPOT_X, 0f), new(-MEDIUM_SPOT_X, 0f)]),
    };

    // Entries repeat with later times to weigh the pick towards the busy modules as the run goes on.
    private static void Entries(BuilderTimelineProfile timeline, Dictionary<string, BuilderPrefab> modules)
    {
        (string Module, float Time)[] entries =
        [
            ("Deck", 0f), ("Lit Deck", 0f), ("Girder", 0f),
            ("Turret Deck", 1f), ("Hangar", 8f), ("Turret Deck", 10f), ("Hangar", 30f), ("Battery", 40f),
            ("Turret Deck", 60f), ("Battery", 90f), ("Hangar Battery", 100f), ("Hangar", 120f),
            ("Hangar Battery", 150f), ("Battery", 180f), ("Turret Deck", 200f), ("Hangar Battery", 240f),
        ];
        foreach (var (name, time) in entries)
        {
            timeline.items.Add(new GenericEnemy<BuilderPrefab> { name = name, prefab = modules[name], requiredPlayTime = time });
        }
    }

    internal static BuilderPrefab Module(string name, EAccent accent, BuilderProfile next, bool lights = false, bool enemies = false,
        bool outriggers = false, Vector2[]? medium = null, Vector2[]? large = null, DressingContent.Handles? dressing = null, bool platform = false)
    {
        const float length = MODULE_LENGTH;
        var root = SceneObject.CreateTemplate("Module " + name);
        var module = root.AddComponent<BuilderPrefab>();
        module.size = length;
        module.nextBuildings = next;
        module.spawnEnemies = enemies;

        Solid(root, "Deck", StationModels.DeckPlate(DECK_WIDTH, length, accent), new Vector3(0f, DECK_Y, 0f), 0f);
        Solid(root, "Rail", StationModels.SideRail(length, accent), new Vector3(DECK_WIDTH * 0.5f - 0.2f, DECK_Y, 0f), 0f);
        Solid(root, "Rail", StationModels.SideRail(length, accent), new Vector3(-DECK_WIDTH * 0.5f + 0.2f, DECK_Y, 0f), 180f);
        Piece(root, "Pylon", StationModels.Pylon(7f, accent), new Vector3(0f, DECK_Y - 0.5f, 0f), 0f);
        if (lights)
        {
            Piece(root, "Pylon", StationModels.Pylon(4f, accent), new Vector3(-3.5f, DECK_Y - 0.5f, length * 0.3f), 0f);
            Piece(root, "Pylon", StationModels.Pylon(4f, accent), new Vector3(3.5f, DECK_Y - 0.5f, -length * 0.3f), 0f);
        }
        if (outriggers)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Solid(root, "Outrigger", StationModels.DeckPlate(4.4f, length * 0.8f, accent), new Vector3(side * OUTRIGGER_X, OUTRIGGER_Y, 0f), 0f);
                Piece(root, "Pylon", StationModels.Pylon(3f, accent), new Vector3(side * OUTRIGGER_X, OUTRIGGER_Y - 0.5f, 0f), 0f);
            }
        }
        foreach (var spot in medium ?? [])
        {
            module.mediumSpots.Add(Spot(root, "Medium Spot", new Vector3(spot.X, DECK_Y, spot.Y)));
        }
        foreach (var spot in large ?? [])
        {
            module.largeSpots.Add(Spot(root, "Large Spot", new Vector3(spot.X, OUTRIGGER_Y, spot.Y)));
        }
        // Where buildings stand: one on each side of the lane, on a platform on plain decks; lit modules
        // also hang towers from booms out past the rails, where the chase camera sees them below the deck.
        var first = Spot(root, "Building Spot", new Vector3(3.4f, DECK_Y, length * 0.3f));
        var second = Spot(root, "Building Spot", new Vector3(-3.4f, DECK_Y, -length * 0.3f));
        if (dressing != null)
        {
            SceneObject[] hanging = lights ? [Boom(root, 1f, -length * 0.2f, accent), Boom(root, -1f, length * 0.2f, accent)] : [];
            DressingContent.Dress(module, dressing, platform ? [first] : [first, second], platform ? [second] : [], hanging);
        }
        module.UpdateBaseList();
        return module;
    }

    // A narrow truss between the decks, laid a few times in a row.
    private static BuilderPrefab Girder(BuilderProfile next)
    {
        const float length = MODULE_LENGTH * 0.5f;
        var root = SceneObject.CreateTemplate("Module Girder");
        var module = root.AddComponent<BuilderPrefab>();
        module.size = length;
        module.nextBuildings = next;
        module.repeatSection = true;
        module.minRepeat = 2;
        module.maxRepeat = 4;
        Solid(root, "Deck", StationModels.DeckPlate(7f, length, EAccent.Cyan), new Vector3(0f, DECK_Y - 0.3f, 0f), 0f);
        Piece(root, "Pylon", StationModels.Pylon(9f, EAccent.Cyan), new Vector3(0f, DECK_Y - 0.8f, 0f), 0f);
        Solid(root, "Rail", StationModels.SideRail(length, EAccent.Magenta), new Vector3(3.3f, DECK_Y - 0.3f, 0f), 0f);
        Solid(root, "Rail", StationModels.SideRail(length, EAccent.Magenta), new Vector3(-3.3f, DECK_Y - 0.3f, 0f), 180f);
        return module;
    }

    private static SceneObject Piece(SceneObject root, string name, Model model, Vector3 at, float yaw)
    {
        var o = SceneTemplates.Child(root.Transform, name, at);
        o.Transform.LocalRotation = Engine.Mathematics.Rotation.Euler(0f, yaw, 0f);
        model.AddRenderer(o);
        return o;
    }

    // A piece the fleet can crash into: a static box over the model's solid bounds on the station layer.
    private static void Solid(SceneObject root, string name, Model model, Vector3 at, float yaw)
    {
        var o = Piece(root, name, model, at, yaw);
        o.Layer = GameLayers.STATION;
        var box = o.AddComponent<BoxCollider>();
        box.center = model.Center;
        box.size = model.Size;
    }

    // A plate sticking out of the deck's side at z, and the spot under its far end that a tower hangs
    // from: far enough out that the chase camera, looking down past the rail, sees the tower below.
    private static SceneObject Boom(SceneObject root, float side, float z, EAccent accent)
    {
        const float width = 5f;
        var plate = StationModels.DeckPlate(width, 1.8f, accent);
        float x = DECK_WIDTH * 0.5f - 0.4f + width * 0.5f;
        Solid(root, "Boom", plate, new Vector3(side * x, DECK_Y - 0.2f, z), 0f);
        return Spot(root, "Hanging Spot", new Vector3(side * (x + width * 0.5f - 0.6f), DECK_Y - 0.2f + plate.Center.Y - plate.Size.Y * 0.5f, z));
    }

    private static SceneObject Spot(SceneObject root, string name, Vector3 at) => SceneTemplates.Child(root.Transform, name, at);
}
