using System.Numerics;
using Halvora.Builder;
using Halvora.Content.Opposition;
using Halvora.Enemies;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;
using Halvora.Weapons;

namespace Halvora.Content.Tests.Scene;

/// <summary>The station and its opposition on the real content, flown headless without steering.</summary>
public sealed class StationScenarioTests
{
    private static void Start(GameSceneFixture game)
    {
        game.ClearGateChoices();
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
    }

    private static List<PlayerShip> Fleet() =>
        SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>().ToList();

    // Shields on every ship, so that a run lasts as long as a test needs it.
    private static void Shield()
    {
        foreach (var ship in Fleet())
        {
            ship.IsVulnerable = true;
        }
    }

    private static float RunTime(float startTime) => Clock.Time - startTime;

    private static T[] Active<T>() where T : class =>
        SceneGraph.Roots.SelectMany(r => r.GetComponentsInChildren<T>()).ToArray();

    [Fact]
    public void ForTenMinutesTheBuildHeadStaysOneModuleBeyondTheBuildDistanceAndModulesBehindAreRemoved()
    {
        using var game = new GameSceneFixture();
        game.Host.FrameTime = 1f / 30f;
        Start(game);
        var builder = BuilderManager.Instance!;
        var tracker = Tracker.Instance!.Transform;
        var camera = game.Scene.Camera.Transform;
        float max = builder.maxBuildingDistance;
        float lowest = float.MaxValue, highest = 0f, worstBehind = float.MinValue;
        int mostModules = 0;
        for (int frame = 0; frame < 30 * 600; frame++)
        {
            Shield();
            float before = tracker.Position.Z;
            game.Host.Step();
            // The rig moves after the build check in a frame: allow one frame of its travel.
            float ahead = builder.BuildHead.Z - tracker.Position.Z;
            float travel = tracker.Position.Z - before;
            lowest = MathF.Min(lowest, ahead + travel);
            highest = MathF.Max(highest, ahead);
            mostModules = Math.Max(mostModules, builder.BuiltItems.Count);
            // One module is checked every 0.1 s (every fourth frame here), in rotation; a removal lets the
            // next module skip one pass. So a module may stand up to two passes' travel past its limit.
            float passes = 2f * builder.BuiltItems.Count * 4f * game.Host.FrameTime * 10.4f;
            foreach (var module in builder.BuiltItems)
            {
                worstBehind = MathF.Max(worstBehind, -camera.InverseTransformPoint(module.Transform.Position).Z - module.Size - passes);
            }
        }
        Assert.True(Clock.TimeScale > 0.5f, "the run ended");
        // After a repeated section the builder waits one frame more: allow two frames of travel (under 0.7 units).
        Assert.InRange(lowest, max - 0.7f, max + 12f);
        Assert.InRange(highest, max, max + 12f);
        Assert.True(worstBehind <= 0f, $"a module stood {worstBehind} units too long behind the camera");
        Assert.InRange(mostModules, 8, 18);
        Assert.Equal(Active<BuilderPrefab>().Length, builder.BuiltItems.Count);
    }

    [Fact]
    public void EnemyGroupsFaceTheFleetComeInTheirTimeAndAreReleasedBehindIt()
    {
        using var game = new GameSceneFixture();
        game.Host.FrameTime = 1f / 30f;
        Start(game);
        var o = game.Scene.Opposition;
        var manager = EnemyManager.Instance!;
        var destructor = Tracker.Instance!.Destructor;
        float start = Clock.Time - Clock.DeltaTime;
        var seen = new HashSet<EnemyShip>();
        var firstSeen = new Dictionary<string, float>();
        float worstBehind = float.MinValue;
        for (int frame = 0; RunTime(start) < 200f && frame < 30 * 210; frame++)
        {
            Shield();
            game.Host.Step();
            foreach (var ship in manager.Ships)
            {
                if (seen.Add(ship))
                {
                    var kind = ship.SceneObject.Name.Replace("(Clone)", "");
                    firstSeen.TryAdd(kind, RunTime(start));
                    Assert.True(Vector3.Dot(ship.Transform.Forward, Vector3.UnitZ) < -0.99f, $"{kind} faces {ship.Transform.Forward}");
                }
                // One ship is checked per frame, in rotation, and every release or death in the list lets the
                // ship after it skip a pass: a ship behind goes within a few passes, while the fleet (at most
                // 10.4 units a second) and the ship (at most 3) close on each other.
                float pass = 3f * (manager.Ships.Count + 1) * game.Host.FrameTime * 14f;
                worstBehind = MathF.Max(worstBehind, -destructor.InverseTransformPoint(ship.Transform.Position).Z - pass);
            }
            seen.RemoveWhere(s => !s.IsActiveAndEnabled);
        }
        Assert.True(Clock.TimeScale > 0.5f, "the run ended");
        Assert.InRange(firstSeen["Enemy Fighter"], 0f, 60f);
        Assert.InRange(firstSeen["Enemy Frigate"], OppositionContent.FRIGATE_TIME, 120f);
        Assert.InRange(firstSeen["Enemy Cruiser"], OppositionContent.CRUISER_TIME, 200f);
        Assert.True(worstBehind <= 0f, $"a ship stayed {worstBehind} units too long behind the fleet");
        Assert.Equal(manager.Ships.Count, Active<EnemyShip>().Length);
    }

