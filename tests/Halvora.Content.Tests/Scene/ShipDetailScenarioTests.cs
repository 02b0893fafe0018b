using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Player;
using Halvora.Profiles;

namespace Halvora.Content.Tests.Scene;

/// <summary>
/// Where the ships' low-detail versions show on the real content: every class in flight is farther from
/// the camera than its switch distance (so the far version is what the fleet draws), and every class's
/// store picture is nearer (so the store shows the full model).
/// </summary>
[Collection(PlayedAloneCollection.NAME)]
public sealed class ShipDetailScenarioTests
{
    // Half the picture's diagonal at 58° high and 16:9: about 47° off the view axis.
    private const float IN_VIEW_COSINE = 0.68f;

    [Fact]
    public void EveryClassFliesBeyondItsSwitchDistanceAndIsShownInTheStoreWithinIt()
    {
        using var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 10_000_000));
        var cards = game.Scene.Cards.Ships.Cards;
        foreach (var card in cards)
        {
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }

        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
        var fleet = PlayerShipManager.Instance!;
        var seen = new Dictionary<EShipScore, List<float>>();
        var switchAt = new Dictionary<EShipScore, float>();
        // Twenty ships' worth of each class in turn, from the darts to the carriers, steering side to side.
        foreach (var card in cards.Cast<ShipCard>())
        {
            var score = card.Prefab.ShipScore;
            fleet.Crew = 20 * (int)score;
            // Once the fleet holds its crew and has closed up: a ship joining passes close by.
            game.Host.StepUntil(() => fleet.CurrentCrew == fleet.Crew && Flying().Any(s => s.ShipScore == score), maxFrames: 20_000);
            game.Host.AdvanceGameTime(3f);
            for (var frame = 0; frame < 300; frame++)
            {
                game.Host.Input.SetAxis("Horizontal", frame / 60 % 2 == 0 ? 1f : -1f);
                game.Host.Step();
                var camera = game.Scene.Camera.Transform.Position;
                var forward = game.Scene.Camera.Transform.Forward;
                foreach (var ship in Flying())
                {
                    var renderer = ship.GetComponent<MeshRenderer>()!;
                    var offset = Vector3.Transform(renderer.mesh!.BoundsCenter, renderer.Transform.LocalToWorld) - camera;
                    var distance = offset.Length();
                    // Only what the camera sees: a ship joining flies in from behind it.
                    if (Vector3.Dot(offset, forward) < distance * IN_VIEW_COSINE)
                    {
                        continue;
                    }

                    if (!seen.TryGetValue(ship.ShipScore, out var distances))
                    {
                        seen[ship.ShipScore] = distances = new List<float>();
                    }

                    distances.Add(distance);
                    switchAt[ship.ShipScore] = renderer.mesh.LowDetailDistance * renderer.Transform.LossyScale.X;
                }
            }
        }

        // Nearly always, that is: a ship joining flies in past the camera and shows in full then, and
        // a class the fleet only passes through on its way to bigger ships is seen mostly so.
        Assert.Equal(9, seen.Count);
        float Median(EShipScore s) => seen[s].Order().ElementAt(seen[s].Count / 2);
        var table = string.Join("; ", seen.Keys.Order().Select(s => $"{s}: {seen[s].Count} sightings, half within {Median(s):0.0}, switch at {switchAt[s]:0.0}"));
        Assert.All(seen.Keys, s => Assert.True(Median(s) > switchAt[s] * 1.5f, table));
        var far = seen.Sum(c => c.Value.Count(d => d > switchAt[c.Key]));
        var all = seen.Sum(c => c.Value.Count);
        Assert.True(far >= all * 0.95f, $"{all - far} of {all} sightings within the switch distance: {table}");

        for (var i = 0; i < cards.Count; i++)
        {
            var mesh = ((ShipCard)cards[i]).Prefab.GetComponent<MeshRenderer>()!.mesh!;
            Assert.NotNull(mesh.LowDetail);
            Assert.True(cards[i].PreviewDistance < mesh.LowDetailDistance, $"{cards[i].Name}: store camera {cards[i].PreviewDistance:0.0} from the model, switch at {mesh.LowDetailDistance:0.0}");
        }
    }

    private static List<PlayerShip> Flying() =>
        Engine.Scene.SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>().Where(s => !s.IsRemoving).ToList();
}
