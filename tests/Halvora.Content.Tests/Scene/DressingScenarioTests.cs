/*
 * Flies the built scene and inspects the modules that BuilderManager has standing: which designs
 * appear, how they score and explode, and whether tower segments are placed, drawn and hit
 * correctly. Each test builds a fixture and calls Start, then moves time with Fly or FlyUntil,
 * which keep the fleet shielded and fail when the run ends. Standing and the helpers built on it
 * read the current modules afresh, so their results hold only until the next step. Time limits are
 * in game seconds from the static Clock.
 */
using System.Numerics;
using Halvora.Builder;
using Halvora.Content.Scene;
using Halvora.Content.Station;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;

namespace Halvora.Content.Tests.Scene;

/// <summary>The station's buildings, platforms and towers on the real content, flown headless with shields on.</summary>
public sealed class DressingScenarioTests
{
    private static readonly int _dissolve = Shader.PropertyToId("_DissolveValue");

    private static void Start(GameSceneFixture game)
    {
        // Without gate effects the crew changes only through the test itself or through damage,
        // which the crash test relies on when it compares crew counts.
        game.ClearGateChoices();
        game.Host.FrameTime = 1f / 30f;
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
    }

    /// <summary>
    /// Runs for the given game time, not real time, and calls eachFrame after each step, so the
    /// callback sees the finished frame.
    /// </summary>
    private static void Fly(GameSceneFixture game, float seconds, Action? eachFrame = null)
    {
        float end = Clock.Time + seconds;
        while (Clock.Time < end)
        {
            // The ships are looked up again in each frame because the fleet can gain ships during
            // the flight, and a new one needs its shield too.
            foreach (var ship in SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>())
            {
                // True here means shielded, despite the name: the crash test sets it to false on
                // the one ship that is to take damage.
                ship.IsVulnerable = true;
            }
            game.Host.Step();
            // A lost run stops the game clock: fail here instead of waiting for it forever.
            Assert.True(Clock.TimeScale > 0.5f, "the run ended");
            eachFrame?.Invoke();
        }
    }

    /// <summary>Flies until <paramref name="found"/> gives something, for at most <paramref name="seconds"/>.</summary>
    private static T FlyUntil<T>(GameSceneFixture game, float seconds, Func<T?> found, string what) where T : class
    {
        // Advances in slices of 1/30 s, about one frame at the rate Start sets, and asks found
        // only after a slice. On timeout the text in what becomes the start of the message, so
        // word it as the failure, as in "no two-segment tower stood in 120 s".
        T? result = null;
        float end = Clock.Time + seconds;
        while (result == null && Clock.Time < end)
        {
            Fly(game, 1f / 30f);
            result = found();
        }
        return result ?? throw new Xunit.Sdk.XunitException($"{what} in {seconds} s");
    }

    /// <summary>
    /// Searches only below the modules the builder holds at this moment; anything already given
    /// back is not seen.
    /// </summary>
    private static T[] Standing<T>() where T : class =>
        BuilderManager.Instance!.BuiltItems.SelectMany(m => m.SceneObject.GetComponentsInChildren<T>()).ToArray();

    /// <summary>
    /// Compares by prefix, so whatever follows the design name in an object's name does not matter.
    /// </summary>
    private static int Placed(string design) => Standing<Building>().Count(b => b.Name.StartsWith(design, StringComparison.Ordinal));

