using System.Numerics;
using Halvora.Content.Audio;
using Halvora.Content.Fleet;
using Halvora.Content.Models;
using Halvora.Content.Presentation;
using Halvora.Content.Scene;
using Halvora.Engine.Audio;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Explosions;
using Halvora.Weapons;

namespace Halvora.Content.Weapons;

/// <summary>
/// The shots and deaths of the game: bolt templates for the swarm and the opposition (additive,
/// long enough to read at speed), hit sparks, small and large explosion bursts with their sounds, and
/// the weapon, shield and explosion of every ship class. Light classes carry single guns; from the
/// frigates up, burst turrets on deck with their own heads and barrels share a damage budget. Damage
/// per second grows a little slower than the crew a class stands for, so that packing ships is a
/// trade, not a free win.
/// </summary>
public static class WeaponContent
{
    /// <summary>Damage per second of the smallest class.</summary>
    private const float BASE_DPS = 3f;

    /// <summary>How damage per second grows with the crew a class stands for: dps = BASE_DPS × crew^GROWTH.</summary>
    private const float DPS_GROWTH = 0.9f;

    /// <summary>Bolt speed in scene units per second: far faster than the fleet (12 u/s).</summary>
    private const float BOLT_SPEED = 70f;

    /// <summary>Seconds a bolt flies: its range is about 75 units, inside the fog.</summary>
    private const float BOLT_LIFETIME = 1.1f;

    /// <summary>What the content built, for the scene, tests and tools.</summary>
    public sealed class Handles
    {
        public required Bullet PlayerBolt { get; init; }

        /// <summary>The heavy classes' turret bolt: leaves a trail that fades where it stopped.</summary>
        public required TrailBullet HeavyBolt { get; init; }

        public required Bullet EnemyBolt { get; init; }

        public required EffectBurst PlayerSpark { get; init; }

        public required EffectBurst EnemySpark { get; init; }

        public required EffectBurst SmallExplosion { get; init; }

        public required EffectBurst LargeExplosion { get; init; }

        public required AudioClip SmallExplosionClip { get; init; }

        public required AudioClip LargeExplosionClip { get; init; }

        /// <summary>A practice drone for captures, tests and benchmarks: it scorches, explodes and dissolves.</summary>
        public required Health TargetDrone { get; init; }
    }

    /// <summary>Damage per second of a ship class.</summary>
    public static float ClassDps(int score) => BASE_DPS * MathF.Pow(score, DPS_GROWTH);

    /// <summary>Builds the shots and effects and arms every ship template of <paramref name="ships"/> (by crew value).</summary>
    public static Handles Build(GameAudio audio, IReadOnlyDictionary<int, PlayerShip> ships)
    {
        var handles = Build(audio);
        foreach (var (score, ship) in ships)
        {
            Arm(ship, score, handles);
        }
        return handles;
    }

    public static Handles Build(GameAudio audio)
    {
        var additive = new Material(GameShaders.Particle, "Weapon Sparks") { BlendMode = EBlendMode.Additive };
        var playerSpark = Spark("Player Hit Spark", additive, new Vector4(0.85f, 1f, 1f, 1f), new Vector4(0.2f, 0.85f, 1f, 0.9f));
        var enemySpark = Spark("Enemy Hit Spark", additive, new Vector4(1f, 0.95f, 0.7f, 1f), new Vector4(1f, 0.45f, 0.1f, 0.9f));
        var enemyMask = LayerMask.FromLayer(GameLayers.ENEMY) | LayerMask.FromLayer(GameLayers.STATION);
        var smallExplosion = Explosion("Small Explosion", additive, 0.9f, 36);
        return new Handles
        {
            PlayerBolt = Bolt<Bullet>("Player Bolt", ProjectileModels.PlayerBolt(), enemyMask, playerSpark),
            HeavyBolt = HeavyBolt(enemyMask, playerSpark, additive),
            EnemyBolt = Bolt<Bullet>("Enemy Bolt", ProjectileModels.EnemyBolt(), GameLayers.PlayerShips, enemySpark, speed: 40f, lifetime: 2.5f),
            PlayerSpark = playerSpark,
            EnemySpark = enemySpark,
            SmallExplosion = smallExplosion,
            LargeExplosion = Explosion("Large Explosion", additive, 1.5f, 64),
            SmallExplosionClip = audio.SmallExplosion,
            LargeExplosionClip = audio.LargeExplosion,
            TargetDrone = Drone(smallExplosion, audio.SmallExplosion),
        };
    }