    [Fact]
    public void AnEnemySwitchesOnHalfASecondAfterTheFleetComesInRangeAndItsBoltsCostCrew()
    {
        using var game = new GameSceneFixture();
        Start(game);
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = 20;
        game.Host.StepUntil(() => fleet.CurrentCrew == 20, maxFrames: 600);
        var tracker = Tracker.Instance!.Transform;
        // A fighter straight ahead of the fleet at its height, facing it; too tough for the fleet's guns to stop.
        var lead = Fleet().OrderByDescending(s => s.Transform.Position.Z).First();
        var enemy = Pool.Take(game.Scene.Opposition.Fighter);
        enemy.Transform.SetPositionAndRotation(new Vector3(lead.Transform.Position.X, lead.Transform.Position.Y, tracker.Position.Z + 30f),
            Engine.Mathematics.Rotation.Euler(0f, 180f, 0f));
        enemy.SceneObject.SetActive(true);
        enemy.SetHealth(1e6f);
        var activator = enemy.shipSystemActivator!;

        float? inRange = null, switchedOn = null;
        int crewBefore = fleet.Crew;
        for (int frame = 0; frame < 60 * 6 && switchedOn == null; frame++)
        {
            game.Host.Step();
            if (inRange == null && (enemy.Transform.Position - tracker.Position).LengthSquared() <= activator.minDistance * activator.minDistance)
            {
                inRange = Clock.Time;
            }
            if (activator.DistanceSystemsActivated)
            {
                switchedOn = Clock.Time;
            }
        }
        Assert.NotNull(inRange);
        Assert.NotNull(switchedOn);
        // Checks come every 0.5 s: the switch follows the first check in range by 0.5 s.
        Assert.InRange(switchedOn!.Value - inRange!.Value, 0.5f - 0.02f, 1f + 0.02f);
        Assert.True(enemy.GetComponent<EngineSystem>()!.enginesEffect.ActiveSelf);

        game.Host.AdvanceGameTime(2f);
        Assert.True(fleet.Crew < crewBefore, $"crew {fleet.Crew} of {crewBefore}");
        Assert.False(enemy.IsDead);
    }

    [Fact]
    public void EveryTurretTheFleetPassesInTheFirstMinuteFires()
    {
        using var game = new GameSceneFixture();
        game.Host.FrameTime = 1f / 30f;
        Start(game);
        var builder = BuilderManager.Instance!;
        var tracker = Tracker.Instance!.Transform;
        float start = Clock.Time;
        var inRange = new HashSet<AutoTurret>();
        var passed = new List<(AutoTurret Turret, int Shots)>();
        for (int frame = 0; RunTime(start) < 60f && frame < 30 * 70; frame++)
        {
            Shield();
            game.Host.Step();
            foreach (var module in builder.BuiltItems)
            {
                foreach (var turret in module.Turrets)
                {
                    bool near = (turret.Transform.Position - tracker.Position).LengthSquared() <= AutoTurret.SqrAttackDistance;
                    if (near && !turret.IsDead)
                    {
                        inRange.Add(turret);
                    }
                    else if (!near && turret.Transform.Position.Z < tracker.Position.Z && inRange.Remove(turret) && !turret.IsDead)
                    {
                        passed.Add((turret, turret.Shots));
                    }
                }
            }
        }
        Assert.True(passed.Count >= 6, $"{passed.Count} turrets passed");
        Assert.All(passed, p => Assert.True(p.Shots > 0, $"{p.Turret.Name} never fired"));
    }

