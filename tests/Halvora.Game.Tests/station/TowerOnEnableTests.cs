/*
 * Checks how TowerOnEnable hangs segments below the spots of a pooled module and gives them back
 * on release. Module builds a template with a chosen number of spots and of segments per spot; Lay
 * takes an instance from the pool and activates it, and the tests then read Towers on that
 * instance. The second test also lays a module from another template, because the segments belong
 * to their own prefab pools and can pass from one module to the next.
 */
using System.Numerics;
using Halvora.Builder;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.station;

/// <summary>Hanging towers on a pooled module: where the segments hang, and where they go when the module is parked.</summary>
public sealed class TowerOnEnableTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f, seed: 4);
    private readonly SceneObject _middle = SceneObject.CreateTemplate("Middle");
    private readonly SceneObject _bottom = SceneObject.CreateTemplate("Bottom");

    public void Dispose() => _host.Dispose();

    private TowerOnEnable Module(int bottomModules, int spots)
    {
        // Middle and top lists share one template, so the name check in the tests tells the bottom
        // piece from the rest, but not a top piece from a middle one.
        var profile = new TowerProfile { height = 2f, middleTowers = [_middle], topTowers = [_middle], bottomTowers = [_bottom] };
        var module = SceneObject.CreateTemplate("Module");
        var hang = module.AddComponent<TowerOnEnable>();
        hang.profile = profile;
        hang.bottomModules = bottomModules;
        hang.spotOffset = 0.2f;
        for (int i = 0; i < spots; i++)
        {
            var spot = SceneObject.CreateTemplate("Spot");
            spot.Transform.SetParent(module.Transform, keepWorldPose: false);
            // The spots differ in X and sit at Y -1; the expected heights are local to the spot,
            // so neither number enters them.
            spot.Transform.LocalPosition = new Vector3(4f * i, -1f, 0f);
            hang.spots.Add(spot);
        }
        return hang;
    }

    private static TowerOnEnable Lay(TowerOnEnable template)
    {
        var hang = Pool.Take(template);
        hang.SceneObject.SetActive(true);
        return hang;
    }

    /// <summary>
    /// Segment k hangs at -(spotOffset + k * height): with 0.2 and 2, k = 2 gives -4.2.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { -0.2f, -2.2f })]
    [InlineData(1, new[] { -0.2f })]
    [InlineData(3, new[] { -0.2f, -2.2f, -4.2f })]
    public void SegmentsHangOneModuleApartBelowEachSpotWithTheBottomPieceLowest(int bottomModules, float[] heights)
    {
        var hang = Lay(Module(bottomModules, spots: 2));

        Assert.Equal(2 * bottomModules, hang.Towers.Count);
        for (int s = 0; s < 2; s++)
        {
            for (int k = 0; k < bottomModules; k++)
            {
                // Towers is a flat list grouped by spot: with three segments per spot, the lowest
                // one of the second spot is at 1 * 3 + 2 = 5.
                var segment = hang.Towers[s * bottomModules + k];
                Assert.Same(hang.spots[s].Transform, segment.Transform.Parent);
                Assert.Equal(heights[k], segment.Transform.LocalPosition.Y, 4);
                Assert.StartsWith(k == bottomModules - 1 ? "Bottom" : "Middle", segment.Name, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void AParkedModuleGivesItsSegmentsBackAndAReusedOneHangsFreshOnes()
    {
        var template = Module(bottomModules: 2, spots: 2);
        var first = Lay(template);
        // Copied before the release, because Release empties Towers.
        var segments = first.Towers.ToArray();
        var bottoms = Pool.GetPrefabPool(_bottom.Transform);

        first.Release();

        Assert.Empty(first.Towers);
        Assert.All(segments, s => Assert.False(s.ActiveSelf));
        Assert.All(first.spots, spot => Assert.Equal(0, spot.Transform.ChildCount));
        // One bottom piece per spot, so two spots park two.
        Assert.Equal(2, bottoms.ParkedCount);

        // Another module laid meanwhile takes the parked segments instead of making new ones.
        var second = Lay(Module(bottomModules: 2, spots: 2));
        Assert.Equal(0, bottoms.ParkedCount);
        Assert.All(second.Towers, s => Assert.Contains(s, segments));

        // Laying the first again replaces its towers rather than adding to them.
        second.Release();
        var again = Lay(template);
        Assert.Same(first, again);
        // Two spots times two segments; 8 would mean that the towers of the first laying were
        // still listed.
        Assert.Equal(4, again.Towers.Count);
        Assert.All(again.Towers, s => Assert.True(s.ActiveInHierarchy));
    }
}