    /// <summary>Gives a ship template of class <paramref name="score"/> its weapon, its shield and its explosion.</summary>
    public static void Arm(PlayerShip ship, int score, Handles h)
    {
        var o = ship.SceneObject;
        float scale = FleetContent.ModelScale(score);
        var model = ShipModels.Player(score);
        float dps = ClassDps(score);
        if (ShipModels.DeckMounts(score).Count == 0)
        {
            Gun(o, score, model, scale, dps, h);
        }
        else
        {
            Turrets(o, score, model, scale, dps, h);
        }

        var shield = o.AddComponent<Shield>();
        shield.UpdateRenderers();

        bool large = score >= 8;
        // The ship's own death action returns it to its pool.
        DeathEffects.Explodes(o, h, large, minSize: 0.8f, maxSize: 1.2f, pushRadius: large ? 3f : 1.5f, pushForce: large ? 6f : 3f, EDissolveAction.None);
    }

    // Light classes: one gun firing from the hull's muzzles in turn (the interceptor's four with a little spread).
    private static void Gun(SceneObject o, int score, Model model, float scale, float dps, Handles h)
    {
        SpotsWeapon gun = score >= 4 ? o.AddComponent<SpreadSpotsWeapon>() : o.AddComponent<SpotsWeapon>();
        if (gun is SpreadSpotsWeapon spread)
        {
            spread.spreadAngle = 1.5f;
        }
        gun.bulletPrefab = h.PlayerBolt;
        gun.fireDelay = score switch { 1 => 0.3f, 2 => 0.24f, _ => 0.16f };
        gun.damage = dps * gun.fireDelay;
        foreach (var muzzle in model.Muzzles)
        {
            gun.spots.Add(SceneTemplates.Child(o.Transform, "Muzzle", muzzle.Position * scale).Transform);
        }
    }

    // Frigates and up: a burst turret per deck mount, plus the hull's fixed guns as one more turret.
    private static void Turrets(SceneObject o, int score, Model model, float scale, float dps, Handles h)
    {
        var controller = o.AddComponent<WeaponDPS>();
        controller.dps = dps;
        var bolt = score >= 64 ? h.HeavyBolt : h.PlayerBolt;
        var barrelModel = ShipModels.DeckTurretBarrels();
        var deck = ShipModels.AddDeckTurrets(o, score, scale, SceneObject.CreateTemplate);
        foreach (var (head, barrels) in deck)
        {
            var turret = head.SceneObject.AddComponent<BurstTurret>();
            turret.bulletPrefab = bolt;
            turret.baseDamage = 2f;
            turret.head = head;
            turret.barrel = barrels;
            turret.shots = 4;
            turret.bulletsPerShot = 2;
            turret.fireDelay = 0.14f;
            turret.reloadDelay = 0.8f;
            turret.angle = 2.5f;
            foreach (var muzzle in barrelModel.Muzzles)
            {
                turret.spots.Add(SceneTemplates.Child(barrels, "Muzzle", muzzle.Position).Transform);
            }
        }

        if (model.Muzzles.Count > 0)
        {
            // The fixed guns fire as a turret whose head and barrel are the hull itself: they do not turn.
            var fixedGuns = SceneObject.CreateTemplate("Hull Guns");
            fixedGuns.Transform.SetParent(o.Transform, keepWorldPose: false);
            var still = SceneObject.CreateTemplate("Still");
            still.Transform.SetParent(fixedGuns.Transform, keepWorldPose: false);
            var guns = fixedGuns.AddComponent<BurstTurret>();
            guns.bulletPrefab = h.PlayerBolt;
            guns.head = fixedGuns.Transform;
            guns.barrel = still.Transform;
            guns.shots = model.Muzzles.Count;
            guns.bulletsPerShot = model.Muzzles.Count;
            guns.fireDelay = 0.3f;
            guns.reloadDelay = 0.5f;
            guns.angle = 0.8f;
            foreach (var muzzle in model.Muzzles)
            {
                guns.spots.Add(SceneTemplates.Child(o.Transform, "Muzzle", muzzle.Position * scale).Transform);
            }
        }
        controller.UpdateWeapons();
    }

    private static Health Drone(EffectBurst explosion, AudioClip clip)
    {
        var o = SceneObject.CreateTemplate("Target Drone");
        o.Layer = GameLayers.ENEMY;
        var model = EnemyModels.Fighter();
        var renderer = model.AddRenderer(o);
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = true;
        var collider = o.AddComponent<SphereCollider>();
        collider.center = model.Center;
        collider.radius = 0.45f * MathF.Max(model.Size.X, model.Size.Z);
        var health = o.AddComponent<Health>();
        health.health = 5f;
        DeathEffects.Dissolves(o, health, ModelMaterials.EnemyHull, [renderer], 0.5f, EDissolveAction.Release);
        var boom = DeathEffects.Explodes(o, explosion, clip, EDissolveAction.None); // the dissolve returns it
        boom.explosionForce.enabled = false;
        return health;
    }

