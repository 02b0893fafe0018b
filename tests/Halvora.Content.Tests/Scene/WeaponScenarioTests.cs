using System.Numerics;
using Halvora.Content.Models;
using Halvora.Content.Scene;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.Weapons;

namespace Halvora.Content.Tests.Scene;

/// <summary>Counts the flights of the bolt template it is put on: every copy carries it.</summary>
internal sealed class FlightCounter : Component
{
    /// <summary>Flights in the current engine context (test classes run in parallel).</summary>
    public static int Count
    {
        get => Engine.Hosting.EngineContext.Current.Services.GetOrAdd<Tally>().count;
        set => Engine.Hosting.EngineContext.Current.Services.GetOrAdd<Tally>().count = value;
    }

    protected override void OnEnable() => Count++;

    internal sealed class Tally
    {
        public int count;
    }
}

/// <summary>
/// Runs its tests on their own, after the parallel ones: parallel hosts still disturb each other's
/// physics worlds now and then (a collider without a body in <c>PhysicsWorld.FollowTransform</c>), and
/// five minutes of play are long enough to meet it.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class PlayedAloneCollection
{
    public const string NAME = "Played alone";
}

/// <summary>Shots, boosts and deaths on the real content, headless.</summary>
[Collection(PlayedAloneCollection.NAME)]
public sealed class WeaponScenarioTests
{
    private static GameSceneFixture Game(int ownedClasses = 1)
    {
        var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 10_000_000));
        foreach (var card in game.Scene.Cards.Ships.Cards.Take(ownedClasses))
        {
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }
        return game;
    }

    private static void Start(GameSceneFixture game, int crew)
    {
        game.ClearGateChoices();
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = crew;
        // Crowd control adds, swaps and packs one ship per frame until the ships stand for the crew. The
        // ships are shielded meanwhile: a wide fleet forming over the first deck can clip its buildings.
        game.Host.StepUntil(() => Shielded(true) && fleet.CurrentCrew == crew && fleet.ShipsCount <= 20, maxFrames: 5000);
        float end = Clock.Time + 1.2f; // withdrawn ships have left
        game.Host.StepUntil(() => Shielded(true) && Clock.Time >= end);
        Shielded(false);
    }

    private static bool Shielded(bool on)
    {
        foreach (var ship in SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>())
        {
            ship.IsVulnerable = on;
        }
        return true;
    }

    private static List<PlayerShip> Flying() =>
        SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>().Where(s => !s.IsRemoving).ToList();

    private static Health Drone(GameSceneFixture game, Vector3 at, float health)
    {
        var drone = Pool.Take(game.Scene.Weapons.TargetDrone);
        drone.health = health;
        drone.Transform.Position = at;
        drone.SceneObject.SetActive(true);
        return drone;
    }

    /// <summary>A drone straight ahead of the first ship, in its line of fire.</summary>
    private static Health DroneAhead(GameSceneFixture game, PlayerShip ship, float health, float distance = 12f) =>
        Drone(game, ship.Transform.Position + new Vector3(0f, 0f, distance), health);

    [Fact]
    public void TwentyShipsFireAboutTwentyBoltsPerIntervalAndNoneWhilePaused()
    {
        using var game = Game();
        game.Scene.Weapons.PlayerBolt.SceneObject.AddComponent<FlightCounter>();
        Start(game, 20);
        var gun = Flying()[0].SceneObject.GetComponent<Weapon>()!;
        FlightCounter.Count = 0;

        game.Host.AdvanceGameTime(6f);

        // 0.3 s is a whole number of physics steps, so the real interval is the authored one.
        float expected = 20f * 6f / gun.fireDelay;
        Assert.InRange(FlightCounter.Count, expected - 20f, expected + 20f);
        game.Host.TimeScale = 0f;
        int before = FlightCounter.Count;
        game.Host.AdvanceRealTime(3f);
        Assert.Equal(before, FlightCounter.Count);
    }

    [Fact]
    public void ABoltTakesExactlyItsDamageAndTwiceThatDuringTheDamageBoost()
    {
        using var game = Game();
        Start(game, 1);
        var ship = Flying()[0];
        float damage = ship.SceneObject.GetComponent<Weapon>()!.damage;
        var losses = new List<float>();
        void Watch(Health d)
        {
            float last = d.CurrentHealth;
            d.OnHealthChanged += (_, _) => { losses.Add(last - d.CurrentHealth); last = d.CurrentHealth; };
        }
        var drone = DroneAhead(game, ship, 1000f, distance: 24f);
        Watch(drone);

        game.Host.AdvanceGameTime(1.6f);
        Assert.True(losses.Count >= 4, $"{losses.Count} hits");
        Assert.All(losses, l => Assert.Equal(damage, l, 4));

        game.Scene.Boosts.Damage.Activate();
        game.Host.AdvanceGameTime(0.5f); // bolts fired before the boost have landed
        drone.Transform.Position += new Vector3(500f, 0f, 0f); // out of the line of fire
        losses.Clear();
        Watch(DroneAhead(game, ship, 1000f, distance: 24f));
        game.Host.AdvanceGameTime(1.6f);
        Assert.True(losses.Count >= 4, $"{losses.Count} hits");
        Assert.All(losses, l => Assert.Equal(2f * damage, l, 4));
    }

    [Fact]
    public void TakingTheBoostAgainRestartsItsTimeWithoutAnEndEvent()
    {
        using var game = Game();
        Start(game, 4);
        var events = new List<bool>();
        game.Scene.Boosts.Damage.OnChanged += (v, _) => events.Add(v);
        var boost = game.Scene.Boosts.Damage;
        Assert.Equal(7f, boost.duration); // what its card shows
        Assert.Equal(7f, game.Scene.Boosts.Shields.duration);

        boost.Activate();
        game.Host.AdvanceGameTime(5f);
        boost.Activate();
        game.Host.AdvanceGameTime(6.8f);
        Assert.Equal(2, DamageManager.DamageMultiplier);
        Assert.Equal([true, true], events);
        game.Host.AdvanceGameTime(0.4f);
        Assert.Equal(1, DamageManager.DamageMultiplier);
        Assert.Equal([true, true, false], events);
    }

    [Fact]
    public void WithShieldsUpTheCrewDoesNotDropUnderFireAndDoesOnceTheyAreDown()
    {
        using var game = Game();
        Start(game, 10);
        var fleet = PlayerShipManager.Instance!;
        var enemyBolt = game.Scene.Weapons.EnemyBolt;
        void Volley(int ships)
        {
            foreach (var ship in Flying().Take(ships))
            {
                var bolt = Pool.GetPrefabPool(enemyBolt).Take<Bullet>()!;
                bolt.SetDamage(1000f);
                bolt.Transform.Position = ship.Transform.Position + new Vector3(0f, 0f, 3f);
                bolt.Transform.Rotation = Engine.Mathematics.Rotation.Euler(0f, 180f, 0f);
                bolt.SceneObject.SetActive(true);
            }
        }

        game.Scene.Boosts.Shields.Activate();
        Assert.All(Flying(), s => Assert.True(s.IsVulnerable));
        for (int i = 0; i < 10; i++)
        {
            Volley(10);
            game.Host.AdvanceGameTime(0.3f);
        }
        Assert.Equal(10, fleet.Crew);

        game.Host.AdvanceGameTime(5f); // shields down after their 7 s
        Volley(1);
        game.Host.Step(30); // frames, not game time: a lost run would stop the clock
        Assert.True(fleet.Crew < 10, $"crew {fleet.Crew}");
    }

    [Fact]
    public void AKillShowsOnePooledExplosionAndTheDissolveEndsAfterItsTimeOnTheGameClock()
    {
        using var game = Game();
        Start(game, 1);
        var ship = Flying()[0];
        var drone = DroneAhead(game, ship, 0.5f);
        var dissolve = drone.SceneObject.GetComponent<AnimateDissolve>()!;
        game.Host.StepUntil(() => drone.IsDead, maxFrames: 200);
        float diedAt = Clock.Time;
        var explosions = Pool.GetPrefabPool(game.Scene.Weapons.SmallExplosion).Folder.SceneObject
            .GetComponentsInChildren<EffectBurst>(includeInactive: false);
        Assert.Single(explosions);
        Assert.True(dissolve.IsAnimating);

        game.Host.TimeScale = 0f;
        game.Host.AdvanceRealTime(2f);
        Assert.True(drone.SceneObject.ActiveSelf, "the dissolve waits while the game is paused");
        game.Host.TimeScale = 1f;
        game.Host.StepUntil(() => !drone.SceneObject.ActiveSelf, maxFrames: 200);
        Assert.InRange(Clock.Time - diedAt, 0.5f, 0.55f);
        Assert.Equal(0f, dissolve.OwnMaterial!.GetFloat(ShaderProperties.DissolveValue));
        game.Host.AdvanceGameTime(1.5f);
        Assert.Empty(Pool.GetPrefabPool(game.Scene.Weapons.SmallExplosion).Folder.SceneObject
            .GetComponentsInChildren<EffectBurst>(includeInactive: false));
    }

    [Fact]
    public void BigShipsAimTheirDeckTurretsAndSwitchingOffStopsEveryTurret()
    {
        using var game = Game(ownedClasses: 9);
        game.Scene.Weapons.HeavyBolt.SceneObject.AddComponent<FlightCounter>();
        Start(game, 1);
        PlayerShipManager.Instance!.Crew = 2000;
        game.Host.StepUntil(() => Flying().Any(s => (int)s.ShipScore >= 64), maxFrames: 20000);
        var heavy = Flying().First(s => (int)s.ShipScore >= 64);
        var turrets = heavy.SceneObject.GetComponentsInChildren<BurstTurret>();
        Assert.True(turrets.Length >= 3);
        game.Host.AdvanceGameTime(2f);
        Assert.True(FlightCounter.Count > 0, "heavy turrets fire trail bolts");
        Assert.All(turrets, t => Assert.True(t.IsShooting));

        heavy.SceneObject.GetComponent<WeaponDPS>()!.ActivateWeapon(false);
        Assert.All(turrets, t => Assert.False(t.IsShooting));
    }

    [Fact]
    public void SharedMaterialsAreNeverModified()
    {
        var shared = new[] { ModelMaterials.SwarmHull, ModelMaterials.SwarmGlow, ModelMaterials.EnemyHull, ModelMaterials.EnemyGlow };
        var before = shared.Select(Snapshot).ToArray();
        using var game = Game(ownedClasses: 4);
        Start(game, 40);
        game.Scene.Boosts.Shields.Activate();
        game.Host.AdvanceGameTime(1f);
        game.Scene.Boosts.Damage.Activate();
        var ship = Flying()[0];
        for (int i = 0; i < 4; i++)
        {
            var drone = DroneAhead(game, ship, 3f);
            drone.AddDamage(1.5f, EImpactType.Hit, null);
            game.Host.AdvanceGameTime(1.5f);
        }
        game.Host.AdvanceGameTime(8f);
        Assert.Equal(before, shared.Select(Snapshot).ToArray());
    }

    private static string Snapshot(Material m)
    {
        int[] ids = [ShaderProperties.EmissiveIntensity, ShaderProperties.EmissiveColor, ShaderProperties.DamageValue, ShaderProperties.DissolveValue];
        return m.ValueCount + ":" + string.Join(",", ids.Select(id => m.GetVector(id).ToString()));
    }

    [Fact]
    public void AfterSixMinutesOfPlayThePoolsAreBoundedAndNothingLeaked()
    {
        using var game = Game(ownedClasses: 6);
        var range = new SceneObject("TargetRange").AddComponent<TargetRange>();
        range.drone = game.Scene.Weapons.TargetDrone;
        range.interval = 0.25f;
        // The station's turrets and enemies fire on the fleet too: harmless shots keep the run going, and
        // the difficulty stays at its start so that the load does not grow with the minutes.
        GameSettings.Instance!.damage = new GameSettings.Param { powerPerMin = 2f, hasLimit = true, limit = 0f };
        GameSettings.Instance.updateDelay = 1e6f;
        Start(game, 300);
        game.Host.FrameTime = 1f / 30f;
        var fleet = PlayerShipManager.Instance!;
        var shields = game.Scene.Boosts.Shields;
        Weapons.WeaponContent.Handles w = game.Scene.Weapons;
        Component[] ours = [w.PlayerBolt, w.HeavyBolt, w.EnemyBolt, w.PlayerSpark, w.EnemySpark, w.SmallExplosion, w.LargeExplosion, w.TargetDrone];
        var mostOut = new int[ours.Length];
        // The station's guns and walls may not end the run (a lost run stops the clock): shields stay up.
        int frames = (int)(300f / game.Host.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            if (f % 120 == 0)
            {
                shields.Activate();
                fleet.Crew = 300;
            }
            game.Host.Step();
            for (int i = 0; i < ours.Length; i++)
            {
                mostOut[i] = Math.Max(mostOut[i], Out(Pool.GetPrefabPool(ours[i])));
            }
        }
        var full = PoolSizes();

        for (int i = 0; i < ours.Length; i++)
        {
            var pool = Pool.GetPrefabPool(ours[i]);
            var folder = pool.Folder;
            // A pool grows only when it is empty: to the most instances out at once, never further
            // (a little allowed for instances taken and returned within one frame).
            Assert.True(folder.ChildCount <= Math.Max(Weapon.POOL_AHEAD, mostOut[i]) + 4 + mostOut[i] / 10,
                $"{folder.SceneObject.Name}: {folder.ChildCount} instances, at most {mostOut[i]} out at once");
            // Nothing is lost: every instance is either parked or out and active.
            Assert.Equal(folder.ChildCount, pool.ParkedCount + Out(pool));
        }
        Assert.All(full, p => Assert.True(p.Value < 1000, $"{p.Key}: {p.Value} instances"));
        Assert.InRange(full["Player Bolt (Bullet)"], 10, 600);
        Assert.InRange(range.OutCount, 0, 20);
        // Every drone that died went back: none is left dead and active.
        Assert.DoesNotContain(Pool.GetPrefabPool(w.TargetDrone).Folder.SceneObject.GetComponentsInChildren<Health>(includeInactive: false),
            h => h.IsDead && !h.SceneObject.GetComponent<AnimateDissolve>()!.IsAnimating);
    }

    private static int Out(PrefabPool pool)
    {
        var folder = pool.Folder;
        int active = 0;
        for (int i = 0; i < folder.ChildCount; i++)
        {
            active += folder.GetChild(i).SceneObject.ActiveSelf ? 1 : 0;
        }
        return active;
    }

    private static Dictionary<string, int> PoolSizes()
    {
        var sizes = new Dictionary<string, int>();
        var root = SceneGraph.Find("Pool")!.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var folder = root.GetChild(i);
            sizes[folder.SceneObject.Name] = folder.ChildCount;
        }
        return sizes;
    }
}
