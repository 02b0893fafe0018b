using System.Numerics;
using Halvora.Builder;
using Halvora.Content.Models;
using Halvora.Content.Scene;
using Halvora.Content.Weapons;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Explosions;
using Halvora.Profiles;

namespace Halvora.Content.Station;

/// <summary>
/// The station's dressing: three building designs (a reactor and a depot from the start, a comms array
/// while its card is bought and on), platforms that carry a building or a stacked tower, the tower
/// segments, and the hanging segments that grow down from under a deck (their origin at their top).
/// Buildings are targets on the enemy layer; a dead one dissolves and is switched off, and its module
/// gives it back when it is torn down.
/// </summary>
public static class DressingContent
{
    public const int BUILDING_SCORE = 100;

    public sealed class Handles
    {
        public required BuildingProfile Buildings { get; init; }
        public required BuilderPlatformProfile Platforms { get; init; }
        public required TowerProfile Towers { get; init; }
        public required TowerProfile Hanging { get; init; }
        public required IReadOnlyDictionary<string, Building> Designs { get; init; }
        public required TowerBuilding Tower { get; init; }
        /// <summary>The building cards, for the store.</summary>
        public required CardGroupProfile Cards { get; init; }
        public required BuildingCard CommsCard { get; init; }
    }

    public static Handles Build(WeaponContent.Handles weapons)
    {
        var reactor = Design("Reactor", StationModels.Reactor(EAccent.Cyan), 30f, weapons, large: true);
        var depot = Design("Depot", StationModels.Depot(EAccent.Amber), 20f, weapons, large: false);
        var comms = Design("Comms Array", StationModels.Comms(EAccent.Magenta), 15f, weapons, large: false);
        var commsCard = new BuildingCard { name = "Comms Array", guid = "building-comms", points = 1500, prefab = comms };
        var cards = new CardGroupProfile { name = "Buildings", cards = [commsCard] };
        var buildings = new BuildingProfile
        {
            name = "Buildings",
            enemies =
            [
                new GenericEnemy<Building> { name = "Reactor", prefab = reactor },
                new GenericEnemy<Building> { name = "Depot", prefab = depot },
                new GenericEnemy<Building> { name = "Comms Array", prefab = comms, card = commsCard },
            ],
        };

        var towers = new TowerProfile
        {
            name = "Towers",
            height = StationModels.TOWER_SEGMENT_HEIGHT,
            middleTowers = [Segment("Tower Middle", StationModels.TowerMiddle(EAccent.Cyan), false), Segment("Tower Middle Amber", StationModels.TowerMiddle(EAccent.Amber), false)],
            topTowers = [Segment("Tower Top", StationModels.TowerTop(EAccent.Cyan), false), Segment("Tower Top Magenta", StationModels.TowerTop(EAccent.Magenta), false)],
            bottomTowers = [Segment("Tower Bottom", StationModels.TowerBottom(EAccent.Cyan), false)],
        };
        var hanging = new TowerProfile
        {
            name = "Hanging Towers",
            height = StationModels.TOWER_SEGMENT_HEIGHT,
            middleTowers = [Segment("Hanging Middle", StationModels.TowerMiddle(EAccent.Cyan), true)],
            topTowers = [Segment("Hanging Top", StationModels.TowerTop(EAccent.Cyan), true)],
            bottomTowers = [Segment("Hanging Bottom", StationModels.TowerTop(EAccent.Magenta), true)],
        };
        var tower = Tower(towers, weapons);
        var platforms = new BuilderPlatformProfile
        {
            name = "Platforms",
            items =
            [
                new GenericEnemy<Component> { name = "Building Platform", prefab = BuildingPad(buildings) },
                new GenericEnemy<Component> { name = "Tower Platform", prefab = TowerPad(tower) },
            ],
        };
        return new Handles
        {
            Buildings = buildings, Platforms = platforms, Towers = towers, Hanging = hanging, Tower = tower, Cards = cards, CommsCard = commsCard,
            Designs = new Dictionary<string, Building>(StringComparer.Ordinal) { ["Reactor"] = reactor, ["Depot"] = depot, ["Comms Array"] = comms },
        };
    }

    /// <summary>Dresses a module: buildings or platforms on its building spots, and hanging towers under its deck.</summary>
    internal static void Dress(BuilderPrefab module, Handles dressing, IReadOnlyList<SceneObject> buildingSpots, IReadOnlyList<SceneObject> platformSpots, IReadOnlyList<SceneObject> hangingSpots)
    {
        if (buildingSpots.Count > 0)
        {
            var place = module.SceneObject.AddComponent<PlaceBuilding>();
            place.profile = dressing.Buildings;
            place.spots.AddRange(buildingSpots);
        }
        if (platformSpots.Count > 0)
        {
            var place = module.SceneObject.AddComponent<PlacePlatform>();
            place.profile = dressing.Platforms;
            place.spots.AddRange(platformSpots);
        }
        if (hangingSpots.Count > 0)
        {
            var hang = module.SceneObject.AddComponent<TowerOnEnable>();
            hang.profile = dressing.Hanging;
            hang.bottomModules = 2;
            hang.spotOffset = 0.2f;
            hang.spots.AddRange(hangingSpots);
        }
    }