    private static T Bolt<T>(string name, Model model, LayerMask hitLayer, EffectBurst spark, float speed = BOLT_SPEED, float lifetime = BOLT_LIFETIME) where T : Bullet, new()
    {
        var o = SceneObject.CreateTemplate(name);
        o.Layer = GameLayers.PROJECTILE;
        model.AddRenderer(o);
        var bolt = o.AddComponent<T>();
        bolt.hitLayer = hitLayer;
        bolt.impactType = EImpactType.Hit;
        bolt.hitPrefab = spark;
        bolt.speed = speed;
        bolt.lifetime = lifetime;
        return bolt;
    }

    private static TrailBullet HeavyBolt(LayerMask hitLayer, EffectBurst spark, Material additive)
    {
        var bolt = Bolt<TrailBullet>("Heavy Bolt", ProjectileModels.PlayerBolt(), hitLayer, spark);
        bolt.trailDelay = 0.3f;
        var trail = SceneObject.CreateTemplate("Trail");
        trail.Transform.SetParent(bolt.Transform, keepWorldPose: false);
        trail.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.maxParticles = 40;
        var e = ps.Emitter;
        e.Material = additive;
        e.RateOverTime = 110f;
        e.Lifetime = new Vector2(0.18f, 0.28f);
        e.Speed = new Vector2(0.2f, 0.6f);
        e.ConeAngle = 4f;
        e.StartSize = new Vector2(0.09f, 0.14f);
        e.SizeOverLifetime = new Vector2(1f, 0.1f);
        e.StartColor = new Vector4(0.8f, 1f, 1f, 0.9f);
        e.MidColor = new Vector4(0.2f, 0.8f, 1f, 0.6f);
        e.EndColor = new Vector4(0.05f, 0.3f, 1f, 0f);
        return bolt;
    }

    private static EffectBurst Spark(string name, Material material, Vector4 start, Vector4 mid)
    {
        var o = SceneObject.CreateTemplate(name);
        var ps = o.AddComponent<ParticleSystem>();
        ps.maxParticles = 14;
        ps.playOnEnable = false;
        ps.burst = 12;
        var e = ps.Emitter;
        e.Material = material;
        e.RateOverTime = 0f;
        e.Lifetime = new Vector2(0.12f, 0.28f);
        e.Speed = new Vector2(3f, 7f);
        e.ConeAngle = 180f;
        e.Drag = 3f;
        e.StartSize = new Vector2(0.16f, 0.3f);
        e.SizeOverLifetime = new Vector2(1f, 0.2f);
        e.StartColor = start;
        e.MidColor = mid;
        e.EndColor = new Vector4(mid.X * 0.3f, mid.Y * 0.3f, mid.Z * 0.3f, 0f);
        var burst = o.AddComponent<EffectBurst>();
        burst.lifetime = 0.35f;
        burst.particles.Add(ps);
        return burst;
    }

    // A fireball of hot particles and a ring of fast sparks, sized by the explosion's scale.
    private static EffectBurst Explosion(string name, Material material, float size, int count)
    {
        var o = SceneObject.CreateTemplate(name);
        var fire = o.AddComponent<ParticleSystem>();
        fire.maxParticles = count;
        fire.playOnEnable = false;
        fire.burst = count;
        var e = fire.Emitter;
        e.Material = material;
        e.RateOverTime = 0f;
        e.Lifetime = new Vector2(0.45f, 1f);
        e.Speed = new Vector2(0.8f * size, 3.2f * size);
        e.Drag = 2.2f;
        e.StartSize = new Vector2(0.45f * size, 1f * size);
        e.SizeOverLifetime = new Vector2(0.7f, 1.7f);
        e.StartColor = new Vector4(1f, 0.96f, 0.75f, 1f);
        e.MidColor = new Vector4(1f, 0.48f, 0.12f, 0.85f);
        e.EndColor = new Vector4(0.45f, 0.06f, 0.03f, 0f);

        var sparkObject = SceneObject.CreateTemplate("Sparks");
        sparkObject.Transform.SetParent(o.Transform, keepWorldPose: false);
        var sparks = sparkObject.AddComponent<ParticleSystem>();
        sparks.maxParticles = count / 2;
        sparks.playOnEnable = false;
        sparks.burst = count / 2;
        var s = sparks.Emitter;
        s.Material = material;
        s.RateOverTime = 0f;
        s.Lifetime = new Vector2(0.3f, 0.7f);
        s.Speed = new Vector2(5f * size, 11f * size);
        s.Drag = 2.5f;
        s.StartSize = new Vector2(0.08f * size, 0.16f * size);
        s.SizeOverLifetime = new Vector2(1f, 0.3f);
        s.StartColor = new Vector4(1f, 1f, 0.85f, 1f);
        s.MidColor = new Vector4(1f, 0.7f, 0.3f, 0.9f);
        s.EndColor = new Vector4(1f, 0.3f, 0.1f, 0f);

        var burst = o.AddComponent<EffectBurst>();
        burst.lifetime = 1.2f;
        burst.particles.Add(fire);
        burst.particles.Add(sparks);
        return burst;
    }
}
