using System.Numerics;
using Halvora.Content.Audio;
using Halvora.Content.Models;
using Halvora.Content.Presentation;
using Halvora.Content.Scene;
using Halvora.Content.Weapons;
using Halvora.Enemies;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Explosions;
using Halvora.Profiles;
using Halvora.Weapons;

namespace Halvora.Content.Opposition;

/// <summary>
/// The opposition's authored content: three enemy ship designs gated by run time, the two turrets of the
/// station's spots with their profiles, the spawner's tuning and the difficulty's growth.
/// Distances follow the fixed ranges of the game (turrets see 14 units, enemies wake at 12.5 from the
/// steering rig); speeds and sizes were tuned by flying at the run's speed.
/// </summary>
public static class OppositionContent
{
    /// <summary>Run time after which frigates join the groups, seconds.</summary>
    public const float FRIGATE_TIME = 60f;

    /// <summary>Run time after which cruisers join the groups, seconds.</summary>
    public const float CRUISER_TIME = 150f;

    // Enemy ships are modelled small; drawn larger they read at the camera's distance.
    private const float SHIP_SCALE = 1.4f;

    /// <summary>What the opposition was built from, for the scene and tests.</summary>
    public sealed class Handles
    {
        public required GameSettings Difficulty { get; init; }
        public required AvailableEnemiesManager Availability { get; init; }
        public required EnemyManager Manager { get; init; }
        public required EnemyShip Fighter { get; init; }
        public required EnemyShip Frigate { get; init; }
        public required EnemyShip Cruiser { get; init; }
        public required AutoTurret Turret { get; init; }
        public required AutoTurret HeavyTurret { get; init; }
        public required TurretProfile MediumTurrets { get; init; }
        public required TurretProfile LargeTurrets { get; init; }
    }

    /// <summary>Builds the opposition; shots, sparks and explosions are the weapons' (<paramref name="weapons"/>).</summary>
    public static Handles Build(GameAudio audio, WeaponContent.Handles weapons)
    {
        var difficulty = new SceneObject("GameSettings").AddComponent<GameSettings>();
        Difficulty(difficulty);
        var flame = new Material(GameShaders.Particle, "Enemy Engine Flame") { BlendMode = EBlendMode.Additive };
        var fighter = Ship("Enemy Fighter", EnemyModels.Fighter(), flame, weapons, audio, health: 12f, damage: 4f, fireDelay: 1.1f, speed: 3f, maxForce: 7f);
        var frigate = Ship("Enemy Frigate", EnemyModels.Frigate(), flame, weapons, audio, health: 35f, damage: 6f, fireDelay: 0.8f, speed: 2f, maxForce: 6f);
        var cruiser = Cruiser(flame, weapons, audio);

        var availability = new SceneObject("AvailableEnemiesManager").AddComponent<AvailableEnemiesManager>();
        availability.ships.enemies =
        [
            new EnemyInfo<EnemyShip> { Name = "Fighter", Prefab = fighter, requiredPlayTime = 0f, Chance = 1f },
            new EnemyInfo<EnemyShip> { Name = "Frigate", Prefab = frigate, requiredPlayTime = FRIGATE_TIME, Chance = 0.8f },
            new EnemyInfo<EnemyShip> { Name = "Cruiser", Prefab = cruiser, requiredPlayTime = CRUISER_TIME, Chance = 0.4f },
        ];

        var manager = SceneObject.CreateTemplate("EnemyManager").AddComponent<EnemyManager>();
        manager.spawnWidth = 5f;
        manager.minHeight = 0.9f;
        manager.maxHeight = 3.4f;
        manager.minCount = 3;
        manager.maxCount = 5;

        var turret = Turret("Turret", EnemyModels.Turret(), weapons, audio, health: 25f, damage: 5f, fireDelay: 0.3f, headSpeed: 150f);
        var heavy = Turret("Heavy Turret", EnemyModels.HeavyTurret(), weapons, audio, health: 60f, damage: 7f, fireDelay: 0.22f, headSpeed: 110f);
        var medium = new TurretProfile { name = "Medium Turrets", items = [new GenericEnemy<AutoTurret> { name = "Turret", prefab = turret }] };
        var large = new TurretProfile { name = "Large Turrets", items = [new GenericEnemy<AutoTurret> { name = "Heavy Turret", prefab = heavy }] };

        return new Handles
        {
            Difficulty = difficulty, Availability = availability, Manager = manager, Fighter = fighter, Frigate = frigate, Cruiser = cruiser,
            Turret = turret, HeavyTurret = heavy, MediumTurrets = medium, LargeTurrets = large,
        };
    }

