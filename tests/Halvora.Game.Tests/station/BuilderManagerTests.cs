/*
 * Checks how the builder lays station modules ahead of the tracker, picks them from profiles,
 * removes them behind the camera and clears them for a new run. Module and Profile make templates
 * linked through nextBuildings, which decides what may follow a module. Fly moves the tracker and
 * camera and steps the host frame by frame, while Record notes each new placement with the
 * builder's time. Tests read either that log or the builder's list of standing modules.
 */
using System.Numerics;
using Halvora.Builder;
using Halvora.Enemies;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Profiles;
using Halvora.Tests.opposition;
using Halvora.Tests.weapons;
using Halvora.Weapons;

namespace Halvora.Tests.station;

public sealed class BuilderManagerTests : IDisposable
{
    private readonly OppositionRig _rig = new();
    private readonly BuilderManager _builder;
    private readonly List<BuilderPrefab> _placed = [];
    /// <summary>
    /// Runs parallel to _placed: the same index gives the time at which that module was first seen.
    /// </summary>
    private readonly List<float> _placedAt = [];
    // Pooled modules come back: a placement is known by where it stands.
    private readonly HashSet<float> _seen = [];

    public BuilderManagerTests()
    {
        _builder = new SceneObject("BuilderManager").AddComponent<BuilderManager>();
        _builder.InitGame(_rig.Game);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes a template, not a standing module. With next left out the module names no following
    /// profile, and the turret spots are set 3 units apart along X.
    /// </summary>
    private static BuilderPrefab Module(string name, float size, BuilderProfile? next = null, bool repeat = false, int mediumSpots = 0, bool enemies = false)
    {
        var module = SceneObject.CreateTemplate(name).AddComponent<BuilderPrefab>();
        module.size = size;
        module.nextBuildings = next!;
        module.repeatSection = repeat;
        module.spawnEnemies = enemies;
        for (int i = 0; i < mediumSpots; i++)
        {
            var spot = SceneObject.CreateTemplate("Spot");
            spot.Transform.SetParent(module.Transform, keepWorldPose: false);
            spot.Transform.LocalPosition = new Vector3(3f * i, 0f, 0f);
            module.mediumSpots.Add(spot);
        }
        return module;
    }

    private static BuilderProfile Profile(params BuilderPrefab[] modules) =>
        new() { items = [.. modules.Select(m => new GenericEnemy<BuilderPrefab> { prefab = m })] };

    /// <summary>
    /// Placed modules are copies whose names carry a suffix; without it they can be compared with
    /// the template's name.
    /// </summary>
    private static string Kind(BuilderPrefab item) => item.SceneObject.Name.Replace("(Clone)", "");

    // Records every placement, in order, from the builder's list of standing modules.
    private void Step(int frames = 1)
    {
        // Recording after each frame catches a module before it can be torn down and keeps its
        // time accurate to the frame.
        for (int i = 0; i < frames; i++)
        {
            _rig.Host.Step();
            Record();
        }
    }

    private void Record()
    {
        foreach (var item in _builder.BuiltItems)
        {
            // The exact Z position is the key, so a second run from the origin would put modules
            // at positions already seen and they would not be recorded.
            if (_seen.Add(item.Transform.Position.Z))
            {
                _placed.Add(item);
                _placedAt.Add(_builder.PassedTime);
            }
        }
    }

    /// <summary>
    /// Speed is in units per second of game time. The tracker and the camera, kept 8 units behind
    /// it, move before the step so that the builder sees the new positions in that frame.
    /// </summary>
    private void Fly(float speed, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _rig.Tracker.Transform.Position += new Vector3(0f, 0f, speed * OppositionRig.FRAME);
            _rig.Camera.Transform.Position = _rig.Tracker.Transform.Position - new Vector3(0f, 0f, 8f);
            Step();
        }
    }

    [Fact]
    public void WithModulesOfTenTheHeadStaysBetweenTwentyAndThirtyAhead()
    {
        var profile = new BuilderProfile();
        // The module names its own profile as the next one, which gives an endless row of decks.
        profile.items.Add(new GenericEnemy<BuilderPrefab> { prefab = Module("Deck", 10f, profile) });
        _builder.profile = profile;
        _builder.maxBuildingDistance = 20f;
        _builder.StartGame();
        Assert.Single(_builder.BuiltItems);
        for (int i = 0; i < 1500; i++)
        {
            Fly(10f, 1);
            float ahead = _builder.BuildHead.Z - _rig.Tracker.Transform.Position.Z;
            // The run starts with a single module, so the first frames are left out while the
            // builder catches up.
            if (i > 3)
            {
                // A module is added while the head is less than 20 ahead, and it adds 10: from
                // 19.9 the head goes to 29.9, so it stays below 30.
                Assert.InRange(ahead, 20f, 30f);
            }
        }
        // Modules abut: each starts where the last ended.
        var standing = _builder.BuiltItems.Select(m => m.Transform.Position.Z).ToList();
        for (int i = 1; i < standing.Count; i++)
        {
            Assert.Equal(10f, standing[i] - standing[i - 1], 3);
        }
    }

