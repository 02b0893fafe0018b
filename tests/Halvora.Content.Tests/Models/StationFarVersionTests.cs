/*
 * Checks every listed station piece's full mesh against the low-detail mesh it carries. Pieces
 * supplies the names, the theory builds each one through Piece, and the two meshes are compared in
 * part count, triangles and bounds. Sizes are parsed out of the name itself, so a name is both the
 * label of a test case and the input that shapes the model.
 */
using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;
using Xunit.Abstractions;

namespace Halvora.Content.Tests.Models;

/// <summary>The station pieces' low-detail versions: cheaper, never larger, the same materials.</summary>
public sealed class StationFarVersionTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> Pieces => new[]
    {
        "Deck Plate 12x12", "Deck Plate 5x1.8", "Deck Plate 2.8x2.8", "Side Rail 12", "Side Rail 6", "Pylon 4", "Pylon 9",
        "Reactor", "Comms", "Depot", "Tower Bottom", "Tower Middle", "Tower Top",
    }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Pieces))]
    public void EveryPieceHasAFarVersionWithFewerTrianglesInsideTheFullOne(string piece)
    {
        var full = Piece(piece).Mesh;
        var far = full.LowDetail;
        Assert.NotNull(far);
        Assert.Equal(StationModels.STATION_DETAIL_DISTANCE, full.LowDetailDistance);
        Assert.Equal(full.SubMeshCount, far.SubMeshCount);
        // The counts for each submesh only go to the log and the failure message. The assertion
        // compares totals, so a single submesh may keep its count.
        var counts = string.Join(", ", Enumerable.Range(0, full.SubMeshCount).Select(s => $"{full.GetSubMesh(s).Count / 3} → {far.GetSubMesh(s).Count / 3}"));
        output.WriteLine($"{piece}: {full.TriangleCount} → {far.TriangleCount} ({counts})");
        Assert.True(far.TriangleCount < full.TriangleCount, counts);
        // The far mesh may stick out by 0.0001 on an axis, to allow for rounding. With a full
        // minimum of -6, a far minimum of -6.00005 passes and -6.001 fails.
        var slack = new Vector3(1e-4f);
        Assert.True(Vector3.Min(far.BoundsMin + slack, full.BoundsMin) == full.BoundsMin && Vector3.Max(far.BoundsMax - slack, full.BoundsMax) == full.BoundsMax, $"{far.BoundsMin}..{far.BoundsMax} outside {full.BoundsMin}..{full.BoundsMax}");
    }

    /// <summary>
    /// The last arm takes whatever no earlier arm matched, so a new kind of piece needs its own arm
    /// above it.
    /// </summary>
    private static Model Piece(string name) => name switch
    {
        "Reactor" => StationModels.Reactor(EAccent.Cyan),
        "Comms" => StationModels.Comms(EAccent.Amber),
        "Depot" => StationModels.Depot(EAccent.Magenta),
        "Tower Bottom" => StationModels.TowerBottom(EAccent.Cyan),
        "Tower Middle" => StationModels.TowerMiddle(EAccent.Cyan),
        "Tower Top" => StationModels.TowerTop(EAccent.Magenta),
        _ when name.StartsWith("Deck Plate ", StringComparison.Ordinal) => DeckPlate(name["Deck Plate ".Length..]),
        _ when name.StartsWith("Side Rail ", StringComparison.Ordinal) => StationModels.SideRail(float.Parse(name["Side Rail ".Length..]), EAccent.Amber),
        _ => StationModels.Pylon(float.Parse(name["Pylon ".Length..]), EAccent.Cyan),
    };

    /// <summary>
    /// "5x1.8" splits into 5 and 1.8, passed on in that order.
    /// </summary>
    private static Model DeckPlate(string size)
    {
        var wl = size.Split('x');
        return StationModels.DeckPlate(float.Parse(wl[0]), float.Parse(wl[1]), EAccent.Cyan);
    }
}
