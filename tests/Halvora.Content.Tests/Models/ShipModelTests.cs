/*
 * Checks the player's ships across their size classes: how they grow, where engines, muzzles and
 * deck turrets sit, and what their low-detail meshes may leave out. Tests over all classes share
 * the _ships array, whose order follows ShipModels.Scores; the others ask ShipModels for one
 * score. The low-detail tests compare a mesh with its LowDetail from two sides, with fewer
 * triangles demanded but the same outline kept. The last tests cover rejected scores, reuse of
 * built models, and the materials and bounds that the engine flares affect.
 */
using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Models;

public class ShipModelTests
{
    /// <summary>
    /// Runs parallel to ShipModels.Scores, so one index serves both. The growth test compares
    /// neighbours and needs the order to go from small to large.
    /// </summary>
    private static readonly Model[] _ships = ShipModels.Scores.Select(ShipModels.Player).ToArray();

    [Fact]
    public void LengthWidthVolumeAndDetailGrowStrictlyWithTheClass()
    {
        for (var i = 1; i < _ships.Length; i++)
        {
            var small = _ships[i - 1];
            var big = _ships[i];
            // Each class must be more than a tenth longer than the one before: after a ship of 0.6
            // the next has to exceed 0.66.
            Assert.True(big.Size.Z > small.Size.Z * 1.1f, $"{big.Name} length {big.Size.Z} vs {small.Name} {small.Size.Z}");
            Assert.True(big.Size.X > small.Size.X, $"{big.Name} width {big.Size.X} vs {small.Name} {small.Size.X}");
            Assert.True(MeshGeometry.Volume(big.Mesh) > MeshGeometry.Volume(small.Mesh) * 1.2f, $"{big.Name} volume");
            Assert.True(big.Mesh.TriangleCount > small.Mesh.TriangleCount, $"{big.Name} {big.Mesh.TriangleCount} triangles vs {small.Name} {small.Mesh.TriangleCount}");
            // The number of engines may stay the same from one class to the next, but it may not
            // drop.
            Assert.True(big.Engines.Count >= small.Engines.Count, $"{big.Name} engines");
        }
    }

    [Theory]
    [InlineData(1, 0.55f, 0.7f)]
    [InlineData(8, 0.95f, 1.25f)]
    [InlineData(64, 1.8f, 2.2f)]
    [InlineData(256, 2.8f, 3.2f)]
    public void LengthIsWithinTheClassRange(int score, float min, float max)
    {
        Assert.InRange(ShipModels.Player(score).Size.Z, min, max);
    }

    [Fact]
    public void EveryShipFitsTheFleetRectangleAndIsCentredOnItsOrigin()
    {
        foreach (var ship in _ships)
        {
            Assert.InRange(ship.Size.X, 0.3f, 2.4f);
            Assert.InRange(ship.Size.Y, 0.05f, 1.5f);
            Assert.True(ship.Size.X < ship.Size.Z * 1.05f, $"{ship.Name} wider than long");
            // Sideways the limit is a fixed 0.02, as a ship should look the same on both sides.
            // Along its length it is a tenth of that length, which leaves room for an uneven bow
            // and stern.
            Assert.True(MathF.Abs(ship.Center.X) < 0.02f, $"{ship.Name} off-centre {ship.Center}");
            Assert.True(MathF.Abs(ship.Center.Z) < ship.Size.Z * 0.1f, $"{ship.Name} off-centre {ship.Center}");
        }
    }

    [Fact]
    public void EnginesSitAtTheBackAndMuzzlesAtTheFront()
    {
        for (var i = 0; i < _ships.Length; i++)
        {
            var ship = _ships[i];
            var mounts = ShipModels.DeckMounts(ShipModels.Scores[i]);
            Assert.NotEmpty(ship.Engines);
            // Guns may be fixed muzzles or deck turrets, so a ship without muzzles of its own
            // passes if it has a mount.
            Assert.True(ship.Muzzles.Count + mounts.Count > 0, $"{ship.Name} has no guns");
            // Deck turrets turn on their own: their heads sit on the hull, within its length.
            Assert.All(mounts, m => Assert.InRange(m.Position.Z, ship.BoundsMin.Z, ship.BoundsMax.Z));
            Assert.All(ship.Engines, e => Assert.True(e.Position.Z < ship.Center.Z, $"{ship.Name} engine at {e.Position}"));
            // Muzzles may lie behind the centre by up to a quarter of the length: on a ship of
            // length 2 centred at zero they must be ahead of −0.5.
            Assert.All(ship.Muzzles, m => Assert.True(m.Position.Z > ship.Center.Z - ship.Size.Z * 0.25f, $"{ship.Name} muzzle at {m.Position}"));
            // Mirrored pairs keep the thrust balanced.
            Assert.True(MathF.Abs(ship.Engines.Sum(e => e.Position.X)) < 1e-3f, $"{ship.Name} engines unbalanced");
        }
    }