    [Fact]
    public void KillsScoreTenForAnEnemyShipAndTwentyForATurret()
    {
        using var game = new GameSceneFixture();
        Start(game);
        var o = game.Scene.Opposition;
        var scores = ScoresManager.Instance!;
        var enemy = Pool.Take(o.Fighter);
        enemy.Transform.Position = new Vector3(0f, 2f, Tracker.Instance!.Transform.Position.Z + 60f);
        enemy.SceneObject.SetActive(true);
        var turret = Pool.Take(o.Turret);
        turret.Transform.Position = new Vector3(8f, 0f, Tracker.Instance.Transform.Position.Z + 60f);
        turret.SceneObject.SetActive(true);
        int parked = Pool.GetPrefabPool(o.Turret).ParkedCount;
        int before = scores.Scores;
        Assert.Equal(1, FrenzyManager.Multiplier);

        enemy.AddDamage(enemy.MaxHealth, EImpactType.Hit, null);
        Assert.Equal(before + 10, scores.Scores);
        // Its death effect gave the ship back to its pool.
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.DoesNotContain(enemy, EnemyManager.Instance!.Ships);

        turret.AddDamage(turret.MaxHealth, EImpactType.Hit, null);
        Assert.Equal(before + 30, scores.Scores);
        // A turret is only switched off; its module takes it back.
        Assert.False(turret.SceneObject.ActiveSelf);
        Assert.Equal(parked, Pool.GetPrefabPool(o.Turret).ParkedCount);
    }

    [Fact]
    public void ARunThatIsNotSteeredEndsInDefeatWithinAFewMinutes()
    {
        using var game = new GameSceneFixture();
        game.Host.FrameTime = 1f / 30f;
        float? defeatedAfter = null;
        game.Scene.Game.OnDefeat += t => defeatedAfter = t;
        Start(game);
        game.Host.StepUntil(() => defeatedAfter != null, maxFrames: 30 * 300);
        Assert.NotNull(defeatedAfter);
        Assert.InRange(defeatedAfter!.Value, 10f, 240f);
    }

    [Fact]
    public void RetryLeavesNothingOfTheOldRun()
    {
        using var game = new GameSceneFixture();
        game.Host.FrameTime = 1f / 30f;
        Start(game);
        float start = Clock.Time;
        for (int frame = 0; RunTime(start) < 45f && frame < 30 * 55; frame++)
        {
            Shield();
            game.Host.Step();
        }
        var builder = BuilderManager.Instance!;
        var oldModules = builder.BuiltItems.ToList();
        Assert.True(EnemyManager.Instance!.Ships.Count + Active<AutoTurret>().Length > 0, "nothing to leave behind");

        PlayerShipManager.Instance!.Crew = 0;
        game.Host.AdvanceRealTime(3f);
        // The defeat froze the shots of the old run where they were; Retry takes them out of the air.
        Assert.NotEmpty(Active<Bullet>());
        game.Scene.Screens.Retry.Click();
        Assert.Empty(Active<Bullet>());
        game.Host.AdvanceRealTime(0.5f);

        // The new station starts at the rig with calm modules; everything else is back in its pool.
        Assert.All(builder.BuiltItems, m => Assert.InRange(m.Transform.Position.Z, 0f, builder.maxBuildingDistance + 24f));
        Assert.Equal(builder.BuiltItems.Count, Active<BuilderPrefab>().Length);
        var standingTurrets = builder.BuiltItems.SelectMany(m => m.Turrets).ToHashSet();
        Assert.All(Active<AutoTurret>(), t => Assert.Contains(t, standingTurrets));
        Assert.Equal(EnemyManager.Instance.Ships.Count, Active<EnemyShip>().Length);
        Assert.All(EnemyManager.Instance.Ships, s => Assert.InRange(s.Transform.Position.Z, 0f, builder.maxBuildingDistance + 24f));
        Assert.All(oldModules.Where(m => !builder.BuiltItems.Contains(m)), m => Assert.False(m.SceneObject.ActiveInHierarchy));
    }
}
