/*
 * Drives an AutoTurret through finding, aiming at, firing on and losing a player ship in simulated
 * time. The fields and constructor set up a rig, a bolt template and a ship manager; a test then
 * places a turret with Turret and a target with Ship, moves the rig's tracker, steps the host and
 * reads status, target and shots. Difficulty factors are reached through static GameSettings, so a
 * test that changes a Param calls StartGame for it to take effect, and Dispose puts the defaults
 * back before the rig goes.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Tests.opposition;
using Halvora.Weapons;

namespace Halvora.Tests.weapons;

public sealed class AutoTurretTests : IDisposable
{
    private readonly OppositionRig _rig = new();
    private readonly PlayerShipManager _fleet;
    private readonly Bullet _bolt = TurretRig.Bolt();

    public AutoTurretTests()
    {
        _fleet = new SceneObject("PlayerShipManager").AddComponent<PlayerShipManager>();
        _fleet.InitGame(_rig.Game);
    }

    public void Dispose()
    {
        // Default params followed by StartGame bring the factors back to their defaults; without
        // this a limit of 2 or 0.5 set by one test could leak into the next. It has to run before
        // the rig, whose difficulty it uses, is disposed.
        _rig.Difficulty.turretRotation = new GameSettings.Param();
        _rig.Difficulty.turretFirerate = new GameSettings.Param();
        _rig.Difficulty.StartGame();
        _rig.Dispose();
    }

    /// <summary>
    /// The position is set before the copy is switched on, so anything that runs on enabling finds
    /// the turret in place. The reload factor is read at that moment, so a test has to set the
    /// difficulty before calling this.
    /// </summary>
    private AutoTurret Place(AutoTurret template, Vector3 position)
    {
        var turret = Pool.Take(template);
        turret.Transform.Position = position;
        turret.SceneObject.SetActive(true);
        return turret;
    }

    private static PlayerShip Ship(Vector3 position)
    {
        var o = new SceneObject("Ship");
        o.Transform.Position = position;
        return o.AddComponent<PlayerShip>();
    }

    /// <summary>
    /// The callback edits the template and not the copy, so its values are there before the pool
    /// hands out a turret; null keeps the template as built. The turret stands at the origin, so a
    /// tracker's coordinates give its distance directly.
    /// </summary>
    private AutoTurret Turret(Action<AutoTurret>? author = null)
    {
        var template = TurretRig.Template(bolt: _bolt);
        author?.Invoke(template);
        return Place(template, Vector3.Zero);
    }

    /// <summary>
    /// The ship keeps its place in both rows and only the tracker moves, so the range is measured
    /// to the tracker and not to the target. The limit is inclusive: 14 aims, 14.01 stays idle.
    /// </summary>
    [Theory]
    [InlineData(14f, true)]
    [InlineData(14.01f, false)]
    public void ATurretStartsAimingOnlyWhenTheAnchorIsWithinFourteenUnits(float distance, bool aims)
    {
        Ship(new Vector3(0f, 2f, 5f));
        var turret = Turret();
        _rig.Tracker.Transform.Position = new Vector3(0f, 0f, distance);
        _rig.Host.Step(2);
        Assert.Equal(aims ? ETurretStatus.Aiming : ETurretStatus.Idle, turret.Status);
    }

    [Fact]
    public void WithTheRotationFactorTwoTheHeadTurnsNinetyDegreesASecond()
    {
        _rig.Difficulty.turretRotation = new GameSettings.Param { powerPerMin = 0.5f, hasLimit = true, limit = 2f };
        _rig.Difficulty.StartGame();
        // Guards the setup: the factor must already stand at its limit of 2 when StartGame
        // returns, or the angle measured below would mean nothing.
        Assert.Equal(2f, GameSettings.TurretRotationFactor);
        var turret = Turret();
        // A target straight behind wherever the head looked at first: far more than a second's turn away.
        var head = turret.head.Rotation;
        var behind = Rotation.Rotate(head, -Vector3.UnitZ) * 6f;
        Ship(behind with { Y = 0f });
        _rig.Tracker.Transform.Position = turret.Transform.Position;
        _rig.Host.Step(2);
        Assert.Equal(ETurretStatus.Aiming, turret.Status);
        // Taken once aiming has begun, so the window holds nothing but turning. At 90 degrees a
        // second, 25 steps of 0.02 s make 0.5 s and so 45 degrees, compared to the nearest whole
        // degree.
        var from = turret.head.LocalRotation;
        _rig.Host.Step(25);
        Assert.Equal(45f, Rotation.Angle(from, turret.head.LocalRotation), 0);
    }

    [Fact]
    public void ATargetSixtyDegreesUpStopsTheBarrelsAtTheirLimitAndIsNotFiredAt()
    {
        var turret = Turret(t =>
        {
            t.maxUpAngle = 45f;
            t.minAngleToShoot = 10f;
            t.headAngleSpeed = 360f;
            t.barrelsAngleSpeed = 360f;
        });
        // 5 × tan 60° is about 8.66, which puts the ship 60 degrees up as seen from the origin,
        // well above the 45 the barrels may reach.
        Ship(new Vector3(0f, 5f * MathF.Tan(60f * MathF.PI / 180f), 5f));
        _rig.Tracker.Transform.Position = Vector3.Zero;
        _rig.Host.AdvanceGameTime(3f);
        Assert.Equal(ETurretStatus.Aiming, turret.Status);
        // Pitching up is a negative turn about X, so 45 degrees up reads as 360 - 45 = 315.
        // Roughly 15 degrees of error remain, more than the 10 allowed for shooting, so the turret
        // goes on aiming without a shot.
        Assert.Equal(315f, Rotation.ToEuler(turret.barrels.LocalRotation).X, 1);
        Assert.Equal(0, turret.Shots);
    }

    [Fact]
    public void ATurretAimsAndFiresAtAShipInFrontWithTheDifficultysDamage()
    {
        var turret = Turret(t =>
        {
            t.weapon.baseDamage = 2.5f;
            t.headAngleSpeed = 180f;
            t.barrelsAngleSpeed = 180f;
        });
        var ship = Ship(new Vector3(2f, 3f, 8f));
        _rig.Tracker.Transform.Position = Vector3.Zero;
        _rig.Host.AdvanceGameTime(5f);
        Assert.Same(ship, turret.Target);
        Assert.True(turret.Shots > 5, $"{turret.Shots} shots");
        // After several shots the pool is expected to hand back a used bolt, which still carries
        // the damage it was fired with.
        var shot = Pool.GetPrefabPool(_bolt).Take<Bullet>()!;
        Assert.Equal(2.5f, shot.damage);
        Assert.True(Rotation.Angle(turret.barrels.Rotation, Rotation.LookRotation(ship.Transform.Position - turret.barrels.Position)) < 1f);
    }

    [Fact]
    public void ATargetBeingWithdrawnIsDroppedAtTheNextStep()
    {
        var turret = Turret();
        var ship = Ship(new Vector3(0f, 2f, 6f));
        _rig.Host.Step(2);
        Assert.Equal(ETurretStatus.Aiming, turret.Status);
        ship.Remove();
        // A single step is the whole allowance: status and target reference must both be cleared
        // in it.
        _rig.Host.Step();
        Assert.Equal(ETurretStatus.Idle, turret.Status);
        Assert.Null(turret.Target);
    }

    [Fact]
    public void WithNoFleetTheTurretStaysIdleAndRetriesEveryAimDelay()
    {
        var turret = Turret(t => t.aimDelay = 0.5f);
        _rig.Host.AdvanceGameTime(1.1f);
        Assert.Equal(ETurretStatus.Idle, turret.Status);
        // The ship appears between two retries. The 0.6 s that follow are longer than one aim
        // delay of 0.5 s, so a retry falls within them wherever the cycle stands.
        var ship = Ship(new Vector3(0f, 2f, 6f));
        _rig.Host.AdvanceGameTime(0.6f);
        Assert.Equal(ETurretStatus.Aiming, turret.Status);
        Assert.Same(ship, turret.Target);
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(3, 60)]
    public void ADestroyedTurretScoresTwentyTimesTheFrenzyLevelAndStopsFiring(int level, int expected)
    {
        var turret = Turret(t => t.headAngleSpeed = 360f);
        Ship(new Vector3(0f, 2f, 6f));
        _rig.Host.AdvanceGameTime(3f);
        Assert.True(turret.Shots > 0);
        _rig.SetFrenzy(level);
        // The score is compared as a difference, so points from the firing phase cannot disturb
        // it. At level 3 the death adds 20 × 3 = 60.
        int before = _rig.Scores.Scores;
        turret.InvokeDeath();
        Assert.Equal(expected, _rig.Scores.Scores - before);

        int shots = turret.Shots;
        var head = turret.head.LocalRotation;
        _rig.Host.AdvanceGameTime(3f);
        Assert.Equal(shots, turret.Shots);
        Assert.Equal(head, turret.head.LocalRotation);
        // Switched off, not given back: its module does that when it is torn down.
        Assert.True(turret.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATurretGunReloadsInAnEighthWithFactorHalfReadWhenItIsPlaced()
    {
        _rig.Difficulty.turretFirerate = new GameSettings.Param { powerPerMin = 2f, hasLimit = true, limit = 0.5f };
        _rig.Difficulty.StartGame();
        var turret = Turret(t => ((EnemyWeapon)t.weapon).fireDelay = 0.25f);
        // 0.25 s × 0.5 = 0.125 s. Going back to default params below leaves this value alone until
        // the turret is switched off and on, which reads the factor again and gives 0.25 s.
        Assert.Equal(0.125f, turret.weapon.FireDelay);

        _rig.Difficulty.turretFirerate = new GameSettings.Param();
        _rig.Difficulty.StartGame();
        Assert.Equal(0.125f, turret.weapon.FireDelay);
        turret.SceneObject.SetActive(false);
        turret.SceneObject.SetActive(true);
        Assert.Equal(0.25f, turret.weapon.FireDelay);
    }

    [Fact]
    public void ShootingTakesTheNextMuzzleAndStartsTheReload()
    {
        var turret = Turret();
        var weapon = turret.weapon;
        var pool = Pool.GetPrefabPool(_bolt);
        // Single throws unless exactly one bolt is active, so this also checks that the earlier
        // shot has gone back before the next one is looked at.
        Vector3 LastShot() => pool.Folder.SceneObject.GetComponentsInChildren<Bullet>().Single().Transform.Position;

        Assert.True(weapon.IsReady);
        weapon.Shoot();
        // The gun moves on to the next muzzle before it fires, so the first shot leaves from index
        // 1. No step runs in between, so the bolt still stands at its muzzle.
        Assert.Equal(weapon.ammoSpots[1].Position, LastShot());
        Assert.False(weapon.IsReady);
        weapon.TryShoot();
        Assert.Single(pool.Folder.SceneObject.GetComponentsInChildren<Bullet>());

        _rig.Host.AdvanceGameTime(weapon.FireDelay + 0.02f);
        Assert.True(weapon.IsReady);
        weapon.TryShoot();
        // With two muzzles the index wraps: after 1 comes 0.
        Assert.Equal(weapon.ammoSpots[0].Position, LastShot());
    }
}
