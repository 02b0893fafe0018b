using Halvora.Player;
using Halvora.Engine.Scene;

namespace Halvora.Content.Progression;

/// <summary>What a player earns and keeps: the store's cards, the points, the ship classes owned, the run's score.</summary>
public static class ProgressionBuilder
{
    public sealed class Handles
    {
        public required CardCatalogue Cards { get; init; }
        public required PointsManager Points { get; init; }
        public required AvailableShipsManager AvailableShips { get; init; }

        /// <summary>Template of the per-run score keeper.</summary>
        public required ScoresManager Scores { get; init; }
    }

    public static Handles Build(IReadOnlyDictionary<int, PlayerShip> shipTemplates)
    {
        var cards = CardCatalogue.Build(score => shipTemplates[score]);
        var points = new SceneObject("PointsManager").AddComponent<PointsManager>();
        var available = new SceneObject("AvailableShipsManager").AddComponent<AvailableShipsManager>();
        available.shipsProfile = cards.Ships;
        var scores = SceneObject.CreateTemplate("ScoresManager").AddComponent<ScoresManager>();
        return new Handles { Cards = cards, Points = points, AvailableShips = available, Scores = scores };
    }
}
