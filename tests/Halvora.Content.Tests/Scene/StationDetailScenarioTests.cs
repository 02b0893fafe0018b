using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Xunit.Abstractions;

namespace Halvora.Content.Tests.Scene;

/// <summary>
/// Where the station pieces' low-detail versions show on the real content: in a run the camera sees the
/// track's pieces on both sides of the switch distance (the far version is what most of the track draws,
/// the pieces it passes over are drawn in full), and the store shows its walls and buildings in full.
/// </summary>
[Collection(PlayedAloneCollection.NAME)]
public sealed class StationDetailScenarioTests(ITestOutputHelper output)
{
    // Half the picture's diagonal at 58° high and 16:9: about 47° off the view axis.
    private const float IN_VIEW_COSINE = 0.68f;

    [Fact]
    public void TheTrackIsSeenOnBothSidesOfTheSwitchDistanceAndTheStoreShowsPiecesInFull()
    {
        using var game = new GameSceneFixture();
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
        var near = 0;
        var far = 0;
        var names = new HashSet<string>();
        for (var frame = 0; frame < 1200; frame++)
        {
            game.Host.Input.SetAxis("Horizontal", frame / 90 % 2 == 0 ? 1f : -1f);
            game.Host.Step();
            if (frame % 10 != 0)
            {
                continue;
            }

            var camera = game.Scene.Camera.Transform.Position;
            var forward = game.Scene.Camera.Transform.Forward;
            foreach (var renderer in StationRenderers())
            {
                var offset = Vector3.Transform(renderer.mesh!.BoundsCenter, renderer.Transform.LocalToWorld) - camera;
                var distance = offset.Length();
                if (Vector3.Dot(offset, forward) < distance * IN_VIEW_COSINE)
                {
                    continue;
                }

                names.Add(renderer.mesh.Name);
                if (distance > renderer.mesh.LowDetailDistance * renderer.Transform.LossyScale.X)
                {
                    far++;
                }
                else
                {
                    near++;
                }
            }
        }

        var seen = $"{near} sightings within the switch distance, {far} beyond, {names.Count} pieces: {string.Join(", ", names.Order())}";
        output.WriteLine(seen);
        Assert.True(names.Count >= 5, seen);
        Assert.True(far > near && near >= (near + far) / 20, seen);

        var previews = 0;
        foreach (var card in game.Scene.Store.groups.SelectMany(g => g.Profile.Cards))
        {
            if (card.Preview is not { } model)
            {
                continue;
            }

            foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(IsStationPiece))
            {
                // The preview's camera looks at the model's middle from its preview distance.
                var offset = Vector3.Transform(renderer.mesh!.BoundsCenter, renderer.Transform.LocalToWorld) - model.Transform.Position;
                var reach = card.PreviewDistance + offset.Length();
                output.WriteLine($"{card.Name}: {renderer.mesh.Name} up to {reach:0.0}");
                Assert.True(reach < renderer.mesh.LowDetailDistance * renderer.Transform.LossyScale.X, $"{card.Name}: {renderer.mesh.Name} up to {reach:0.0} from the store's camera, switch at {renderer.mesh.LowDetailDistance:0.0}");
                previews++;
            }
        }

        Assert.True(previews > 0, "no station piece in the store's previews");
    }

    private static bool IsStationPiece(MeshRenderer r) => r.mesh is { LowDetail: not null } m && m.LowDetailDistance == StationModels.STATION_DETAIL_DISTANCE;

    private static IEnumerable<MeshRenderer> StationRenderers() =>
        SceneGraph.Roots.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()).Where(r => r.SceneObject.ActiveInHierarchy && IsStationPiece(r));
}