    [Fact]
    public void DeckTurretsAreSplitFromTheHullsOfTheFrigatesAndUp()
    {
        // One count per class, in the order of Scores: the first three have no deck turret, the
        // last two have four each. Adding a class or moving a turret into a hull means changing
        // this list.
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 4, 4], ShipModels.Scores.Select(s => ShipModels.DeckMounts(s).Count));
        var barrels = ShipModels.DeckTurretBarrels();
        Assert.Equal(2, barrels.Muzzles.Count);
        Assert.All(barrels.Muzzles, m => Assert.True(m.Position.Z > 0.1f, "barrels point along +Z from their pivot"));
        // The barrels hold the muzzles, so shots start from the part that tilts and not from the
        // head.
        Assert.Empty(ShipModels.DeckTurretHead().Muzzles);
    }

    [Fact]
    public void FarTurretBarrelsAreHalfTheTrianglesInsideTheFullBarrelsAndTheHeadLosesItsLightsSides()
    {
        var full = ShipModels.DeckTurretBarrels().Mesh;
        var far = full.LowDetail;
        Assert.NotNull(far);
        Assert.Equal(ShipModels.TURRET_DETAIL_DISTANCE, full.LowDetailDistance);
        Assert.Equal(full.SubMeshCount, far.SubMeshCount);
        // Doubling the far count avoids rounding: of 50 triangles near, at most 25 may remain.
        Assert.True(far.TriangleCount * 2 <= full.TriangleCount, $"{far.TriangleCount} triangles far, {full.TriangleCount} near");
        // The far barrels reach the near ones' muzzles and never stick out of them; what they leave out
        // at the root (the block, the rods' back ends) lies inside the turret's base on the hull.
        Assert.Equal(full.BoundsMax.Z, far.BoundsMax.Z, 3);
        // Equality with the full bounds on both ends means that the far barrels stay inside them
        // on each axis.
        Assert.True(Vector3.Min(far.BoundsMin, full.BoundsMin) == full.BoundsMin && Vector3.Max(far.BoundsMax, full.BoundsMax) == full.BoundsMax, $"{far.BoundsMin}..{far.BoundsMax} outside {full.BoundsMin}..{full.BoundsMax}");
        // In the mount's space (scale 1) the base is 0.14 × 0.05 × 0.16, its middle 0.035 below and 0.01
        // behind the mount.
        var baseMin = new Vector3(-0.07f, -0.06f, -0.07f);
        var baseMax = new Vector3(0.07f, -0.01f, 0.09f);
        // The two corners span the stretch from the back of the full barrels to the back of the
        // far ones, which is where the left-out root lies. If both are within the base, a box
        // aligned to the axes, then so is all between them.
        foreach (var corner in new[] { full.BoundsMin, new Vector3(full.BoundsMax.X, full.BoundsMax.Y, far.BoundsMin.Z) })
        {
            // Adding the pivot moves the corner from the barrels' space to the mount's, where the
            // base is given. Clamp leaves a point unchanged only if it is already inside.
            var p = corner + ShipModels.DeckTurretBarrelPivot;
            Assert.True(Vector3.Clamp(p, baseMin, baseMax) == p, $"barrel root corner {p} outside the base {baseMin}..{baseMax}");
        }

        // The head keeps its block; its light strip, 0.006 high, loses the sides no one sees.
        var head = ShipModels.DeckTurretHead().Mesh;
        Assert.NotNull(head.LowDetail);
        Assert.Equal(ShipModels.TURRET_DETAIL_DISTANCE, head.LowDetailDistance);
        Assert.Equal(head.GetSubMesh(ModelKit.BODY).Count, head.LowDetail.GetSubMesh(ModelKit.BODY).Count);
        // Count is in vertices, so this is four triangles, the equivalent of two faces of a box.
        Assert.Equal(4 * 3, head.LowDetail.GetSubMesh(ModelKit.GLOW).Count);
        Assert.Equal(head.BoundsMax, head.LowDetail.BoundsMax);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void EveryClassHasAFarVersionWithFarFewerTrianglesInsideTheFullModel(int score)
    {
        var full = ShipModels.Player(score).Mesh;
        var far = full.LowDetail;
        Assert.NotNull(far);
        Assert.Equal(full.SubMeshCount, far.SubMeshCount);
        // The switch distance grows with the ship, as a number of its own lengths, so a large ship
        // keeps its detail further out than a small one.
        Assert.Equal(ShipModels.SHIP_DETAIL_LENGTHS * ShipModels.Player(score).Size.Z, full.LowDetailDistance, 4);
        // Lists the triangles per sub-mesh, full → far, so a failure shows which of them kept too
        // many.
        var counts = string.Join(", ", Enumerable.Range(0, full.SubMeshCount).Select(s => $"{full.GetSubMesh(s).Count / 3} → {far.GetSubMesh(s).Count / 3}"));
        Assert.True(far.TriangleCount * 10 <= full.TriangleCount * 7, $"{far.Name}: {far.TriangleCount} triangles against {full.TriangleCount} ({counts})");
        // The engines' glow and flares lose most: covered caps, nozzles as discs.
        Assert.True(far.GetSubMesh(ModelKit.GLOW).Count * 2 <= full.GetSubMesh(ModelKit.GLOW).Count, counts);
        // Flares may keep up to 60 per cent of their vertices, the glow only half.
        Assert.True(far.GetSubMesh(ModelKit.FLARE).Count * 10 <= full.GetSubMesh(ModelKit.FLARE).Count * 6, counts);
        var slack = new Vector3(1e-4f);
        // The slack lets the far mesh stick out by rounding only: against a full minimum of −1,
        // −1.00005 passes and −1.001 fails.
        Assert.True(Vector3.Min(far.BoundsMin + slack, full.BoundsMin) == full.BoundsMin && Vector3.Max(far.BoundsMax - slack, full.BoundsMax) == full.BoundsMax, $"{far.BoundsMin}..{far.BoundsMax} outside {full.BoundsMin}..{full.BoundsMax}");
        // Nothing of the silhouette goes: the far version reaches as far as the full one along each axis.
        Assert.True(Vector3.Distance(far.BoundsMin, full.BoundsMin) < 0.01f && Vector3.Distance(far.BoundsMax, full.BoundsMax) < 0.01f, $"{far.BoundsMin}..{far.BoundsMax} short of {full.BoundsMin}..{full.BoundsMax}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-4)]
    [InlineData(512)]
    public void ScoresThatAreNoSizeClassAreRejected(int score)
    {
        // The cases cover zero, a number between two classes, a negative one and one above the
        // largest class. Each has to throw, not fall back to a nearby ship.
        Assert.Throws<ArgumentOutOfRangeException>(() => ShipModels.Player(score));
    }

    [Fact]
    public void ClassesAreDistinctAndBuiltOnce()
    {
        Assert.Equal(9, _ships.Select(s => s.Name).Distinct().Count());
        // Index 4 is the class of score 16. The same reference must come back, so a built ship is
        // kept and shared by its callers.
        Assert.Same(_ships[4], ShipModels.Player(16));
    }

    [Fact]
    public void SwarmMaterialsCanGlowForBoostsAndEnginesAreUnlit()
    {
        var ship = ShipModels.Player(32);
        var hull = ship.Materials[ModelKit.BODY];

        // These properties have to exist on the hull's material for effects to set them; their
        // values don't matter here, only _Unlit is compared.
        Assert.True(hull.HasProperty("_EmissiveColor") && hull.HasProperty("_EmissiveIntensity") && hull.HasProperty("_DamageValue") && hull.HasProperty("_DissolveValue"));
        Assert.Equal(0f, hull.GetFloat("_Unlit"));
        Assert.Equal(1f, ship.Materials[ModelKit.GLOW].GetFloat("_Unlit"));
        Assert.Equal(EBlendMode.Additive, ship.Materials[ModelKit.FLARE].BlendMode);
        // Engines glow cyan: more blue and green than red.
        var glow = ship.Mesh.GetSubMesh(ModelKit.GLOW);
        // Start is an index into the vertices, so this reads the colour of the first glow vertex.
        var c = ship.Mesh.Colors[glow.Start];
        Assert.True(c.Z > c.X && c.Y > c.X, $"engine colour {c}");
    }

    [Fact]
    public void FlaresLeaveTheBoundsSoCollidersFitTheHull()
    {
        var ship = ShipModels.Player(1);

        // The mesh's own bounds include the flares and reach more than 0.05 further back than the
        // model's. The two are not interchangeable: a collider made from the mesh's bounds would
        // be too long at the stern.
        Assert.True(ship.Mesh.BoundsMin.Z < ship.BoundsMin.Z - 0.05f);
        // At the front nothing is left out, so both bounds must agree.
        Assert.Equal(ship.BoundsMax.Z, ship.Mesh.BoundsMax.Z, 4);
    }
}
