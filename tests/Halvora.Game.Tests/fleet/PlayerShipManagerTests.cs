/*
 * Checks how the fleet turns one number, the wanted crew, into a changing set of ships. The
 * constructor hooks three events of the manager into one list before a run starts; the tests then
 * start a run, mostly set `Crew`, and step frames while `CurrentCrew` follows by one addition,
 * swap or withdrawal per frame. A withdrawn ship leaves `CurrentCrew` at once but stays in
 * `ShipsCount` until it is gone, which takes no more than 1.1 s of game time. That is why several
 * tests step single frames first and then advance the clock.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Timing;

namespace Halvora.Tests.fleet;

public sealed class PlayerShipManagerTests : IDisposable
{
    private readonly FleetScene _scene = new(1, 2, 4, 8);
    private readonly PlayerShipManager _fleet;
    /// <summary>
    /// One list for the three events, so that a test can check their order among each other and not
    /// just their values.
    /// </summary>
    private readonly List<string> _events = [];

    public PlayerShipManagerTests()
    {
        _fleet = _scene.fleet;
        _fleet.OnCrewChanged += c => _events.Add($"crew {c}");
        _fleet.OnCurrentCrewChanged += c => _events.Add($"current {c}");
        _fleet.OnCountChanged += c => _events.Add($"count {c}");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds the expected number of ships per class, keyed by score, to compare with the scene's
    /// composition. A score given twice keeps the last count, because the indexer overwrites.
    /// </summary>
    private static SortedDictionary<int, int> Classes(params (int Score, int Count)[] entries)
    {
        var d = new SortedDictionary<int, int>();
        foreach (var (score, count) in entries)
        {
            d[score] = count;
        }
        return d;
    }

    [Fact]
    public void ARunStartsWithOneShipOfOne()
    {
        _scene.Start();
        Assert.Same(_fleet, PlayerShipManager.Instance);
        Assert.Equal(1, _fleet.Crew);
        Assert.Equal(1, _fleet.CurrentCrew);
        Assert.Equal(1, _fleet.ShipsCount);
        Assert.Equal(160, _fleet.MaxCrew);
        // The listeners were attached before the start, so the list holds the whole opening
        // sequence: the count is reported first and the wanted crew last.
        Assert.Equal(["count 1", "current 1", "crew 1"], _events);
        Assert.Empty(_scene.defeats);
    }

    [Fact]
    public void GrowingTo31AddsShipsOfOneThenSwapsThemForBiggerOnes()
    {
        _scene.Start();
        _fleet.Crew = 31;

        var current = new List<int>();
        for (int i = 0; i < 26; i++)
        {
            // A frame takes one step at most, so reading after each of the 26 frames shows the
            // whole path: 19 additions, 5 swaps and 2 frames without a change.
            _scene.host.Step();
            current.Add(_fleet.CurrentCrew);
        }

        // 19 ships of 1; then 1→4 three times, 1→2 twice; then nothing is missing.
        int[] expected = [.. Enumerable.Range(2, 19), 23, 26, 29, 30, 31, 31, 31];
        Assert.Equal(expected, current);
        // Five of the 25 are ships of 1 that were swapped out and are still leaving. The limit of
        // 20 applies to the ships that stay.
        Assert.Equal(25, _fleet.ShipsCount);

        _scene.host.AdvanceGameTime(1.1f);
        Assert.Equal(20, _fleet.ShipsCount);
        Assert.Equal(31, _fleet.CurrentCrew);
        // 15 · 1 + 2 · 2 + 3 · 4 = 31, spread over exactly 20 ships.
        Assert.Equal(Classes((1, 15), (2, 2), (4, 3)), _scene.Composition());
    }

    /// <summary>
    /// The threshold is six times the score of the class: 48 = 6 · 8 allows ships of 8 while 47
    /// falls back to 4, and 24 = 6 · 4 allows ships of 4 while 23 falls back to 2.
    /// </summary>
    [Theory]
    [InlineData(47, 4)]
    [InlineData(48, 8)]
    [InlineData(23, 2)]
    [InlineData(24, 4)]
    public void ABigClassIsUsedOnlyWhenTheCrewIsWorthSixShipsOfIt(int crew, int firstSwap)
    {
        _scene.Start();
        _fleet.Crew = crew;
        // Nineteen additions to the first ship reach the limit of 20, and the swaps begin only
        // after that.
        _scene.host.Step(19);
        Assert.Equal(Classes((1, 20)), _scene.Composition());

        _scene.host.Step();
        Assert.Equal(Classes((1, 19), (firstSwap, 1)), _scene.Composition());
    }

    [Fact]
    public void AtTheLimitSmallShipsArePackedIntoTheNextClass()
    {
        // Must be set before the start, because the first ship is made from this prefab. With the
        // 19 added below, the fleet is full with 20 ships of 2, worth 40.
        _fleet.shipPrefab = _scene.Template(EShipScore.Light2);
        _scene.Start();
        for (int i = 0; i < 19; i++)
        {
            _scene.Add(EShipScore.Light2);
        }
        _fleet.Crew = 40;
        Assert.Equal(40, _fleet.CurrentCrew);
        Assert.Equal(20, _fleet.ShipsCount);

        _fleet.Crew = 41;
        _scene.host.Step();

        // Two ships of 2 gave way to one of 4, so the worth stays at 18 · 2 + 4 = 40 while one
        // place becomes free. The count is 21 because the two leaving ships still count beside the
        // 19 that stay.
        Assert.Equal(Classes((2, 18), (4, 1)), _scene.Composition());
        Assert.Equal(40, _fleet.CurrentCrew);
        Assert.Equal(21, _fleet.ShipsCount);

        // The missing 1 comes once the withdrawn ships have left and the count is below the limit.
        _scene.host.AdvanceGameTime(3f);
        Assert.Equal(41, _fleet.CurrentCrew);
        Assert.True(_fleet.ShipsCount <= 20);
        Assert.Equal(41, _scene.Composition().Sum(p => p.Key * p.Value));
    }

    [Fact]
    public void CrewZeroIsDefeatAtOnceWhileTheShipsAreWithdrawnOneByOne()
    {
        _scene.Start();
        _fleet.Crew = 5;
        _scene.host.Step(4);
        Assert.Equal(5, _fleet.ShipsCount);
        _scene.host.AdvanceGameTime(2f);
        // Works back to the moment the run started by taking off the 4 frames and the 2 s. The
        // defeat reports the time passed since then, compared to two decimals.
        float started = Clock.Time - 2f - 4 * _scene.host.FrameTime;

        _fleet.Crew = 0;

        // The setter raises the defeat itself, without waiting for a frame, so all five ships are
        // still there.
        Assert.Single(_scene.defeats);
        Assert.Equal(Clock.Time - started, _scene.defeats[0], 2);
        Assert.Equal(5, _fleet.ShipsCount);

        _scene.host.Step();
        Assert.Equal(4, _fleet.CurrentCrew);
        _scene.host.Step(4);
        Assert.Equal(0, _fleet.CurrentCrew);
        Assert.Equal(5, _fleet.ShipsCount);

        _scene.host.AdvanceGameTime(1.1f);
        Assert.Equal(0, _fleet.ShipsCount);
        // Neither the withdrawals nor the departure of the last ship reports the defeat a second
        // time.
        Assert.Single(_scene.defeats);
    }

    [Fact]
    public void AFallingCrewWithdrawsTheFirstShipThatFitsTheExcessElseOneOfTheSmallestClass()
    {
        _scene.Start();
        // With a single ship in the fleet the random pick can only be the starting ship of 1.
        var one = _fleet.GetRandomShip()!;
        var four = _scene.Add(EShipScore.Light4);
        var two = _scene.Add(EShipScore.Light2);
        // Equals 1 + 4 + 2, the ships already flying, so nothing is added or withdrawn before the
        // cut.
        _fleet.Crew = 7;

        // 3 too many: the 4 is too big, so the first ship in order that fits is the 1; then the 2.
        _fleet.Crew = 4;
        _scene.host.Step();
        Assert.True(one.IsRemoving);
        Assert.False(four.IsRemoving);
        Assert.Equal(6, _fleet.CurrentCrew);
        _scene.host.Step();
        Assert.True(two.IsRemoving);
        Assert.False(four.IsRemoving);
        Assert.Equal(4, _fleet.CurrentCrew);
        _scene.host.AdvanceGameTime(1.1f);
        Assert.Equal(Classes((4, 1)), _scene.Composition());

        // 1 too many and no ship that small: the smallest class goes, and ships of 1 make up the rest.
        var eight = _scene.Add(EShipScore.Medium8);
        // The fleet is worth 4 + 8 = 12, one too many. Withdrawing the 4 leaves 8, and three ships
        // of 1, one per frame, bring it to 11.
        _fleet.Crew = 11;
        _scene.host.Step();
        Assert.True(four.IsRemoving);
        Assert.False(eight.IsRemoving);
        Assert.Equal(8, _fleet.CurrentCrew);
        _scene.host.Step(3);
        Assert.Equal(11, _fleet.CurrentCrew);
        _scene.host.AdvanceGameTime(1.1f);
        Assert.Equal(Classes((1, 3), (8, 1)), _scene.Composition());
    }

    [Fact]
    public void AShieldedShipTakesNoDamageAndDoesNotDie()
    {
        _scene.Start();
        var ship = _fleet.GetRandomShip()!;
        // Read the flag against its name: true makes the ship immune, so damage is refused and a
        // call for its death has no effect.
        ship.IsVulnerable = true;

        Assert.False(ship.AddDamage(100f, EImpactType.Nuclear, null));
        ship.InvokeDeath();

        Assert.Equal(ship.MaxHealth, ship.CurrentHealth);
        Assert.False(ship.IsDead);
        Assert.Equal(1, _fleet.ShipsCount);
        Assert.Equal(1, _fleet.Crew);

        ship.IsVulnerable = false;
        Assert.True(ship.AddDamage(100f, EImpactType.Hit, null));
    }

    [Fact]
    public void ALostShipLowersTheCrewAndTheLastOneIsDefeat()
    {
        _scene.Start();
        var first = _fleet.GetRandomShip()!;
        var big = _scene.Add(EShipScore.Light4);
        // Brings the wanted crew level with the ships, 1 + 4, so that the loss below is the only
        // change.
        _fleet.Crew = 5;
        _events.Clear();

        Assert.True(big.AddDamage(1000f, EImpactType.Hit, null));

        // Released to its pool by its death action.
        Assert.False(big.SceneObject.ActiveSelf);
        Assert.Equal(1, _fleet.Crew);
        Assert.Equal(1, _fleet.CurrentCrew);
        // The loss takes the ship's score off the wanted crew, 5 - 4 = 1, so the fleet has no gap
        // to fill with a replacement.
        Assert.Equal(["crew 1", "current 1", "count 1"], _events);
        Assert.Empty(_scene.defeats);

        first.InvokeDeath();
        Assert.Equal(0, _fleet.Crew);
        Assert.Single(_scene.defeats);
        Assert.Equal(0, _fleet.ShipsCount);
    }

    /// <summary>
    /// The upper bound of 160 is itself allowed, and a negative crew is stored as 0 and counts as a
    /// defeat just like 0.
    /// </summary>
    [Theory]
    [InlineData(500, 160, false)]
    [InlineData(160, 160, false)]
    [InlineData(-3, 0, true)]
    [InlineData(0, 0, true)]
    public void TheCrewIsClampedAndZeroIsDefeat(int set, int stored, bool defeat)
    {
        _scene.Start();
        _fleet.Crew = set;
        Assert.Equal(stored, _fleet.Crew);
        Assert.Equal(defeat, _scene.defeats.Count == 1);
    }

    [Fact]
    public void ANewRunReleasesTheShipsWithoutTouchingTheCrew()
    {
        _scene.Start();
        _fleet.Crew = 4;
        _scene.host.Step(3);
        Assert.Equal(4, _fleet.ShipsCount);
        _events.Clear();

        _scene.Start();

        // The four old ships go without a crew or current event, so passing through a count of 0
        // is no defeat. The last three entries are the opening of the new run.
        Assert.Equal(["count 3", "count 2", "count 1", "count 0", "count 1", "current 1", "crew 1"], _events);
        Assert.Empty(_scene.defeats);
        Assert.Equal(1, _fleet.ShipsCount);
    }

    [Fact]
    public void ANewShipStartsLevelWithThePointAtTheCamerasOffset()
    {
        _scene.point.Position = new Vector3(0, 3, 50);
        _scene.point.Rotation = Rotation.Euler(0, 90, 0);
        // 10 behind the point, 2 above it and 1 to its right, in the point's frame.
        _scene.camera.Position = new Vector3(-10, 5, 49);

        _scene.Start();

        var ship = _fleet.GetRandomShip()!;
        // X and Z follow the camera while Y is the point's: the 2 of extra height is dropped, so 5
        // becomes 3.
        Assert.Equal(-10f, ship.Transform.Position.X, 3);
        Assert.Equal(3f, ship.Transform.Position.Y, 3);
        Assert.Equal(49f, ship.Transform.Position.Z, 3);
        Assert.True(Rotation.Angle(_scene.point.Rotation, ship.Transform.Rotation) < 0.01f);
        Assert.Equal("PlayerShips", ship.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void AWithdrawnShipStopsFiringAndCollidingUntilItFliesAgain()
    {
        _scene.Start();
        var ship = _fleet.GetRandomShip()!;
        var weapon = ship.GetComponent<TestWeapon>()!;
        var collider = ship.GetComponent<Collider>()!;
        Assert.True(weapon.firing);

        _fleet.Crew = 2;
        _scene.host.Step();
        // Both ships are worth 1 and the first one that fits is withdrawn, so it is the starting
        // ship that goes.
        _fleet.Crew = 1;
        _scene.host.Step();

        Assert.True(ship.IsRemoving);
        Assert.False(weapon.firing);
        Assert.False(collider.Enabled);
        Assert.Equal(2, _fleet.ShipsCount);
        Assert.Equal(1, _fleet.CurrentCrew);

        _scene.host.AdvanceGameTime(1.1f);
        Assert.Equal(1, _fleet.ShipsCount);
        Assert.Equal(1, _fleet.Crew);

        // The pool hands the same instance out again for the next ship of 1.
        _fleet.Crew = 2;
        _scene.host.Step();
        Assert.True(ship.SceneObject.ActiveSelf);
        Assert.False(ship.IsRemoving);
        Assert.True(weapon.firing);
        Assert.True(collider.Enabled);
    }
}