    [Fact]
    public void ARepeatingModuleIsLaidTwoOrThreeTimesInARowNeverFour()
    {
        // The two profiles point at each other, so a second Repeat in a row can only come from the
        // repeat flag and not from an ordinary pick.
        var toRepeat = new BuilderProfile();
        var toPlain = new BuilderProfile();
        toRepeat.items.Add(new GenericEnemy<BuilderPrefab> { prefab = Module("Repeat", 1f, toPlain, repeat: true) });
        toPlain.items.Add(new GenericEnemy<BuilderPrefab> { prefab = Module("Plain", 1f, toRepeat) });
        _builder.profile = toRepeat;
        // The tracker stands still and the limit is far away, so the station keeps growing and its
        // list can be read as the full sequence.
        _builder.maxBuildingDistance = 2000f;
        _builder.StartGame();
        Step(1200);

        var runs = new List<int>();
        int run = 0;
        foreach (var item in _builder.BuiltItems)
        {
            if (Kind(item) == "Repeat")
            {
                run++;
            }
            else
            {
                // A Plain module closes the run before it. Two in a row would add a 0 and fail the
                // range check, and a run still open at the end of the list is not counted.
                runs.Add(run);
                run = 0;
            }
        }
        Assert.True(runs.Count > 100, $"{runs.Count} runs");
        Assert.All(runs, r => Assert.InRange(r, 2, 3));
        Assert.Contains(2, runs);
        Assert.Contains(3, runs);
    }

    [Fact]
    public void ATimelineEntryNeedingAMinuteNeverAppearsInTheFirstOne()
    {
        var timeline = new BuilderTimelineProfile();
        var early = Module("Early", 10f, timeline);
        var late = Module("Late", 10f, timeline);
        timeline.items.Add(new GenericEnemy<BuilderPrefab> { prefab = early });
        timeline.items.Add(new GenericEnemy<BuilderPrefab> { prefab = late, requiredPlayTime = 60f });
        // The first profile offers only the early module, whose next profile is the timeline; from
        // there on both entries compete and only the play time holds the late one back.
        _builder.profile = Profile(early);
        _builder.StartGame();
        Fly(10f, 5000);

        var lates = _placed.Select((m, i) => (Kind(m), _placedAt[i])).Where(p => p.Item1 == "Late").ToList();
        // Without this the check below would pass on an empty list and prove nothing.
        Assert.NotEmpty(lates);
        Assert.All(lates, p => Assert.True(p.Item2 >= 60f, $"late module at {p.Item2} s"));
    }