    /// <summary>The difficulty's growth per difficulty minute: tougher, harder-hitting and more numerous enemies, quicker turrets.</summary>
    public static void Difficulty(GameSettings settings)
    {
        settings.playerSpeed = Grow(1.03f, 1.3f);
        settings.health = Grow(1.12f, 3f);
        settings.damage = Grow(1.06f, 2f);
        settings.turretRotation = Grow(1.08f, 1.8f);
        settings.turretFirerate = Grow(0.94f, 0.55f);
        settings.spawnerWidth = Grow(1.04f, 1.4f);
        settings.spawnerHeight = Grow(1.03f, 1.25f);
        settings.spawnerCounter = Grow(1.1f, 2.2f);
    }

    private static GameSettings.Param Grow(float powerPerMin, float limit) => new() { powerPerMin = powerPerMin, hasLimit = true, limit = limit };

    private static SceneObject ShipBody(string name, Model model, WeaponContent.Handles weapons, out RigidBody body, out EnemyShip ship, float health, bool large)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Layer = GameLayers.ENEMY;
        var look = SceneObject.CreateTemplate("Hull");
        look.Transform.SetParent(o.Transform, keepWorldPose: false);
        look.Transform.LocalScale = new Vector3(SHIP_SCALE);
        model.AddRenderer(look);

