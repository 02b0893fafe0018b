/*
 * Checks the stage that shows a weapon model with live tracers: placing, swapping and hiding
 * models, and the timing and aim of the three preview guns. Model builds a template and Stage an
 * empty stage; Prepare then puts a copy of the template under the stage's spot, where its gun
 * fires on real time. The constructor sets the time scale to 0, so anything that still moves does
 * not depend on game time. Removed models and their tracers go at the end of the frame, which is
 * why tests step once before counting what is left.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

/// <summary>The store's preview stage and its weapons, on the real clock while the game clock stands still.</summary>
[Collection(RunsAlone.NAME)]
public sealed class PreviewTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f, seed: 5);
    private readonly PreviewBullet _tracer;

    public PreviewTests()
    {
        _host.TimeScale = 0f;
        // Serves as the prefab for the guns built here. Tests change its speed, lifetime or delay
        // before a tracer is taken, so that the pooled copies carry the values.
        _tracer = SceneObject.CreateTemplate("Tracer").AddComponent<PreviewBullet>();
    }

    public void Dispose() => _host.Dispose();

    public enum EGun
    {
        Weapon,
        Spread,
        Turret,
    }

    private Transform TracerFolder => Pool.GetPrefabPool(_tracer).Folder;

    /// <summary>Tracers in the scene now: out and parked ones, all under their pool's folder.</summary>
    private int TracersInScene => TracerFolder.SceneObject.GetComponentsInChildren<PreviewBullet>(includeInactive: true).Length;

    /// <summary>
    /// Without includeInactive the search skips parked tracers, which are switched off, so this
    /// counts only those in flight.
    /// </summary>
    private int TracersFlying => TracerFolder.SceneObject.GetComponentsInChildren<PreviewBullet>().Length;

    /// <summary>A model template with one gun of the given kind and <paramref name="spots"/> muzzles along x.</summary>
    private SceneObject Model(EGun gun, int spots = 2, string name = "Model")
    {
        var o = SceneObject.CreateTemplate(name);
        var muzzles = new List<Transform>();
        var head = Child(o.Transform, "Head", Vector3.Zero);
        var barrel = Child(head, "Barrel", new Vector3(0f, 0.1f, 0f));
        for (int i = 0; i < spots; i++)
        {
            // Muzzle i sits at x = i, so a tracer that has not moved tells which muzzle it came
            // from. With spots at 0 the list stays empty, which is a case the guns have to cope
            // with.
            muzzles.Add(Child(barrel, "Muzzle " + i, new Vector3(i, 0f, 1f)));
        }
        switch (gun)
        {
            case EGun.Turret:
                var turret = o.AddComponent<PreviewTurret>();
                turret.bulletPrefab = _tracer;
                turret.head = head;
                turret.barrel = barrel;
                turret.spots = muzzles;
                break;
            default:
                var weapon = gun == EGun.Spread ? o.AddComponent<PreviewSpreadWeapon>() : o.AddComponent<PreviewWeapon>();
                weapon.bulletPrefab = _tracer;
                weapon.spots = muzzles;
                break;
        }
        return o;
    }

    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static Preview Stage(Vector3 at)
    {
        var o = new SceneObject("Preview");
        o.Transform.Position = at;
        var preview = o.AddComponent<Preview>();
        // Prepare multiplies its second argument by this to set the camera back: 3 × 2 puts it at
        // z = -6.
        preview.scaleDistance = 2f;
        preview.camera = new SceneObject("Camera").Transform;
        preview.camera.SetParent(o.Transform, keepWorldPose: false);
        preview.spot = new SceneObject("Spot").Transform;
        preview.spot.SetParent(o.Transform, keepWorldPose: false);
        return preview;
    }

    [Fact]
    public void ATracerWithTheDefaultsFliesFiveUnitsAndReturnsAtOnce()
    {
        var tracer = Pool.Take(_tracer);
        tracer.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        tracer.SceneObject.SetActive(true);
        // 0.2 s is short of the 0.25 s lifetime, so the tracer must still be out.
        _host.AdvanceRealTime(0.2f);
        Assert.True(tracer.SceneObject.ActiveSelf);
        _host.StepUntil(() => !tracer.SceneObject.ActiveSelf, 30);
        // Flown along its own forward (+x after the turn), the whole 20 × 0.25, with the game clock at 0.
        Assert.Equal(5f, tracer.Transform.Position.X, 3);
        Assert.Equal(0f, tracer.Transform.Position.Z, 3);
        // Being switched off is not enough: the tracer has to be back in its pool, ready to be
        // taken again.
        Assert.Equal(1, Pool.GetPrefabPool(_tracer).ParkedCount);
    }

    [Fact]
    public void ATracerWithADisableDelayStaysStillBeforeItReturns()
    {
        _tracer.disableDelay = 0.5f;
        var tracer = Pool.Take(_tracer);
        tracer.SceneObject.SetActive(true);
        // The lifetime of 0.25 s is over and the tracer stands at 5 units. With the delay it is
        // due back at 0.75 s, so it is still out at 0.7 s and gone at 0.85 s.
        _host.AdvanceRealTime(0.3f);
        var stopped = tracer.Transform.Position;
        Assert.Equal(5f, stopped.Z, 3);
        _host.AdvanceRealTime(0.4f);
        Assert.True(tracer.SceneObject.ActiveSelf);
        Assert.Equal(stopped, tracer.Transform.Position);
        _host.AdvanceRealTime(0.15f);
        Assert.False(tracer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AGunFiresItsSpotsInTurnOnTheRealClockAlongItsStartRotation()
    {
        // Speed 0 leaves the tracers at their muzzles and the long lifetime keeps all four out, so
        // both their order and their number can be read at the end.
        _tracer.speed = 0f;
        _tracer.lifetime = 10f;
        var stage = Stage(Vector3.Zero);
        stage.Prepare(Model(EGun.Weapon, spots: 3), 1f);
        var gun = stage.Model!.GetComponent<PreviewWeapon>()!;
        // The model turns after creation: tracers keep the rotation the gun was made with.
        stage.Model.Transform.LocalRotation = Rotation.Euler(0f, 40f, 0f);
        int frames = _host.StepUntil(() => TracersFlying == 4, 200);
        // Four shots 0.2 s apart (each wait ends in the first frame after it): about 48 frames.
        Assert.InRange(frames, 47, 53);
        // Undoes the model's 40 degree turn, after which the rounded x is the muzzle index again.
        // This gun starts at muzzle 0 and wraps after 2.
        var order = gun.Bullets.Select(b => (int)MathF.Round(Vector3.Transform(b.Transform.Position, Quaternion.Inverse(stage.Model.Transform.Rotation)).X)).ToArray();
        Assert.Equal([0, 1, 2, 0], order);
        Assert.All(gun.Bullets, b => Assert.Equal(Quaternion.Identity, b.Transform.Rotation));
    }

    [Theory]
    [InlineData(EGun.Weapon)]
    [InlineData(EGun.Spread)]
    [InlineData(EGun.Turret)]
    public void AGunWithoutSpotsFiresNothing(EGun kind)
    {
        var stage = Stage(Vector3.Zero);
        stage.Prepare(Model(kind, spots: 0), 1f);
        _host.AdvanceRealTime(3f);
        Assert.Equal(0, TracersFlying);
        // The empty gun must not take the model down with it: the stage goes on showing it.
        Assert.NotNull(stage.Model);
    }

    [Theory]
    [InlineData(EGun.Weapon)]
    [InlineData(EGun.Spread)]
    [InlineData(EGun.Turret)]
    public void EveryGunFiresWhileTheGameIsPausedAndTakesItsTracersAlongWhenClosed(EGun kind)
    {
        var stage = Stage(new Vector3(0f, -200f, 0f));
        stage.Prepare(Model(kind), 1f);
        Assert.Equal(0f, _host.TimeScale);
        _host.StepUntil(() => TracersFlying > 0, 200);
        // Several pooled and in flight: closing takes every one of them, parked or out.
        _host.AdvanceRealTime(0.1f);
        // Counts parked tracers along with flying ones, so the cleanup below has both kinds to
        // deal with.
        Assert.True(TracersInScene >= 3);
        stage.Disable();
        Assert.False(stage.SceneObject.ActiveSelf);
        // The stage is hidden at once, but model and tracers are only destroyed as the frame ends.
        _host.Step();
        Assert.Null(stage.Model);
        Assert.Equal(0, stage.spot.ChildCount);
        Assert.Equal(0, TracersInScene);
        // The pool must not keep destroyed tracers on its parked list, where a later Take could
        // hand one out.
        Assert.Equal(0, Pool.GetPrefabPool(_tracer).ParkedCount);
    }

    [Fact]
    public void ASpreadGunDeflectsEachTracerWithinItsCone()
    {
        var stage = Stage(Vector3.Zero);
        var model = Model(EGun.Spread, spots: 2);
        // Set on the template, because Prepare copies it; the gun that fires is found on
        // stage.Model afterwards.
        model.GetComponent<PreviewSpreadWeapon>()!.spreadAngle = 5f;
        _tracer.lifetime = 10f;
        stage.Prepare(model, 1f);
        _host.AdvanceRealTime(4f);
        var gun = stage.Model!.GetComponent<PreviewSpreadWeapon>()!;
        var tilts = gun.Bullets.Select(b => Rotation.Angle(Quaternion.Identity, b.Transform.Rotation)).ToArray();
        Assert.True(tilts.Length >= 3);
        // Two axes of at most 5° each: never more than about 7.1° off, and not all straight ahead.
        Assert.All(tilts, a => Assert.InRange(a, 0f, 7.2f));
        // Guards against a gun that ignores the angle: tilts of 0 alone would pass the range check
        // above.
        Assert.Contains(tilts, a => a > 0.5f);
    }

    [Fact]
    public void ATurretFiresBurstsAndTurnsItsHeadToShowTheAim()
    {
        var stage = Stage(Vector3.Zero);
        var model = Model(EGun.Turret, spots: 2);
        var template = model.GetComponent<PreviewTurret>()!;
        template.shots = 4;
        template.bulletsPerShot = 2;
        template.fireDelay = 0.1f;
        template.reloadDelay = 1f;
        template.angle = 10f;
        _tracer.lifetime = 10f;
        stage.Prepare(model, 1f);
        var turret = stage.Model!.GetComponent<PreviewTurret>()!;
        // Steps to the very frame of the first pair, which becomes time zero for the waits below.
        _host.StepUntil(() => TracersFlying > 0, 100);
        // Two at once, then the other two after the fire delay; then nothing until the reload is over.
        Assert.Equal(2, TracersFlying);
        _host.AdvanceRealTime(0.1f);
        Assert.Equal(4, TracersFlying);
        // Now 0.9 s after the first pair. The second pair came at about 0.1 s and the reload takes
        // 1 s, so the next burst cannot start before 1.1 s.
        _host.AdvanceRealTime(0.8f);
        Assert.Equal(4, TracersFlying);
        var head = turret.head.LocalRotation;
        var aim = turret.Bullets[0].Transform.Rotation;
        Assert.NotEqual(Quaternion.Identity, head);
        // One aim is drawn for the whole burst, so the two pairs share a rotation although they
        // leave at different times.
        Assert.All(turret.Bullets, b => Assert.Equal(aim, b.Transform.Rotation));
    }

    [Fact]
    public void PreparingPlacesTheModelAndSetsTheCameraBack()
    {
        var stage = Stage(new Vector3(0f, -200f, 0f));
        // Prepare has to wake a hidden stage by itself, as the model would otherwise not be active
        // in the hierarchy.
        stage.SceneObject.SetActive(false);
        var model = Model(EGun.Weapon);
        stage.Prepare(model, 3f);
        Assert.True(stage.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, -6f), stage.camera.LocalPosition);
        Assert.Same(stage.spot, stage.Model!.Transform.Parent);
        Assert.Equal(new Vector3(0f, -200f, 0f), stage.Model.Transform.Position);
        Assert.True(stage.Model.ActiveInHierarchy);
    }

    [Fact]
    public void TheSameTemplateTwiceKeepsTheModelAndItsFiring()
    {
        var stage = Stage(Vector3.Zero);
        var model = Model(EGun.Weapon);
        stage.Prepare(model, 1f);
        var first = stage.Model;
        _host.AdvanceRealTime(0.5f);
        int fired = first!.GetComponent<PreviewWeapon>()!.Bullets.Count;
        // The same template again changes nothing, not even the camera: a distance of 5 would put
        // it at -10, yet it stays at -2.
        stage.Prepare(model, 5f);
        _host.Step();
        Assert.Same(first, stage.Model);
        Assert.True(first.Exists);
        Assert.Equal(new Vector3(0f, 0f, -2f), stage.camera.LocalPosition);
        // Shots fall every 0.2 s, so the one step after 0.5 s adds none. An equal count shows that
        // the gun was neither restarted nor emptied.
        Assert.Equal(fired, first.GetComponent<PreviewWeapon>()!.Bullets.Count);
    }

    [Fact]
    public void SwitchingDestroysTheOldModelAtTheEndOfTheFrameWithTheNewOneAlreadyThere()
    {
        var stage = Stage(Vector3.Zero);
        stage.Prepare(Model(EGun.Weapon, name: "A"), 1f);
        _host.AdvanceRealTime(0.5f);
        var a = stage.Model!;
        stage.Prepare(Model(EGun.Turret, name: "B"), 1f);
        Assert.True(a.Exists);
        // A copy's name may carry a "(Clone)" suffix, which is stripped before comparing.
        Assert.Equal("B", stage.Model!.Name.Replace("(Clone)", "").Trim());
        _host.Step();
        Assert.False(a.Exists);
        Assert.Equal(1, stage.spot.ChildCount);
    }

    [Fact]
    public void TwoSelectionsInOneFrameLeaveOneModelOnTheStage()
    {
        var stage = Stage(Vector3.Zero);
        var a = Model(EGun.Weapon, name: "A");
        var b = Model(EGun.Spread, name: "B");
        var c = Model(EGun.Turret, name: "C");
        stage.Prepare(a, 1f);
        _host.AdvanceRealTime(0.5f);
        // B is replaced in the same frame in which it was made, so two old models wait for removal
        // when the frame ends, and both have to go.
        stage.Prepare(b, 1f);
        stage.Prepare(c, 1f);
        _host.Step();
        Assert.Equal(1, stage.spot.ChildCount);
        Assert.Same(stage.Model!.Transform, stage.spot.GetChild(0));
        Assert.NotNull(stage.Model.GetComponent<PreviewTurret>());
        // Only the turret's own tracers can be in flight from now on.
        _host.AdvanceRealTime(3f);
        var turret = stage.Model.GetComponent<PreviewTurret>()!;
        // The turret's own active tracers make up the whole count, so neither A nor B has left a
        // tracer or a gun behind.
        Assert.Equal(turret.Bullets.Count(t => t.SceneObject.ActiveSelf), TracersFlying);
    }

    [Fact]
    public void AStageFiringInSteadyStateAllocatesNothing()
    {
        var stage = Stage(Vector3.Zero);
        var model = Model(EGun.Turret, spots: 2);
        var spread = model.AddComponent<PreviewSpreadWeapon>();
        spread.bulletPrefab = _tracer;
        // Both guns use the same list of muzzles, so the two kinds of firing run on one model
        // during the measurement.
        spread.spots = model.GetComponent<PreviewTurret>()!.spots;
        model.AddComponent<PreviewFly>();
        stage.Prepare(model, 1f);
        // Long enough for the pool and the lists of fired tracers to reach their steady size.
        _host.AdvanceRealTime(6f);
        // Counts this thread only, so it covers whatever the host runs on the test's thread
        // between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.AdvanceRealTime(4f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Stays behind the second reading because the search for tracers builds an array, which
        // would count as an allocation.
        Assert.True(TracersInScene > 0);
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void ACardWithoutAModelHidesTheStage()
    {
        var stage = Stage(Vector3.Zero);
        stage.Prepare(Model(EGun.Weapon), 1f);
        // A null template clears the stage: it is hidden at once, while the old model and its
        // tracers are gone after the next step.
        stage.Prepare(null, 1f);
        Assert.False(stage.SceneObject.ActiveSelf);
        _host.Step();
        Assert.Equal(0, stage.spot.ChildCount);
        Assert.Equal(0, TracersInScene);
    }
}