    [Fact]
    public void TheCommsArrayStandsOnlyWhileItsCardIsBoughtAndSwitchedOn()
    {
        using var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 100_000));
        var card = game.Scene.Dressing.CommsCard;
        Start(game);
        int comms = 0, others = 0;
        // Keeps the highest count seen in any frame, since a building may come and go within the
        // flight. The other designs are the control: zero comms arrays mean nothing unless
        // buildings were standing at all.
        Fly(game, 40f, () => { comms = Math.Max(comms, Placed("Comms Array")); others = Math.Max(others, Placed("Reactor") + Placed("Depot")); });
        Assert.Equal(0, comms);
        Assert.True(others > 0, "no building stood");

        Assert.True(card.Purchase());
        Fly(game, 40f, () => comms = Math.Max(comms, Placed("Comms Array")));
        Assert.True(comms > 0, "the bought comms array never stood");

        card.SetActive(false);
        // The list is rebuilt within 10 s; the modules standing then are torn down within the next 15 s.
        Fly(game, 25f);
        // Same length as the flight in which the bought card had to show up, but now checked in
        // each frame.
        Fly(game, 40f, () => Assert.Equal(0, Placed("Comms Array")));
    }

    [Fact]
    public void ABuildingScoresAHundredOnceAndATowerExplodesAtEverySegment()
    {
        using var game = new GameSceneFixture();
        Start(game);
        Fly(game, 30f);
        var scores = ScoresManager.Instance!;
        var building = Standing<Building>().First(b => b is not TowerBuilding && !b.IsDead);
        int before = scores.Scores;
        // Damage equal to the full health destroys the building in one hit. The second, identical
        // hit must add nothing, so the expected score contains BUILDING_SCORE times the multiplier
        // once.
        Assert.True(building.AddDamage(building.MaxHealth, EImpactType.Hit, null));
        building.AddDamage(building.MaxHealth, EImpactType.Hit, null);
        Assert.Equal(before + DressingContent.BUILDING_SCORE * FrenzyManager.Multiplier, scores.Scores);

        Fly(game, 1f);
        Assert.False(building.SceneObject.ActiveSelf); // dissolved and switched off; its module gives it back

        var tower = Standing<TowerBuilding>().FirstOrDefault(t => !t.IsDead) ?? StandingTowerAfter(game);
        var effects = game.Scene.Weapons.LargeExplosion;
        // Explosions from earlier may still be active, so the test compares the increase: a
        // two-segment tower must add two copies, a one-segment tower one.
        int activeBefore = ActiveCopies(effects.Name);
        int segments = tower.Towers.Count;
        Assert.InRange(segments, 1, 2);
        before = scores.Scores;
        tower.AddDamage(tower.MaxHealth, EImpactType.Hit, null);
        Assert.Equal(before + DressingContent.BUILDING_SCORE * FrenzyManager.Multiplier, scores.Scores);
        Assert.Equal(activeBefore + segments, ActiveCopies(effects.Name));
    }

    private static TowerBuilding StandingTowerAfter(GameSceneFixture game)
    {
        TowerBuilding? found = null;
        Fly(game, 60f, () => found ??= Standing<TowerBuilding>().FirstOrDefault(t => !t.IsDead));
        return found ?? throw new Xunit.Sdk.XunitException("no tower stood in a minute and a half");
    }

    /// <summary>
    /// Counts over the whole scene by name prefix, and leaves out copies that are switched off
    /// themselves or under a switched-off parent.
    /// </summary>
    private static int ActiveCopies(string name) =>
        SceneGraph.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>()).Count(t => t.SceneObject.Name.StartsWith(name, StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy);

    [Fact]
    public void AfterTenMinutesOfKillingBuildingsNoStandingSegmentIsDissolvedOrOutOfPlace()
    {
        using var game = new GameSceneFixture();
        Start(game);
        float h = game.Scene.Dressing.Towers.Height;
        int kills = 0, checkedTowers = 0, checkedHanging = 0;
        // A fixed seed makes the choice of victims repeatable from run to run.
        var random = new System.Random(5);
        float nextKill = Clock.Time + 1f;
        Fly(game, 600f, () =>
        {
            if (Clock.Time < nextKill)
            {
                return;
            }
            // One kill attempt per 0.7 s gives at most about 857 in 600 s; the final check asks
            // for more than 300. The segment checks below run at the same pace, not in each frame.
            nextKill = Clock.Time + 0.7f;
            var alive = Standing<Building>().Where(b => !b.IsDead && b.SceneObject.ActiveInHierarchy).ToArray();
            if (alive.Length > 0)
            {
                alive[random.Next(alive.Length)].AddDamage(1e6f, EImpactType.Hit, null);
                kills++;
            }
            foreach (var tower in Standing<TowerBuilding>().Where(t => !t.IsDead && t.SceneObject.ActiveInHierarchy))
            {
                checkedTowers++;
                Assert.InRange(tower.Towers.Count, 1, 2);
                for (int k = 0; k < tower.Towers.Count; k++)
                {
                    var segment = tower.Towers[k];
                    Assert.True(segment.ActiveInHierarchy);
                    Assert.Same(tower.Transform, segment.Transform.Parent);
                    // The lowest segment sits at 0.2 and the next one a segment height above, at
                    // 0.2 + h. A segment reused from a destroyed tower without being placed again
                    // would fail here.
                    Assert.Equal(0.2f + h * k, segment.Transform.LocalPosition.Y, 3);
                    AssertWhole(segment);
                }
            }
            foreach (var hang in Standing<TowerOnEnable>())
            {
                // Each spot carries two hanging segments, so three spots must give six.
                Assert.Equal(2 * hang.spots.Count, hang.Towers.Count);
                foreach (var segment in hang.Towers)
                {
                    checkedHanging++;
                    Assert.True(segment.ActiveInHierarchy);
                    // Hanging segments lie between one segment height below -0.2 and -0.2 itself,
                    // with 0.001 allowed for rounding.
                    Assert.InRange(segment.Transform.LocalPosition.Y, -0.2f - h - 0.001f, -0.2f + 0.001f);
                    AssertWhole(segment);
                }
            }
        });
        Assert.True(Clock.TimeScale > 0.5f, "the run ended");
        // The checks inside the callback pass trivially when nothing stands, so these totals prove
        // that enough was killed and examined.
        Assert.True(kills > 300, $"{kills} kills");
        Assert.True(checkedTowers > 20 && checkedHanging > 1000, $"{checkedTowers} towers, {checkedHanging} hanging segments checked");
    }

    // What the fleet's shots look for.
    private static readonly LayerMask _shotMask = LayerMask.FromLayer(GameLayers.ENEMY) | LayerMask.FromLayer(GameLayers.STATION);

    /// <summary>The middle of what a segment draws, in the world.</summary>
    private static Vector3 DrawnCentre(SceneObject segment)
    {
        // Single also enforces that a segment has exactly one mesh renderer; with none or several
        // it throws and the test fails.
        var renderer = segment.GetComponentsInChildren<MeshRenderer>().Single();
        return renderer.Transform.TransformPoint(renderer.mesh!.BoundsCenter);
    }

    /// <summary>
    /// Demands two segments because the crash test aims at the upper one, Towers[1].
    /// </summary>
    private static TowerBuilding TallTower(GameSceneFixture game) => FlyUntil(game, 120f,
        () => Standing<TowerBuilding>().FirstOrDefault(t => !t.IsDead && t.SceneObject.ActiveInHierarchy && t.Towers.Count == 2), "no two-segment tower stood");

    [Fact]
    public void AShotMeetsEverySegmentWhereItIsDrawnStackedAndHanging()
    {
        using var game = new GameSceneFixture();
        Start(game);
        var tower = TallTower(game);
        var hanging = Standing<TowerOnEnable>().FirstOrDefault(h => h.Towers.Count > 0) ?? throw new Xunit.Sdk.XunitException("no hanging tower stood");

        // A shot flying along the route at the middle of each segment stops at that segment; a stacked
        // one's hit reaches the tower's health.
        foreach (var segment in tower.Towers.Concat(hanging.Towers))
        {
            var centre = DrawnCentre(segment);
            // The ray starts 1.5 before the drawn centre and is 1.5 long, so it ends at the
            // centre. A collider that is missing or shifted further along the route is therefore
            // not hit.
            Assert.True(Physics.RayCast(centre - Vector3.UnitZ * 1.5f, Vector3.UnitZ, 1.5f, _shotMask, out var hit), $"{segment.Name} at {centre} was not hit");
            // The collider sits on a child of the segment, hence the comparison with its parent.
            Assert.Same(segment.Transform, hit.Collider.Transform.Parent);
            if (tower.Towers.Contains(segment))
            {
                // Damage is found through the rigid body that the collider belongs to, and for a
                // stacked segment that must lead to the tower as a whole.
                Assert.Same(tower, hit.RigidBody?.GetComponent<IDamagable>());
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShipThatFliesIntoABuildingTradesHealthWithIt(bool towerTop)
    {
        using var game = new GameSceneFixture();
        Start(game);
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = 5;
        // The ships follow the Crew setting over time, so CurrentCrew is checked only after a
        // short flight.
        Fly(game, 1.5f);
        Assert.Equal(5, fleet.CurrentCrew);
        // The fleet holds its fire, so only the crash touches the building's health.
        foreach (var s in SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>())
        {
            s.GetComponent<IWeaponActivator>()!.ActivateWeapon(false);
        }
        // Gives shots already on their way time to land before the target's health is read.
        Fly(game, 1.5f);
        Building target;
        Vector3 aim;
        if (towerTop)
        {
            var tower = TallTower(game);
            target = tower;
            aim = DrawnCentre(tower.Towers[1]);
        }
        else
        {
            target = Standing<Building>().First(b => b is not TowerBuilding && !b.IsDead && b.SceneObject.ActiveInHierarchy);
            var box = target.GetComponent<BoxCollider>()!;
            aim = box.Transform.TransformPoint(box.center);
        }
        // The weakest ship is chosen so that the building survives the crash and its remaining
        // health can be measured.
        var ship = SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>().MinBy(s => s.CurrentHealth)!;
        float a = target.CurrentHealth, b = ship.CurrentHealth;
        Assert.True(a > b, "the building should outlast one small ship");
        int crew = fleet.Crew;

        // The other ships keep their shields; this one is flown straight at the building.
        ship.IsVulnerable = false;
        var body = ship.GetComponent<RigidBody>()!;
        // Starts 1.6 short of the aim point at 12 units per second. At 1/30 s per frame that is
        // 0.4 a step, so the ten steps below cover up to 4 units, more than the distance.
        body.Position = aim - Vector3.UnitZ * 1.6f;
        body.Velocity = Vector3.UnitZ * 12f;
        // Stops at the first change in health, so just one exchange of damage is compared.
        for (int i = 0; i < 10 && target.CurrentHealth == a; i++)
        {
            game.Host.Step();
        }

        // The building takes the ship's health; the ship takes what the building has left.
        Assert.Equal(a - b, target.CurrentHealth, 3);
        // With a = 3 and b = 2 the building keeps 1 and the ship keeps 2 - 1 = 1, so it lives and
        // the crew is unchanged. With a = 10 the building keeps 8 and the ship would fall to -6,
        // so it dies and its ShipScore leaves the crew.
        float left = b - (a - b);
        if (left > 0f)
        {
            Assert.Equal(left, ship.CurrentHealth, 3);
            Assert.Equal(crew, fleet.Crew);
        }
        else
        {
            Assert.True(ship.IsDead);
            Assert.Equal(crew - (int)ship.ShipScore, fleet.Crew);
        }
    }

    private static void AssertWhole(SceneObject segment)
    {
        foreach (var r in segment.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var m in r.sharedMaterials)
            {
                // A dissolve value of 1 stands for fully drawn; a lower one means the segment
                // still carries the look of its destruction.
                Assert.True(m.GetFloat(_dissolve) >= 0.999f, $"{segment.Name} drawn dissolved ({m.Name})");
            }
        }
    }
}