    [Theory]
    [InlineData(-9.95f, true)]
    [InlineData(-10.05f, false)]
    public void AModuleIsTornDownOnlyOnceItsCentreIsMoreThanItsLengthBehindTheCamera(float behind, bool stands)
    {
        _builder.profile = Profile(Module("Deck", 10f));
        // The first module already reaches 10 ahead, more than this limit, so no second one is
        // laid and the module can be watched alone.
        _builder.maxBuildingDistance = 1f;
        _builder.StartGame();
        var module = Assert.Single(_builder.BuiltItems);
        // The position is the module's centre: with a length of 10 starting at 0 it stands at 5.
        Assert.Equal(5f, module.Transform.Position.Z, 4);

        // Puts the camera at 14.95 or 15.05, so the centre at 5 lies 9.95 or 10.05 behind it, just
        // either side of the module's length of 10.
        _rig.Camera.Transform.Position = new Vector3(0f, 0f, 5f - behind);
        _rig.Host.AdvanceGameTime(0.5f);
        Assert.Equal(stands, _builder.BuiltItems.Contains(module));
        Assert.Equal(stands, module.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANewRunRemovesEveryModuleAndTurretOfTheOldStationFirst()
    {
        var turret = TurretRig.Template();
        _builder.mediumTurretProfile = new TurretProfile { items = [new GenericEnemy<AutoTurret> { prefab = turret }] };
        _builder.profile = Profile(Module("Deck", 10f, mediumSpots: 2));
        // Linked afterwards because the profile does not exist yet when its own module is built.
        _builder.profile.items[0].prefab.nextBuildings = _builder.profile;
        _builder.StartGame();
        Fly(10f, 200);
        var oldModules = _builder.BuiltItems.ToList();
        var oldTurrets = oldModules.SelectMany(m => m.Turrets).ToList();
        Assert.True(oldModules.Count >= 3);
        // Both spots of each module must be filled, which gives the clean-up below a known number
        // of turrets to account for.
        Assert.Equal(2 * oldModules.Count, oldTurrets.Count);

        _rig.Tracker.Transform.Position = Vector3.Zero;
        _builder.StartGame();
        var first = Assert.Single(_builder.BuiltItems);
        Assert.Equal(5f, first.Transform.Position.Z, 4);
        // Whatever of the old station is not the new first module is back in its pool.
        Assert.All(oldModules.Where(m => m != first), m => Assert.False(m.SceneObject.ActiveSelf));
        // Pooled objects may be handed out again at once, so those now serving the new first
        // module are left out of the check.
        Assert.All(oldTurrets.Where(t => !first.Turrets.Contains(t)), t => Assert.False(t.SceneObject.ActiveSelf));
        var station = SceneGraph.Find("Station")!;
        // Counts what hangs under the station object itself, so an old module or turret left in
        // the scene shows up even if the builder's list forgot it.
        Assert.Single(station.GetComponentsInChildren<BuilderPrefab>());
        Assert.Equal(2, station.GetComponentsInChildren<AutoTurret>().Length);
        Assert.All(first.Turrets, t => Assert.True(t.IsActiveAndEnabled));
    }

    [Fact]
    public void TurretsStandOnTheirSpotsAndGoBackToTheirPoolWithTheModule()
    {
        var turret = TurretRig.Template();
        _builder.mediumTurretProfile = new TurretProfile { items = [new GenericEnemy<AutoTurret> { prefab = turret }] };
        _builder.profile = Profile(Module("Deck", 10f, mediumSpots: 2));
        _builder.maxBuildingDistance = 1f;
        _builder.StartGame();
        var module = _builder.BuiltItems[0];
        Assert.Equal(2, module.Turrets.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(module.mediumSpots[i].Transform, module.Turrets[i].Transform.Parent);
            Assert.Equal(Vector3.Zero, module.Turrets[i].Transform.LocalPosition);
        }

        // Copied first, because Destruct empties the module's own list.
        var turrets = module.Turrets.ToList();
        module.Destruct();
        Assert.Empty(module.Turrets);
        // Going back to the pool means being parented to the pool's folder again; a turret left on
        // its spot would go away with the module.
        Assert.All(turrets, t => Assert.Same(Pool.GetPrefabPool(turret).Folder, t.Transform.Parent));
        Assert.Equal(2, Pool.GetPrefabPool(turret).ParkedCount);
    }

    [Fact]
    public void AProfileWithNothingToOfferLaysTheDefaultModuleAndLogsOnce()
    {
        var timeline = new BuilderTimelineProfile { name = "Locked" };
        timeline.items.Add(new GenericEnemy<BuilderPrefab> { prefab = Module("Late", 10f, timeline), requiredPlayTime = 1000f });
        // The fallback leads back to the same locked timeline, so the builder fails to pick again
        // and again, and yet only one warning may be written.
        var fallback = Module("Fallback", 10f, timeline);
        _builder.profile = timeline;
        _builder.defaultModule = fallback;
        var warnings = new List<string>();
        void Listen(Log.ELevel level, string message)
        {
            // The log is the process's: tests running beside this one write warnings of their own.
            if (level == Log.ELevel.Warning && message.StartsWith("module profile", StringComparison.Ordinal))
            {
                warnings.Add(message);
            }
        }
        // Subscribed before StartGame so that a warning from the very first pick is caught. The
        // finally block removes the listener even when a check throws, since the log outlives this
        // test.
        Log.Written += Listen;
        try
        {
            _builder.StartGame();
            // Notes the module laid by StartGame itself before the flight begins.
            Record();
            Fly(10f, 300);
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.True(_placed.Count > 5, $"{_placed.Count} placed, head {_builder.BuildHead}");
        Assert.All(_placed, m => Assert.Equal("Fallback", Kind(m)));
        Assert.Single(warnings);
        Assert.Contains("Locked", warnings[0]);
    }

    [Fact]
    public void AFlaggedModuleBringsAnEnemyGroupOverItsLength()
    {
        _rig.Offer((OppositionRig.ShipTemplate(), 0f, 1f));
        _builder.profile = Profile(Module("Hangar", 20f, enemies: true));
        _builder.maxBuildingDistance = 1f;
        _builder.StartGame();
        Step(10);
        var ships = EnemyManager.Instance!.Ships;
        // The size of the group varies, so a range is checked; each ship must stand within the
        // module's span from 0 to 20.
        Assert.InRange(ships.Count, 3, 5);
        Assert.All(ships, s => Assert.InRange(s.Transform.Position.Z, 0f, 20f));
    }

    [Fact]
    public void EachRunCountsItsOwnGatesAndItsTimeFromItsStart()
    {
        _builder.profile = Profile(Module("Deck", 10f));
        _builder.StartGame();
        _builder.IncPlatforms();
        _builder.IncPlatforms();
        Assert.Equal(2, _builder.Platforms);
        _rig.Host.AdvanceGameTime(5f);
        _builder.StartGame();
        Assert.Equal(0, _builder.Platforms);
        // Exactly zero right after the restart, although 5 seconds of the earlier run had passed.
        Assert.Equal(0f, _builder.PassedTime);
    }
}
