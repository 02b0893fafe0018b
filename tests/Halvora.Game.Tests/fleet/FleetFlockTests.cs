/*
 * Runs the fleet manager, the availability service and the real flock together to show that a
 * withdrawn ship stops counting as crew at once but stays in the fleet until its flight out has
 * ended. Lowering Crew starts the withdrawal, and the game clock then completes it.
 */
using Halvora.Engine.Scene;
using Halvora.Profiles;

namespace Halvora.Tests.fleet;

/// <summary>The fleet with real flock agents: a withdrawn ship flies out and returns to its pool.</summary>
public sealed class FleetFlockTests : IDisposable
{
    private readonly FleetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AWithdrawnShipFliesBackwardsAndLeavesAfterOneSecond()
    {
        // The ship component joins the flock agent on the same template, and both the card and the
        // fleet refer to that template.
        var template = FleetRig.ShipTemplate(kinematic: false).SceneObject.AddComponent<PlayerShip>();
        var available = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        available.shipsProfile = new CardGroupProfile { cards = [new ShipCard { guid = "ship-1", points = 0, prefab = template }] };
        available.InitInstance();
        var fleet = new SceneObject("PlayerShipManager").AddComponent<PlayerShipManager>();
        fleet.shipPrefab = template;
        fleet.InitGame(_rig.Game);
        fleet.StartGame();
        fleet.Crew = 2;
        _rig.Host.Step(3);
        Assert.Equal(2, fleet.ShipsCount);

        fleet.Crew = 1;
        _rig.Host.Step();
        Assert.Equal(1, fleet.CurrentCrew);
        Assert.Equal(2, fleet.ShipsCount);

        // About 0.52 s have passed since the withdrawal, so both ships still count; the next 0.6 s
        // take it past one second.
        _rig.Host.AdvanceGameTime(0.5f);
        Assert.Equal(2, fleet.ShipsCount);
        _rig.Host.AdvanceGameTime(0.6f);
        Assert.Equal(1, fleet.ShipsCount);
        Assert.Equal(1, fleet.Crew);
    }
}
