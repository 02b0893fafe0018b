using Halvora.Profiles;

namespace Halvora.Content.Progression;

/// <summary>
/// The store's cards. Ship cards stand in ascending order of crew value; the first is free so that every
/// run has a class-1 ship. Prices grow a little faster than the crew the class stands for, so that each
/// new class takes a few good runs. The guids are permanent: they name the cards' saved records.
/// </summary>
public sealed class CardCatalogue
{
    private static readonly (int Score, string Name, int Price)[] _ships =
    [
        (1, "Dart", 0),
        (2, "Wasp", 400),
        (4, "Lancer", 1500),
        (8, "Corvette", 4000),
        (16, "Frigate", 10000),
        (32, "Destroyer", 25000),
        (64, "Cruiser", 60000),
        (128, "Battlecruiser", 150000),
        (256, "Dreadnought", 400000),
    ];

    public required CardGroupProfile Ships { get; init; }

    public required WallCard Shield { get; init; }

    public required DamageWallCard DamageBoost { get; init; }

    public required CardGroupProfile Walls { get; init; }

    /// <param name="shipTemplate">the ship template of a size class, by crew value</param>
    public static CardCatalogue Build(Func<int, PlayerShip> shipTemplate)
    {
        var ships = new CardGroupProfile { name = "Ships" };
        foreach (var (score, name, price) in _ships)
        {
            ships.cards.Add(new ShipCard
            {
                name = name,
                guid = $"ship-{score}",
                points = price,
                canDisable = score != 1,
                prefab = shipTemplate(score),
            });
        }
        var shield = new WallCard { name = "Shield", guid = "wall-shield", points = 2500, duration = 7 };
        var damage = new DamageWallCard { name = "Damage x2", guid = "wall-damage", points = 3500, duration = 7 };
        var walls = new CardGroupProfile { name = "Boosts", cards = [shield, damage] };
        return new CardCatalogue { Ships = ships, Shield = shield, DamageBoost = damage, Walls = walls };
    }
}
