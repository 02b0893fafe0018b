/*
 * Checks how the enemy manager turns a spawn request into ships over several frames, and when it
 * takes ships back. The constructor and Dispose run around each test, so each one starts with a
 * fresh rig, a single ship on offer and no ships in play. A test sets the manager's public fields
 * first, then calls SpawnEnemies, which places the first ship at once, and steps the host to let
 * the rest follow one per frame. The results are read from the Ships list and the PendingGroups
 * count.
 */
using System.Numerics;
using Halvora.Enemies;
using Halvora.Engine.Mathematics;

namespace Halvora.Tests.opposition;

public sealed class EnemyManagerTests : IDisposable
{
    private readonly OppositionRig _rig = new();
    private readonly EnemyShip _template = OppositionRig.ShipTemplate();

    public EnemyManagerTests()
    {
        // A required time of 0 makes the template available from the first moment of the run.
        _rig.Offer((_template, 0f, 1f));
        // Spawn far ahead of the rig, so that nothing is released behind it.
        _rig.Tracker.Transform.Position = new Vector3(0f, 0f, -100f);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AGroupPlacesOneShipPerFrameStartingAtOnceFacingBackAlongTheSpot()
    {
        var enemies = _rig.Enemies;
        // Equal minimum and maximum pin the group size, which would otherwise vary between them.
        enemies.minCount = 4;
        enemies.maxCount = 4;
        var spot = OppositionRig.Spot(new Vector3(0f, 0f, 20f));
        spot.Rotation = Rotation.Euler(0f, 30f, 0f);

        enemies.SpawnEnemies(spot, 10f);
        Assert.Single(enemies.Ships);
        for (int frame = 2; frame <= 4; frame++)
        {
            _rig.Host.Step();
            Assert.Equal(frame, enemies.Ships.Count);
        }
        // Three more frames would reveal a fifth ship if the group ran past its count.
        _rig.Host.Step(3);
        Assert.Equal(4, enemies.Ships.Count);
        Assert.Equal(0, enemies.PendingGroups);
        foreach (var ship in enemies.Ships)
        {
            // For unit vectors, a dot product below -0.999 means opposite directions to within
            // about 2.6 degrees.
            Assert.True(Vector3.Dot(ship.Transform.Forward, spot.Forward) < -0.999f, $"forward {ship.Transform.Forward}");
        }
    }

    [Fact]
    public void AGroupOnAFortyUnitModuleSpreadsUpToTwentyUnitsEitherWayAlongTheRoute()
    {
        var enemies = _rig.Enemies;
        enemies.minCount = 5;
        enemies.maxCount = 5;
        // A width of 6 is split evenly around the spot, which gives the ±3 checked on X.
        enemies.spawnWidth = 6f;
        var spot = OppositionRig.Spot(new Vector3(0f, 0f, 50f));
        var along = new List<float>();
        // Forty groups of five give 200 samples, enough for the spread to come close to both ends.
        for (int group = 0; group < 40; group++)
        {
            enemies.SpawnEnemies(spot, 40f);
            // One ship is placed at once and four need a frame each, so six steps complete the
            // group.
            _rig.Host.Step(6);
            foreach (var ship in enemies.Ships)
            {
                var local = ship.Transform.Position - spot.Position;
                along.Add(local.Z);
                Assert.InRange(local.X, -3f, 3f);
                Assert.InRange(local.Y, enemies.minHeight, enemies.maxHeight);
            }
            // Emptying the list here keeps the next round from measuring the same ships again.
            enemies.ReleaseShips();
        }
        Assert.All(along, z => Assert.InRange(z, -20f, 20f));
        // The range check alone would also pass if the ships all sat in the middle, so both outer
        // ends must be reached too.
        Assert.True(along.Min() < -17f && along.Max() > 17f, $"{along.Min()} .. {along.Max()}");
    }

    [Fact]
    public void AShipLevelWithTheDestructorStaysAndOneBehindItIsReleased()
    {
        var enemies = _rig.Enemies;
        enemies.minCount = 1;
        enemies.maxCount = 1;
        enemies.minHeight = 0f;
        enemies.maxHeight = 0f;
        // The destructor sits 6 units behind the rig.
        _rig.Tracker.Transform.Position = new Vector3(0f, 0f, 6f);
        // A length of 0 leaves no room for spread, so the ship stands at exactly z = 0, level with
        // the destructor at 6 - 6 = 0.
        enemies.SpawnEnemies(OppositionRig.Spot(Vector3.Zero), 0f);
        var ship = enemies.Ships[0];
        _rig.Host.Step(10);
        Assert.True(ship.IsActiveAndEnabled);

        // This moves the destructor to z = 0.01, just past the ship.
        _rig.Tracker.Transform.Position = new Vector3(0f, 0f, 6.01f);
        _rig.Host.Step(2);
        Assert.False(ship.SceneObject.ActiveSelf);
        Assert.Empty(enemies.Ships);
    }

    [Fact]
    public void ANewRunCancelsAHalfFinishedGroupAndReleasesEveryShip()
    {
        var enemies = _rig.Enemies;
        enemies.minCount = 6;
        enemies.maxCount = 6;
        enemies.SpawnEnemies(OppositionRig.Spot(new Vector3(0f, 0f, 20f)), 10f);
        _rig.Host.Step(2);
        // A copy is needed because StartGame empties the Ships list, and the released ships are
        // inspected afterwards.
        var first = enemies.Ships.ToList();
        // One ship at once plus two steps makes three of six, so the group is still unfinished
        // when the new run starts.
        Assert.Equal(3, first.Count);

        enemies.StartGame();
        Assert.Empty(enemies.Ships);
        Assert.All(first, s => Assert.False(s.SceneObject.ActiveSelf));
        // Ten frames would be ample for the remaining three ships if the old group were still
        // running.
        _rig.Host.Step(10);
        Assert.Empty(enemies.Ships);
    }

    [Fact]
    public void ReleasingAllShipsEndsEvenWhenAShipStaysListed()
    {
        var enemies = _rig.Enemies;
        enemies.minCount = 2;
        enemies.maxCount = 2;
        enemies.SpawnEnemies(OppositionRig.Spot(new Vector3(0f, 0f, 20f)), 10f);
        _rig.Host.Step(2);
        // Registered twice: releasing it deregisters one entry, the other would stay forever.
        enemies.Register(enemies.Ships[0]);
        Assert.Equal(3, enemies.Ships.Count);

        enemies.ReleaseShips();
        Assert.Empty(enemies.Ships);
    }

    [Fact]
    public void AGroupWhoseCountComesOutAsZeroSpawnsNothing()
    {
        _rig.Enemies.minCount = 0;
        _rig.Enemies.maxCount = 0;
        _rig.Enemies.SpawnEnemies(OppositionRig.Spot(new Vector3(0f, 0f, 20f)), 10f);
        _rig.Host.Step(3);
        Assert.Empty(_rig.Enemies.Ships);
        Assert.Equal(0, _rig.Enemies.PendingGroups);
    }

    [Fact]
    public void AGroupWithNothingAvailableSpawnsNothing()
    {
        // This replaces the constructor's offer with one that needs 1000 of play time, far beyond
        // the 10 frames of 0.02 s stepped here.
        _rig.Offer((_template, 1000f, 1f));
        _rig.Enemies.SpawnEnemies(OppositionRig.Spot(new Vector3(0f, 0f, 20f)), 10f);
        _rig.Host.Step(10);
        Assert.Empty(_rig.Enemies.Ships);
        Assert.Equal(0, _rig.Enemies.PendingGroups);
    }
}
