/*
 * Checks how ChainMaxCrew walks a list of ship cards and how far the crew reach grows, using cards
 * built by Free.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Profiles;
using Halvora.Tests.storage;
using Halvora.UI;

namespace Halvora.Tests.progression;

public sealed class ShipGroupUITests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PrefsFixture _prefs = new();

    public void Dispose()
    {
        _prefs.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A card priced at 0 points counts as owned, so a test withdraws a ship by raising its price
    /// or switching it off.
    /// </summary>
    private static ShipCard Free(int crew)
    {
        var ship = SceneObject.CreateTemplate($"Ship {crew}").AddComponent<PlayerShip>();
        ship.shipScore = (EShipScore)crew;
        return new ShipCard { name = $"Ship {crew}", guid = $"ship-{crew}", points = 0, prefab = ship };
    }

    /// <summary>
    /// The expected values equal twenty times the largest crew accepted in one pass in list order.
    /// For 1, 8, 2 the reach is 20 after the first ship, 8 is out of reach, 2 lifts it to 40, and 8
    /// is not tried again. For 2, 1 the 2 comes too early, leaving 20.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 8 }, 160)]
    [InlineData(new[] { 1, 16 }, 20)]
    [InlineData(new[] { 1, 8, 2 }, 40)]
    [InlineData(new[] { 2, 1 }, 20)]
    public void TheChainLiftsTheReachOnlyThroughShipsItCanAlreadyReach(int[] crews, int expected)
    {
        Assert.Equal(expected, ShipGroupUI.ChainMaxCrew(crews.Select(Free).ToList()));
    }

    [Fact]
    public void AShipSwitchedOffOrNotOwnedIsPassedOver()
    {
        var cards = new List<ShipCard> { Free(1), Free(2), Free(8) };
        cards[1].SetActive(false);
        // With the middle ship off, the reach stays at 20 and the 8 cannot be reached, although it
        // is free.
        Assert.Equal(20, ShipGroupUI.ChainMaxCrew(cards));
        cards[1].SetActive(true);
        cards[2].points = 500;
        Assert.Equal(40, ShipGroupUI.ChainMaxCrew(cards));
    }
}
