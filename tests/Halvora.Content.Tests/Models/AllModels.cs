/*
 * Maps a name to a factory for each model the shape tests run over. Build fills the table once,
 * when the static field is initialised, and Names turns its keys into theory rows. A test receives
 * only the name, looks it up in ByName and calls the factory, so a model that fails to build fails
 * in its own test and not while the table is filled.
 */
using Halvora.Content.Models;

namespace Halvora.Content.Tests.Models;

/// <summary>Every model the content builds, by name, for theories over all of them.</summary>
public static class AllModels
{
    public static readonly IReadOnlyDictionary<string, Func<Model>> ByName = Build();

    public static IEnumerable<object[]> Names => ByName.Keys.Select(n => new object[] { n });

    private static Dictionary<string, Func<Model>> Build()
    {
        // Names are matched by exact case, and the indexer overwrites: a name used twice would
        // silently drop the first model from the theories. Some tests also look names up by
        // literal, so renaming a key here breaks them.
        var all = new Dictionary<string, Func<Model>>(StringComparer.Ordinal);
        foreach (var score in ShipModels.Scores)
        {
            all["Player " + score] = () => ShipModels.Player(score);
        }

        all["Enemy Fighter"] = EnemyModels.Fighter;
        all["Enemy Frigate"] = EnemyModels.Frigate;
        all["Enemy Cruiser"] = EnemyModels.Cruiser;
        // A turret is built as a set of parts, so each part gets its own entry, picked from the
        // set when the factory runs.
        all["Turret Base"] = () => EnemyModels.Turret().Base;
        all["Turret Head"] = () => EnemyModels.Turret().Head;
        all["Heavy Turret Base"] = () => EnemyModels.HeavyTurret().Base;
        all["Heavy Turret Head"] = () => EnemyModels.HeavyTurret().Head;
        all["Turret Barrels"] = () => EnemyModels.Turret().Barrels;
        all["Heavy Turret Barrels"] = () => EnemyModels.HeavyTurret().Barrels;
        all["Deck Plate"] = () => StationModels.DeckPlate(10f, 10f, EAccent.Cyan);
        all["Narrow Deck Plate"] = () => StationModels.DeckPlate(4f, 3f, EAccent.Amber);
        all["Side Rail"] = () => StationModels.SideRail(10f, EAccent.Magenta);
        all["Short Side Rail"] = () => StationModels.SideRail(1f, EAccent.Cyan);
        all["Pylon"] = () => StationModels.Pylon(6f, EAccent.Cyan);
        all["Short Pylon"] = () => StationModels.Pylon(1f, EAccent.Amber);
        all["Reactor"] = () => StationModels.Reactor(EAccent.Cyan);
        all["Comms"] = () => StationModels.Comms(EAccent.Amber);
        all["Depot"] = () => StationModels.Depot(EAccent.Magenta);
        all["Tower Bottom"] = () => StationModels.TowerBottom(EAccent.Cyan);
        all["Tower Middle"] = () => StationModels.TowerMiddle(EAccent.Cyan);
        all["Tower Top"] = () => StationModels.TowerTop(EAccent.Cyan);
        all["Gate Frame"] = GateModels.Frame;
        all["Gate Area"] = GateModels.Area;
        all["Player Bolt"] = ProjectileModels.PlayerBolt;
        all["Enemy Bolt"] = ProjectileModels.EnemyBolt;
        return all;
    }
}