        body = o.AddComponent<RigidBody>();
        body.mass = 1f;
        body.linearDrag = 1f;
        body.angularDrag = 4f;
        var collider = o.AddComponent<SphereCollider>();
        collider.center = model.Center * SHIP_SCALE;
        collider.radius = 0.5f * MathF.Max(model.Size.X, model.Size.Z) * SHIP_SCALE * 0.7f;
        ship = o.AddComponent<EnemyShip>();
        ship.baseHealth = health;
        ship.scores = 10;
        // A crash trades health with the fleet's ship: the weaker one dies, the stronger keeps the difference.
        var crash = o.AddComponent<DamageOnCollision>();
        crash.health = ship;
        crash.collisionMask = GameLayers.PlayerShips;
        Explodes(o, weapons, large, EDissolveAction.Destruct);
        return o;
    }

    // A burst, a bang and a push of the fleet's ships around, then the disposal: a ship goes back to its
    // pool, a turret is only switched off (its module gives it back when it is torn down).
    private static void Explodes(SceneObject o, WeaponContent.Handles weapons, bool large, EDissolveAction action)
        => DeathEffects.Explodes(o, weapons, large, minSize: 0.9f, maxSize: 1.3f, pushRadius: large ? 3f : 1.5f, pushForce: large ? 5f : 2.5f, action);

    // Red flames on every nozzle, under one object that the engines switch.
    private static SceneObject Flames(SceneObject ship, Model model, Material flame)
    {
        var engines = SceneObject.CreateTemplate("Engines");
        engines.Transform.SetParent(ship.Transform, keepWorldPose: false);
        foreach (var ps in ParticleLooks.EngineFlames(engines.Transform, "Flame", model.Engines, SHIP_SCALE, flame, width: 1.8f, maxParticles: 40))
        {
            ps.Emitter.StartColor = new Vector4(1f, 0.9f, 0.6f, 1f);
            ps.Emitter.MidColor = new Vector4(1f, 0.35f, 0.08f, 0.85f);
            ps.Emitter.EndColor = new Vector4(0.8f, 0.05f, 0.02f, 0f);
        }
        return engines;
    }

    private static List<SceneObject> Muzzles(SceneObject parent, IReadOnlyList<Hardpoint> muzzles, float scale)
    {
        var spots = new List<SceneObject>();
        foreach (var m in muzzles)
        {
            spots.Add(SceneTemplates.Child(parent.Transform, "Muzzle", m.Position * scale));
        }
        return spots;
    }

    // The modular design: engines and guns as systems, switched on by distance.
    private static EnemyShip Ship(string name, Model model, Material flame, WeaponContent.Handles weapons, GameAudio audio,
        float health, float damage, float fireDelay, float speed, float maxForce)
    {
        var o = ShipBody(name, model, weapons, out var body, out var ship, health, large: model.Size.Z > 1.5f);
        var engine = o.AddComponent<EngineSystem>();
        engine.rigidbody = body;
        engine.enginesEffect = Flames(o, model, flame);
        engine.forwardSpeed = speed;
        engine.maxForce = maxForce;
        engine.tiltAngle = 25f;
        var weapon = o.AddComponent<WeaponSystem>();
        weapon.bulletPrefab = weapons.EnemyBolt;
        weapon.shootSound = audio.EnemyShot;
        weapon.ammoSpots = Muzzles(o, model.Muzzles, SHIP_SCALE);
        weapon.baseDamage = damage;
        weapon.fireDelay = fireDelay;
        var activator = o.AddComponent<ShipSystemActivator>();
        activator.health = ship;
        activator.minDistance = 12.5f;
        activator.minInitialDelay = 0.5f;
        activator.maxInitialDelay = 1.5f;
        activator.activateOnDistance = [engine, weapon];
        ship.shipSystemActivator = activator;
        return ship;
    }

    // The all-in-one design: one behaviour for flight and a turret-style gun.
    private static EnemyShip Cruiser(Material flame, WeaponContent.Handles weapons, GameAudio audio)
    {
        var model = EnemyModels.Cruiser();
        var o = ShipBody("Enemy Cruiser", model, weapons, out var body, out var ship, 90f, large: true);
        var gun = o.AddComponent<AutoWeapon>();
        gun.bulletPrefab = weapons.EnemyBolt;
        gun.shootSound = audio.EnemyShot;
        gun.ammoSpots = Muzzles(o, model.Muzzles, SHIP_SCALE).Select(m => m.Transform).ToList();
        gun.baseDamage = 6f;
        gun.fireDelay = 0.35f;
        var boid = o.AddComponent<EnemyBoid>();
        boid.engines = Flames(o, model, flame);
        boid.weapon = gun;
        boid.rigidbody = body;
        boid.forwardSpeed = 1.5f;
        boid.maxForce = 6f;
        boid.tiltAngle = 15f;
        return ship;
    }

    private static AutoTurret Turret(string name, TurretModel model, WeaponContent.Handles weapons, GameAudio audio, float health, float damage, float fireDelay, float headSpeed)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Layer = GameLayers.ENEMY;
        model.Base.AddRenderer(o);
        var head = SceneTemplates.Child(o.Transform, "Head", model.HeadPivot);
        model.Head.AddRenderer(head);
        var barrels = SceneTemplates.Child(head.Transform, "Barrels", model.BarrelsPivot);
        model.Barrels.AddRenderer(barrels);

        // Shots find a turret through its body: a kinematic one, since turrets never move on their own.
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = true;
        var collider = o.AddComponent<BoxCollider>();
        var top = model.HeadPivot.Y + model.Head.BoundsMax.Y;
        collider.size = new Vector3(model.Base.Size.X, top, model.Base.Size.Z);
        collider.center = new Vector3(0f, top * 0.5f, 0f);

        var weapon = o.AddComponent<EnemyTurretWeapon>();
        weapon.bulletPrefab = weapons.EnemyBolt;
        weapon.shootSound = audio.EnemyShot;
        weapon.ammoSpots = Muzzles(barrels, model.Barrels.Muzzles, 1f).Select(m => m.Transform).ToList();
        weapon.baseDamage = damage;
        weapon.fireDelay = fireDelay;

        var turret = o.AddComponent<AutoTurret>();
        turret.baseHealth = health;
        turret.scores = 20;
        turret.head = head.Transform;
        turret.barrels = barrels.Transform;
        turret.maxUpAngle = 55f;
        turret.maxDownAngle = 10f;
        turret.headAngleSpeed = headSpeed;
        turret.barrelsAngleSpeed = 120f;
        turret.aimDelay = 0.3f;
        turret.minAngleToShoot = 8f;
        turret.weapon = weapon;
        Explodes(o, weapons, large: model.Base.Size.X > 1.2f, EDissolveAction.Disable);
        return turret;
    }
}
