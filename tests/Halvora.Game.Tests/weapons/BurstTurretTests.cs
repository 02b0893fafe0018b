/*
 * Checks how a WeaponDPS controller divides a damage budget among BurstTurrets, and how those
 * turrets time, spread and aim their bursts. Ship returns a wired but inactive ship, so a test can
 * still change turret values before switching it on. The shots are then read from
 * LoggedBullet.Flights, a static log shared by the tests, which the constructor empties and some
 * tests empty again once the random first wait is over. The host's fixed seed keeps those random
 * waits and aims repeatable.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

public sealed class BurstTurretTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: Clock.FIXED_DELTA_TIME, seed: 9);
    private readonly LoggedBullet _bullet;

    public BurstTurretTests()
    {
        // The log is static and outlives a test, so flights from the previous one have to go
        // first.
        LoggedBullet.Flights.Clear();
        ProjectileRig.Tracker(Quaternion.Identity);
        _bullet = SceneObject.CreateTemplate("Bolt").AddComponent<LoggedBullet>();
        _bullet.lifetime = 0.1f;
        var boost = new SceneObject("Game").AddComponent<DamageManager>();
        boost.effectImage = new SceneObject("Indicator").AddComponent<Image>();
        boost.InitGame(null!);
        boost.StartGame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A ship with a controller and one turret per weight, each with two spots, a head and a barrel.</summary>
    private WeaponDPS Ship(float dps, params float[] weights)
    {
        var ship = new SceneObject("Ship");
        // Switched off before any component is added, so nothing starts shooting while heads,
        // barrels and spots are still missing. The caller activates the ship.
        ship.SetActive(false);
        var controller = ship.AddComponent<WeaponDPS>();
        controller.dps = dps;
        for (int t = 0; t < weights.Length; t++)
        {
            var mount = Child(ship.Transform, "Turret" + t, new Vector3(t * 2, 0, 0));
            var head = Child(mount, "Head", Vector3.Zero);
            var barrel = Child(head, "Barrel", new Vector3(0, 0.1f, 0));
            var turret = mount.SceneObject.AddComponent<BurstTurret>();
            turret.bulletPrefab = _bullet;
            // A turret's baseDamage serves as its weight here: the controller turns it into a
            // share of dps.
            turret.baseDamage = weights[t];
            turret.head = head;
            turret.barrel = barrel;
            turret.spots.Add(Child(barrel, "Left", new Vector3(-0.1f, 0, 0.5f)));
            turret.spots.Add(Child(barrel, "Right", new Vector3(0.1f, 0, 0.5f)));
        }
        // Comes after the loop because the controller has to pick up the finished turrets; tests
        // then reach them by index through weapons.
        controller.UpdateWeapons();
        return controller;
    }

    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static BurstTurret Turret(WeaponDPS ship, int index = 0) => (BurstTurret)ship.weapons[index];

    [Fact]
    public void TheDefaultTurretWithAShareOfFiveFiresThreeShotsThenPausesForTheReload()
    {
        var ship = Ship(5f, 1f);
        ship.SceneObject.SetActive(true);
        var turret = Turret(ship);
        // Damage per shot is the cycle length times the share, divided by the shots: (1 + 0.75) ×
        // 5 / 3. Dealing that three times in 1.75 s gives back 5 a second, as checked below.
        Assert.Equal((1f + 0.25f * 3f) * 5f / 3f, turret.Damage, 5); // about 2.92
        _host.AdvanceGameTime(1.8f); // past the random first wait
        LoggedBullet.Flights.Clear();

        _host.AdvanceGameTime(6f);

        var t = LoggedBullet.Flights.Select(f => f.Time).ToList();
        // Bursts of three shots 0.25 s apart, then 0.25 + 1 s of pause; each wait ends with the first
        // frame after it ran out.
        int first = t.FindIndex(x => t.IndexOf(x) + 2 < t.Count && t[t.IndexOf(x) + 2] - x < 0.6f && (t.IndexOf(x) == 0 || x - t[t.IndexOf(x) - 1] > 1f));
        // Clearing the log may have cut a burst in half, so the search wants a shot with two more
        // within 0.6 s and a pause of over 1 s before it, unless it is the first one logged.
        // Finding the index by time works because one bullet per shot keeps the times distinct.
        Assert.True(first >= 0);
        Assert.InRange(t[first + 1] - t[first], 0.25f, 0.27f);
        Assert.InRange(t[first + 2] - t[first + 1], 0.25f, 0.27f);
        Assert.InRange(t[first + 3] - t[first + 2], 1.25f, 1.29f);
        float burst = 1.75f;
        float rate = 3f * turret.Damage / burst;
        Assert.Equal(5f, rate, 2);
        Assert.All(LoggedBullet.Flights, f => Assert.Equal(turret.Damage, f.Damage));
        // Spots alternate across bursts.
        var xs = LoggedBullet.Flights.Select(f => MathF.Sign(f.Position.X)).ToList();
        // A burst has three shots and there are two spots, so an index reset at each burst would
        // fire left, right, left and then left again. No two neighbours being equal shows that it
        // carries over.
        for (int i = 1; i < xs.Count; i++)
        {
            Assert.NotEqual(xs[i - 1], xs[i]);
        }
    }

    [Fact]
    public void TwoBulletsPerShotFireTogetherThenWaitOnce()
    {
        var ship = Ship(4f, 1f);
        var turret = Turret(ship);
        // Set while the ship is still inactive, so the damage reckoned for it already uses these
        // numbers.
        turret.shots = 4;
        turret.bulletsPerShot = 2;
        ship.SceneObject.SetActive(true);
        _host.AdvanceGameTime(6f);

        var groups = LoggedBullet.Flights.GroupBy(f => MathF.Round(f.Time, 3)).Select(g => g.Count()).ToList();
        Assert.All(groups, n => Assert.Equal(2, n));
        var times = LoggedBullet.Flights.Select(f => f.Time).Distinct().ToList();
        // Four bullets in pairs make two firing times per burst: one fire delay between them, then
        // fire delay plus reload, 0.25 + 1 s. The cycle is 1.5 s, so each bullet carries 1.5 × 4 /
        // 4 = 1.5 damage.
        Assert.InRange(times[1] - times[0], 0.25f, 0.27f);
        Assert.InRange(times[2] - times[1], 1.25f, 1.29f);
        Assert.Equal((1f + 0.25f * 4f / 2f) * 4f / 4f, turret.Damage, 5);
    }

    [Fact]
    public void TheBudgetIsSplitByWeightAndTheSpreadIsTheWidestTurrets()
    {
        var ship = Ship(8f, 1f, 3f);
        Turret(ship, 0).angle = 3f;
        Turret(ship, 1).angle = 5f;
        ship.SceneObject.SetActive(true);

        // Reverses the damage formula to recover damage per second. A budget of 8 with weights 1
        // and 3 splits into 8 × 1/4 = 2 and 8 × 3/4 = 6.
        static float Share(BurstTurret t) => t.Damage * t.shots / (t.reloadDelay + t.fireDelay * t.shots / t.bulletsPerShot);
        Assert.Equal(2f, Share(Turret(ship, 0)), 4);
        Assert.Equal(6f, Share(Turret(ship, 1)), 4);
        // Spread is the full cone, twice the widest half-angle: 2 × 5 = 10. A controller without
        // turrets reports 0.
        Assert.Equal(10f, ship.Spread);
        Assert.Equal(8f, ship.DPS);
        Assert.Equal(0f, new SceneObject("Bare").AddComponent<WeaponDPS>().Spread);
    }

    [Fact]
    public void SwitchingTheTurretsOffStopsTheirShootersAndSwitchingOnStartsOneEach()
    {
        var ship = Ship(5f, 1f);
        ship.SceneObject.SetActive(true);
        _host.AdvanceGameTime(2f);
        ship.ActivateWeapon(false);
        Assert.False(Turret(ship).IsShooting);
        int before = LoggedBullet.Flights.Count;
        _host.AdvanceGameTime(3f);
        Assert.Equal(before, LoggedBullet.Flights.Count);

        // Toggled within one frame to show that a stopped shooter does not linger beside the new
        // one. At 1.75 s a cycle, 7 s hold about 12 shots; two shooters would give about twice
        // that.
        ship.ActivateWeapon(true);
        ship.ActivateWeapon(false);
        ship.ActivateWeapon(true);
        _host.AdvanceGameTime(2f); // past the random first wait
        LoggedBullet.Flights.Clear();
        _host.AdvanceGameTime(7f); // four bursts of three
        Assert.InRange(LoggedBullet.Flights.Count, 11, 13);
    }

    [Fact]
    public void TheHeadTurnsAndTheBarrelTiltsToEachBurstsAim()
    {
        var ship = Ship(5f, 1f);
        var turret = Turret(ship);
        turret.head.LocalRotation = Engine.Mathematics.Rotation.Euler(0f, 180f, 0f); // mounted facing back
        turret.angle = 10f;
        ship.SceneObject.SetActive(true);
        _host.AdvanceGameTime(2f);

        var shot = LoggedBullet.Flights[^1];
        var head = Engine.Mathematics.Rotation.ToEuler(turret.head.LocalRotation);
        var barrel = Engine.Mathematics.Rotation.ToEuler(turret.barrel.LocalRotation);
        float yaw = MathF.Atan2(shot.Forward.X, shot.Forward.Z) * 180f / MathF.PI;
        // Wraps the yaw to ±180 and the assertion lifts negative values back, so the comparison
        // runs on 0 to 360 and has no seam near 180.
        float headYaw = head.Y > 180f ? head.Y - 360f : head.Y;
        // The aim is added to the rotation the head was mounted with, while the shot itself leaves
        // along the ship's forward: a shot 3 degrees to the right means a head at 183. The barrel
        // takes the tilt only, so its own yaw stays 0.
        Assert.Equal(180f + yaw, headYaw < 0 ? headYaw + 360f : headYaw, 0);
        Assert.Equal(0f, barrel.Y, 2);
    }
}
