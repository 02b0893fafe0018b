/*
 * Checks which ship classes the availability service admits from a group of cards, and when it
 * notices that the cards changed. Tests fill the group, ask for a rebuild through Invalidate or
 * StartGame, and then read the admitted classes or the ship templates. The order matters: a change
 * to a card shows up only after a rebuild.
 */
using Halvora.Profiles;

namespace Halvora.Tests.fleet;

public sealed class AvailableShipsManagerTests : IDisposable
{
    private readonly FleetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private void Own(params int[] classes)
    {
        // The cards are replaced in the given order, which the admission depends on. Without
        // Invalidate the service could go on answering from the former cards.
        _scene.group.cards.Clear();
        foreach (int c in classes)
        {
            _scene.group.cards.Add(FleetScene.Card((EShipScore)c));
        }
        _scene.available.Invalidate();
    }

    private int[] Admitted() => _scene.available.AvailableScores.Select(s => (int)s).ToArray();

    /// <summary>
    /// The rows fit a reach of four times the last admitted class, taken in card order. In the last
    /// row 32 is too far from 1 and is dropped, 2 follows 1, and 8 is again within reach of 2. A
    /// lone 8 has no class before it and is not admitted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4, 8 }, new[] { 1, 2, 4, 8 })]
    [InlineData(new[] { 1, 8 }, new[] { 1 })]
    [InlineData(new[] { 1, 4, 16 }, new[] { 1, 4, 16 })]
    [InlineData(new[] { 1, 2, 4, 8, 16, 32, 64, 128, 256 }, new[] { 1, 2, 4, 8, 16, 32, 64, 128, 256 })]
    [InlineData(new[] { 8 }, new int[0])]
    [InlineData(new[] { 1, 32, 2, 8 }, new[] { 1, 2, 8 })]
    public void AClassIsAdmittedOnlyWithinReachOfTheOneBefore(int[] owned, int[] admitted)
    {
        Own(owned);
        Assert.Equal(admitted, Admitted());
    }

    [Fact]
    public void PublishingRebuildsAndTheListObjectStaysTheSame()
    {
        Own(1, 2);
        var list = _scene.available.AvailableScores;
        _scene.available.InitInstance();
        Assert.Same(_scene.available, AvailableShipsManager.Instance);
        Own(1, 4);
        // The content went from 1, 2 to 1, 4 in the same list object, so a caller that keeps the
        // reference sees the new classes.
        Assert.Same(list, _scene.available.AvailableScores);
        Assert.Equal([1, 4], Admitted());
    }

    [Fact]
    public void CardsThatAreNotOwnedOrSwitchedOffContributeNothingUntilTheNextRebuild()
    {
        var two = FleetScene.Card(EShipScore.Light2);
        // A price of 500 points leaves this card unowned here, whereas the default price of 0
        // makes a card free.
        var bought = FleetScene.Card(EShipScore.Light4, points: 500);
        _scene.group.cards.AddRange([FleetScene.Card(EShipScore.Light1), two, bought]);
        _scene.available.StartGame();
        Assert.Equal([1, 2], Admitted());

        two.SetActive(false);
        Assert.Equal([1, 2], Admitted());
        _scene.available.StartGame();
        Assert.Equal([1], Admitted());
        Assert.Single(_scene.available.Ships);
    }

    [Fact]
    public void TwoTemplatesOfAClassAreBothAdmittedAndPicked()
    {
        var a = FleetScene.Card(EShipScore.Light1, "a");
        var b = FleetScene.Card(EShipScore.Light1, "b");
        _scene.group.cards.AddRange([a, b, new WallCard { guid = "wall", points = 0 }]);
        _scene.available.Invalidate();

        Assert.Equal([a.Prefab, b.Prefab], _scene.available.Ships);
        Assert.Equal([1], Admitted());
        // If both templates are equally likely, 40 draws miss one of them with a chance of only 2
        // / 2^40.
        var picked = Enumerable.Range(0, 40).Select(_ => _scene.available.GetRandomShip(EShipScore.Light1)).ToHashSet();
        Assert.Equal(2, picked.Count);
    }
}