    private static Building Design(string name, Model model, float health, WeaponContent.Handles weapons, bool large)
    {
        var o = SceneObject.CreateTemplate(name);
        var renderer = model.AddRenderer(o);
        var building = o.AddComponent<Building>();
        Body(o);
        var box = o.AddComponent<BoxCollider>();
        box.center = model.Center;
        box.size = model.Size;
        Hurts(o, building, [renderer]);
        // The dissolve switches it off.
        DeathEffects.Explodes(o, weapons, large, minSize: 1f, maxSize: 1.4f, pushRadius: 2f, pushForce: 3f, EDissolveAction.None);
        building.baseHealth = health;
        building.health = health;
        building.scores = BUILDING_SCORE;
        return building;
    }

    // A target sits on the enemy layer with a kinematic body: shots find it through it. A tower has no box
    // of its own: each stacked segment brings its collider, which joins the tower's body.
    private static void Body(SceneObject o)
    {
        o.Layer = GameLayers.ENEMY;
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = true;
    }

    // Damage glow, a dissolve that switches it off, and a crash with a ship of the fleet trading health, as
    // with an enemy ship: a building is an obstacle in the lane, and ramming it costs ships (and may bring
    // it down). A building also bursts and bangs, pushing the fleet's ships; a tower explodes at every
    // segment itself.
    private static void Hurts(SceneObject o, Health health, MeshRenderer[] renderers)
    {
        var crash = o.AddComponent<DamageOnCollision>();
        crash.health = health;
        crash.collisionMask = GameLayers.PlayerShips;
        DeathEffects.Dissolves(o, health, ModelMaterials.StationMetal, renderers, 0.6f, EDissolveAction.Disable);
    }

    private static TowerBuilding Tower(TowerProfile towers, WeaponContent.Handles weapons)
    {
        var o = SceneObject.CreateTemplate("Tower");
        var tower = o.AddComponent<TowerBuilding>();
        Body(o);
        Hurts(o, tower, []);
        tower.profile = towers;
        tower.baseHealth = 25f;
        tower.health = 25f;
        tower.scores = BUILDING_SCORE;
        tower.minTopModules = 1;
        tower.maxTopModules = 3;
        tower.spotOffset = 0.2f;
        tower.damagedMaterial = o.GetComponent<DamagedMaterial>();
        tower.animateDissolve = o.GetComponent<AnimateDissolve>();
        tower.explosionPrefab = weapons.LargeExplosion;
        tower.explosionSound = weapons.LargeExplosionClip;
        tower.minSize = 0.9f;
        tower.maxSize = 1.2f;
        tower.explosionForce.explosionDamageMask = GameLayers.PlayerShips;
        tower.explosionForce.explosionRadius = 3f;
        tower.explosionForce.explosionForce = 4f;
        return tower;
    }

    // A segment template; a hanging one is turned upside down under its origin, so it grows downwards.
    // Its box covers what is drawn: stacked in a tower it is on the enemy layer and joins the tower's
    // body, so a shot at any segment hits the tower; a hanging one is a static piece of the station that
    // stops shots and ships like the deck it hangs from.
    private static SceneObject Segment(string name, Model model, bool hanging)
    {
        var o = SceneObject.CreateTemplate(name);
        var mesh = SceneObject.CreateTemplate("Mesh");
        mesh.Transform.SetParent(o.Transform, keepWorldPose: false);
        if (hanging)
        {
            mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        model.AddRenderer(mesh);
        mesh.Layer = hanging ? GameLayers.STATION : GameLayers.ENEMY;
        var box = mesh.AddComponent<BoxCollider>();
        box.center = model.Center;
        box.size = model.Size;
        return o;
    }

    private static SceneObject Pad(string name, EAccent accent)
    {
        var o = SceneObject.CreateTemplate(name);
        var pad = SceneTemplates.Child(o.Transform, "Pad", new Vector3(0f, 0.3f, 0f));
        StationModels.DeckPlate(2.8f, 2.8f, accent).AddRenderer(pad);
        return o;
    }

    private static SceneObject PadSpot(SceneObject pad) => SceneTemplates.Child(pad.Transform, "Spot", new Vector3(0f, 0.3f, 0f));

    private static BuildingPlatform BuildingPad(BuildingProfile buildings)
    {
        var o = Pad("Building Platform", EAccent.Amber);
        var platform = o.AddComponent<BuildingPlatform>();
        platform.profile = buildings;
        platform.spots.Add(PadSpot(o));
        return platform;
    }

    private static TowerPlatform TowerPad(TowerBuilding tower)
    {
        var o = Pad("Tower Platform", EAccent.Magenta);
        var platform = o.AddComponent<TowerPlatform>();
        platform.towerPrefab = tower;
        platform.spots.Add(PadSpot(o));
        return platform;
    }
}
