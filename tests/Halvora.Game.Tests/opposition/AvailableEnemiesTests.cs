/*
 * Checks which enemies may be picked, and how often, as a run goes on. The rig offers entries made
 * of a prefab, a required play time and a chance. Prepare builds the list of entries whose time
 * has come, and GetRandomEnemy draws from that list by chance. The list stands for ten seconds of
 * game time, so tests advance the clock and call Prepare again before they look at it. The last
 * two tests check the card rule on a single entry and a plain profile that applies no such
 * filters.
 */
using Halvora.Enemies;
using Halvora.Engine.Scene;
using Halvora.Profiles;

namespace Halvora.Tests.opposition;

public sealed class AvailableEnemiesTests : IDisposable
{
    private readonly OppositionRig _rig = new();
    private readonly EnemyShip _early = OppositionRig.ShipTemplate("Early");
    private readonly EnemyShip _late = OppositionRig.ShipTemplate("Late");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Needs a prepared list that is not empty, because a null pick would fail here. The clone
    /// suffix is removed so that the result can be compared with the template's name.
    /// </summary>
    private string Pick()
    {
        var ship = _rig.Available.Ships.GetRandomEnemy()!;
        // Give the instance back at once, so that every pick is a fresh take.
        ship.Release();
        return ship.SceneObject.Name.Replace("(Clone)", "");
    }

    [Fact]
    public void AnEntryNeedingThirtySecondsIsChosenOnlyAtTheFirstRebuildAfterThem()
    {
        // With a chance of 1000 against 1, the late ship would almost surely turn up in any series
        // of picks once listed. Fifty early picks therefore show that it is absent, and twenty are
        // enough to find it later.
        _rig.Offer((_early, 0f, 1f), (_late, 30f, 1000f));
        var ships = _rig.Available.Ships;

        ships.Prepare();
        Assert.Equal(1, ships.AvailableCount);
        _rig.Host.AdvanceGameTime(25f);
        ships.Prepare();
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("Early", Pick()));

        // 31 s into the run, but the list built at 25 s stands for 10 s.
        _rig.Host.AdvanceGameTime(6f);
        ships.Prepare();
        Assert.Equal(1, ships.AvailableCount);

        // Now 35.1 s into the run and 10.1 s after the last rebuild, so the list is built anew.
        _rig.Host.AdvanceGameTime(4.1f);
        ships.Prepare();
        Assert.Equal(2, ships.AvailableCount);
        Assert.Contains("Late", Enumerable.Range(0, 20).Select(_ => Pick()));
    }

    [Fact]
    public void ChancesOneAndTwoArePickedAboutOneToTwo()
    {
        _rig.Offer((_early, 0f, 1f), (_late, 0f, 2f));
        _rig.Available.Ships.Prepare();
        int late = Enumerable.Range(0, 3000).Count(_ => Pick() == "Late");
        // The expected count is 3000 * 2 / 3 = 2000. The margin of 150 is nearly six standard
        // deviations, so chance alone should hardly ever fail the test.
        Assert.InRange(late, 1850, 2150);
    }

    [Fact]
    public void ANewRunMakesEntriesWaitForTheirTimeAgain()
    {
        _rig.Offer((_early, 0f, 1f), (_late, 30f, 1f));
        _rig.Host.AdvanceGameTime(40f);
        _rig.Available.Ships.Prepare();
        Assert.Equal(2, _rig.Available.Ships.AvailableCount);

        // Starting a run resets the play time and also drops the ten-second hold, since the very
        // next Prepare rebuilds the list.
        _rig.Available.StartGame();
        _rig.Available.Ships.Prepare();
        Assert.Equal(1, _rig.Available.Ships.AvailableCount);
    }

    [Fact]
    public void APickFromAnEmptyListReturnsNothing()
    {
        // The sole entry needs 30 s, so the list prepared at the start is empty.
        _rig.Offer((_late, 30f, 1f));
        _rig.Available.Ships.Prepare();
        Assert.Null(_rig.Available.Ships.GetRandomEnemy());
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void AnEntryWithACardIsActiveOnlyWhileTheCardIsOwnedAndOn(bool withCard, bool switchedOn, bool active)
    {
        // A price of 0 points makes the card count as purchased, which leaves the on/off switch to
        // decide the outcome.
        var card = new ShipCard { guid = "enemy-card", points = 0, prefab = SceneObject.CreateTemplate("Ship").AddComponent<PlayerShip>() };
        card.SetActive(switchedOn);
        var entry = new GenericEnemy<EnemyShip> { prefab = _early, card = withCard ? card : null };
        Assert.True(card.IsPurchased());
        Assert.Equal(active, entry.IsActive);
    }

    [Fact]
    public void APlainProfilePicksAmongAllItsEntriesWhateverTheirTimeOrCard()
    {
        var card = new ShipCard { guid = "off-card", points = 0, prefab = SceneObject.CreateTemplate("Ship").AddComponent<PlayerShip>() };
        card.SetActive(false);
        var profile = new GenericProfile<EnemyShip>
        {
            items = [new() { prefab = _early }, new() { prefab = _late, requiredPlayTime = 1000f, card = card }],
        };
        // The late entry asks for 1000 s and its card is off, yet both prefabs must turn up within
        // 100 picks.
        var picks = Enumerable.Range(0, 100).Select(_ => profile.GetRandomPrefab(0f)).ToHashSet();
        Assert.Equal(2, picks.Count);
        // A profile without items gives null instead of failing.
        Assert.Null(new GenericProfile<EnemyShip>().GetRandomPrefab(0f));
    }
}
