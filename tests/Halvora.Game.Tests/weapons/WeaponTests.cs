/*
 * Checks when, where, in which direction and with what damage the guns fire. LoggedBullet records
 * each flight as it is enabled, and the tests read that log instead of following the shots. The
 * constructor sets up what the guns rely on, a tracker for their facing and a damage boost, and
 * Gun then builds the weapon under test. Tests advance game time and compare the entries, some
 * clearing the log first to leave out the random first delay.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

/// <summary>A projectile that logs every flight it starts: time, position, direction, damage.</summary>
internal sealed class LoggedBullet : Bullet
{
    /// <summary>The flights of the current engine context (test classes run in parallel).</summary>
    public static List<(float Time, Vector3 Position, Vector3 Forward, float Damage)> Flights =>
        Engine.Hosting.EngineContext.Current.Services.GetOrAdd<FlightLog>().flights;

    /// <summary>
    /// Held by the engine context's services, so each host has its own list and parallel test
    /// classes do not mix their flights.
    /// </summary>
    internal sealed class FlightLog
    {
        public readonly List<(float Time, Vector3 Position, Vector3 Forward, float Damage)> flights = [];
    }

    /// <summary>
    /// Enabling is the last act of firing, so pose and damage must be set before it, or the log
    /// would show those of the instance's previous flight.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Flights.Add((Clock.Time, Transform.Position, Transform.Forward, damage));
    }
}

public sealed class WeaponTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random first delay and the spread repeatable.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: Clock.FIXED_DELTA_TIME, seed: 5);
    private readonly LoggedBullet _bullet;
    private readonly DamageManager _boost;

    /// <summary>
    /// The host's field initializer has already run here, so the log and the scene objects belong
    /// to this test's context.
    /// </summary>
    public WeaponTests()
    {
        LoggedBullet.Flights.Clear();
        ProjectileRig.Tracker(Quaternion.Identity);
        _bullet = SceneObject.CreateTemplate("Bolt").AddComponent<LoggedBullet>();
        _bullet.lifetime = 0.1f;
        var owner = new SceneObject("Game");
        _boost = owner.AddComponent<DamageManager>();
        _boost.effectImage = new SceneObject("Indicator").AddComponent<Image>();
        _boost.InitGame(null!);
        _boost.StartGame();
    }

    public void Dispose() => _host.Dispose();

    private static List<float> Times() => LoggedBullet.Flights.Select(f => f.Time).ToList();

    /// <summary>
    /// Each spot's local x equals its index, so the x of a logged shot tells which spot fired it.
    /// </summary>
    private T Gun<T>(float fireDelay = 0.25f, float damage = 1f, int spots = 0) where T : Weapon, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // Inactive while it is put together, so the gun is enabled only once its prefab, delay,
        // damage and spots are set.
        o.SetActive(false);
        var gun = o.AddComponent<T>();
        gun.bulletPrefab = _bullet;
        gun.fireDelay = fireDelay;
        gun.damage = damage;
        if (gun is SpotsWeapon spotted)
        {
            for (int i = 0; i < spots; i++)
            {
                var spot = new SceneObject("Spot" + i);
                spot.Transform.SetParent(o.Transform, false);
                spot.Transform.LocalPosition = new Vector3(i, 0, 0);
                spotted.spots.Add(spot.Transform);
            }
        }
        o.SetActive(true);
        return gun;
    }

    [Fact]
    public void AGunFiresOncePerIntervalRoundedUpToWholeStepsAndReadsItsNominalDps()
    {
        var gun = Gun<Weapon>(damage: 2f);
        _host.AdvanceGameTime(0.5f); // past the random first delay
        LoggedBullet.Flights.Clear();

        _host.AdvanceGameTime(2.6f);

        var times = Times();
        Assert.Equal(10, times.Count);
        for (int i = 1; i < times.Count; i++)
        {
            // 0.25 seconds are 12.5 steps of 0.02, rounded up to 13, which is 0.26. Ten such
            // intervals fill the 2.6 seconds.
            Assert.Equal(0.26f, times[i] - times[i - 1], 3);
        }
        // Computed from the nominal delay: 2 / 0.25 = 8, where the real interval of 0.26 would
        // give about 7.7.
        Assert.Equal(8f, gun.DPS);
        Assert.Equal(0f, ((IWeaponExplosive)gun).RadiusInMeters);
    }

    [Fact]
    public void AGunSwitchedOffFiresNothingAndFiresInTheFirstStepAfterItIsSwitchedOnAgain()
    {
        var gun = Gun<Weapon>();
        gun.ActivateWeapon(false);
        _host.AdvanceGameTime(1f);
        Assert.Empty(LoggedBullet.Flights);
        gun.ActivateWeapon(true);
        _host.Step();
        // A second switched off spans several intervals, yet one shot comes out: missed shots are
        // not made up for.
        Assert.Single(LoggedBullet.Flights);
    }

    [Fact]
    public void NothingIsFiredWhileTheGameIsPaused()
    {
        Gun<Weapon>();
        _host.TimeScale = 0f;
        _host.AdvanceRealTime(3f);
        Assert.Empty(LoggedBullet.Flights);
    }

    [Fact]
    public void ShotsFlyAlongTheTrackersFacingWithTheDamageBoostedAtTheMomentOfFiring()
    {
        // Replaces the facing from the constructor's tracker; a quarter turn about Y points
        // forward along +X.
        ProjectileRig.Tracker(Rotation.Euler(0f, 90f, 0f));
        var gun = Gun<Weapon>(damage: 3f);
        gun.Transform.Position = new Vector3(1, 2, 3);
        _host.AdvanceGameTime(0.3f);
        _boost.Activate();
        _host.AdvanceGameTime(0.3f);

        var (_, position, forward, normal) = LoggedBullet.Flights[0];
        Assert.Equal(new Vector3(1, 2, 3), position);
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(3f, normal);
        Assert.Equal(6f, LoggedBullet.Flights[^1].Damage);
    }

    [Fact]
    public void ASpotsGunFiresFromItsSpotsInTurnStartingWithTheSecond()
    {
        Gun<SpotsWeapon>(spots: 3);
        _host.AdvanceGameTime(1.6f);
        var xs = LoggedBullet.Flights.Take(6).Select(f => (int)MathF.Round(f.Position.X));
        // The index moves on before it is used, so spot 0 fires last in each round.
        Assert.Equal([1, 2, 0, 1, 2, 0], xs);
    }

    [Fact]
    public void ASpreadGunDeflectsEveryShotWithinItsCone()
    {
        // A delay of one step gives about a hundred shots in two seconds, enough to judge the
        // spread.
        var gun = Gun<SpreadSpotsWeapon>(fireDelay: 0.02f, spots: 2);
        gun.spreadAngle = 4f;
        _host.AdvanceGameTime(2f);

        Assert.Equal(8f, gun.Spread);
        float widest = 0f;
        foreach (var f in LoggedBullet.Flights)
        {
            // Forward Z is the cosine of the angle to the undeflected direction. The clamp stops a
            // rounding error above 1 from turning into NaN.
            float degrees = MathF.Acos(Math.Clamp(f.Forward.Z, -1f, 1f)) * 180f / MathF.PI;
            // Up to 4 degrees on each of two axes gives at most about 5.66 on the diagonal.
            Assert.True(degrees <= 4f * MathF.Sqrt(2f) + 0.01f, $"{degrees} degrees off");
            widest = MathF.Max(widest, degrees);
        }
        // Without this, a gun that did not deflect at all would pass the upper limit.
        Assert.True(widest > 2f, "shots are spread");
        Assert.Contains(LoggedBullet.Flights, f => MathF.Round(f.Position.X) == 0f);
        Assert.Contains(LoggedBullet.Flights, f => MathF.Round(f.Position.X) == 1f);
    }
}
