/*
 * Pins down the sizes, pivots, materials and colours of the enemy ships, turrets, station parts,
 * gate and bolts. These are the measures by which separate models fit together: a turret's parts
 * meet at their pivots, tower segments stack, and plates and pylons meet the deck at height zero.
 * Most tests build a model and compare its bounds with a fixed range or a constant of its model
 * class. Two helpers at the end weigh face colours by area, one for the red of the armour and one
 * for the light a bolt adds to the picture.
 */
using System.Numerics;
using Halvora.Content.Models;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Models;

public class OppositionAndStationModelTests
{
    [Fact]
    public void EnemyShipsGrowFromFighterToCruiserAndCarryRedArmour()
    {
        // Ordered from small to large, since the loop compares each ship with the one before it.
        Model[] ships = { EnemyModels.Fighter(), EnemyModels.Frigate(), EnemyModels.Cruiser() };

        Assert.InRange(ships[0].Size.Z, 0.8f, 1.2f);
        Assert.InRange(ships[2].Size.Z, 2.2f, 3f);
        for (var i = 0; i < ships.Length; i++)
        {
            Assert.NotEmpty(ships[i].Engines);
            Assert.NotEmpty(ships[i].Muzzles);
            Assert.Equal(2, ships[i].Mesh.SubMeshCount);
            Assert.True(RedShare(ships[i].Mesh) > 0.5f, $"{ships[i].Name} is not mostly red");
            if (i > 0)
            {
                // Length alone could grow by a thin spike, so the enclosed volume has to grow too.
                Assert.True(ships[i].Size.Z > ships[i - 1].Size.Z && MeshGeometry.Volume(ships[i].Mesh) > MeshGeometry.Volume(ships[i - 1].Mesh));
            }
        }
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void TurretHeadSitsOnItsBaseAndAimsAlongZ(bool heavy, int barrels)
    {
        var turret = heavy ? EnemyModels.HeavyTurret() : EnemyModels.Turret();

        // The muzzles belong to the barrels, the part that tilts; the head and base must carry
        // none.
        Assert.Equal(barrels, turret.Barrels.Muzzles.Count);
        Assert.Empty(turret.Head.Muzzles);
        Assert.Empty(turret.Base.Muzzles);
        Assert.InRange(turret.Base.BoundsMin.Y, -0.001f, 0.001f);
        // The head's pivot lies at the top of the base, within 0.05 either way, so the head
        // neither floats above it nor sinks into it.
        Assert.InRange(turret.HeadPivot.Y, turret.Base.BoundsMax.Y - 0.05f, turret.Base.BoundsMax.Y + 0.05f);
        // The head turns about its origin: the origin lies inside its footprint, muzzles ahead of it.
        Assert.True(turret.Head.BoundsMin.X < 0f && turret.Head.BoundsMax.X > 0f && turret.Head.BoundsMin.Z < 0f);
        // The barrels tilt about a point inside the housing; their muzzles lie ahead of it on its level.
        Assert.InRange(turret.BarrelsPivot.Y, turret.Head.BoundsMin.Y, turret.Head.BoundsMax.Y);
        Assert.InRange(turret.BarrelsPivot.Z, turret.Head.BoundsMin.Z, turret.Head.BoundsMax.Z);
        // Muzzle positions are relative to the barrels' pivot and the head's bounds to the head's
        // own origin, so the pivot is subtracted first. With a head front at 0.3 and a pivot at
        // 0.1, a muzzle must lie beyond 0.2 to stick out of the housing.
        Assert.All(turret.Barrels.Muzzles, m => Assert.True(m.Position.Z > turret.Head.BoundsMax.Z - turret.BarrelsPivot.Z && MathF.Abs(m.Position.Y) < 0.01f));
    }

    [Theory]
    [InlineData("Reactor")]
    [InlineData("Comms")]
    [InlineData("Depot")]
    [InlineData("Tower Bottom")]
    [InlineData("Tower Middle")]
    [InlineData("Tower Top")]
    public void BuildingsStandOnTheDeck(string name)
    {
        var model = AllModels.ByName[name]();

        Assert.InRange(model.BoundsMin.Y, -0.001f, 0.001f);
        // A building may reach further to one side than to the other, but its middle stays within
        // 0.3 of the origin.
        Assert.InRange(MathF.Abs(model.Center.X), 0f, 0.3f);
        Assert.InRange(MathF.Max(model.Size.X, model.Size.Z), 1f, 3.5f);
    }

    [Theory]
    [InlineData("Tower Bottom")]
    [InlineData("Tower Middle")]
    public void TowerSegmentsStackAtTheSegmentHeight(string name)
    {
        var model = AllModels.ByName[name]();

        // These segments also stand at height zero, so the next one, placed one segment height up,
        // meets this top without a gap.
        Assert.Equal(StationModels.TOWER_SEGMENT_HEIGHT, model.BoundsMax.Y, 3);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(4f, 3f)]
    [InlineData(6f, 20f)]
    public void DeckPlatesHaveTheAskedSizeWithTheirTopAtZero(float width, float length)
    {
        var plate = StationModels.DeckPlate(width, length, EAccent.Cyan);

        // The width may exceed the asked one by up to 0.05, while the length must match within
        // 0.001 both ways.
        Assert.InRange(plate.Size.X, width - 0.001f, width + 0.05f);
        Assert.InRange(plate.Size.Z, length - 0.001f, length + 0.001f);
        // What lies on the plate may rise up to 0.15 above zero, the level of the deck.
        Assert.InRange(plate.BoundsMax.Y, 0f, 0.15f);
        Assert.True(plate.BoundsMin.Y < -0.4f);
    }

    [Theory]
    [InlineData(EAccent.Cyan)]
    [InlineData(EAccent.Amber)]
    [InlineData(EAccent.Magenta)]
    public void AccentPicksTheLightStripMaterialAndMetalStaysShared(EAccent accent)
    {
        var plate = StationModels.DeckPlate(8f, 8f, accent);

        Assert.Same(ModelMaterials.StationMetal, plate.Materials[0]);
        Assert.Same(ModelMaterials.Accent(accent), plate.Materials[1]);
        // Equal arguments give back the same instance, and another length gives another one.
        // Callers therefore share a plate, and a change made to it by one would show for all of
        // them.
        Assert.Same(plate, StationModels.DeckPlate(8f, 8f, accent));
        Assert.NotSame(plate, StationModels.DeckPlate(8f, 9f, accent));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    public void PylonHangsFromZeroDownItsHeight(float height)
    {
        var pylon = StationModels.Pylon(height, EAccent.Amber);

        // The top is at zero and the height is measured downwards: a pylon of 6 spans −6 to 0.
        Assert.InRange(pylon.BoundsMax.Y, -0.001f, 0.001f);
        Assert.InRange(pylon.BoundsMin.Y, -height - 0.001f, -height + 0.001f);
    }

    [Fact]
    public void GateFrameSpansTheFleetRectangleWithAnOpeningPerArea()
    {
        var frame = GateModels.Frame();
        var area = GateModels.Area();

        Assert.Equal(GateModels.WIDTH, frame.Size.X, 2);
        Assert.True(frame.Size.X >= 8f && frame.Size.Y >= 4f);
        // Two areas centred at plus and minus AREA_OFFSET are twice that offset apart, so an area
        // no wider than this can't overlap its neighbour.
        Assert.True(area.Size.X <= 2f * GateModels.AREA_OFFSET && area.Size.Y < GateModels.HEIGHT);
        Assert.All(new[] { frame.Materials[0], frame.Materials[1], area.Materials[0] }, m => Assert.Equal(EBlendMode.Alpha, m.BlendMode));
        Assert.Equal(1f, area.Materials[0].GetFloat("_Alpha"));
        // With _Alpha at 1, the see-through look has to come from the colour's own W, which must
        // be neither faint nor nearly solid.
        Assert.InRange(area.Materials[0].GetColor("_Color").W, 0.2f, 0.8f);
    }

    [Fact]
    public void BoltsAreSmallElongatedAndTintedByFaction()
    {
        var player = ProjectileModels.PlayerBolt();
        var enemy = ProjectileModels.EnemyBolt();

        foreach (var bolt in new[] { player, enemy })
        {
            Assert.InRange(bolt.Size.Z, 0.6f, 1.6f); // long enough to read as a streak from behind the fleet
            Assert.True(bolt.Size.Z > 3f * bolt.Size.X);
            Assert.Equal(EBlendMode.Additive, bolt.Materials[0].BlendMode);
        }

        // Only the first vertex is compared: the player's bolt has more blue than red there, the
        // enemy's more red than blue.
        var cyan = player.Mesh.Colors[0];
        var orange = enemy.Mesh.Colors[0];
        Assert.True(cyan.Z > cyan.X && orange.X > orange.Z);
    }

    [Fact]
    public void FarBoltsHaveFewerSidesTheSameReachAndAddTheSameLightSeenFromBehind()
    {
        foreach (var bolt in new[] { ProjectileModels.PlayerBolt(), ProjectileModels.EnemyBolt() })
        {
            var full = bolt.Mesh;
            var far = full.LowDetail;
            Assert.NotNull(far);
            Assert.Equal(ProjectileModels.BOLT_DETAIL_DISTANCE, full.LowDetailDistance);
            // Whole numbers stand in for a share of 60 per cent: a full bolt of 100 triangles
            // allows a far one of at most 60.
            Assert.True(far.TriangleCount * 10 <= full.TriangleCount * 6, $"{far.TriangleCount} triangles against {full.TriangleCount}");
            Assert.Equal(full.BoundsMin.Z, far.BoundsMin.Z, 4);
            Assert.Equal(full.BoundsMax.Z, far.BoundsMax.Z, 4);
            // Min and Max per axis give back the full bounds only if the far bolt sticks out on no
            // side; there is no slack here.
            Assert.True(Vector3.Min(far.BoundsMin, full.BoundsMin) == full.BoundsMin && Vector3.Max(far.BoundsMax, full.BoundsMax) == full.BoundsMax, $"{far.BoundsMin}..{far.BoundsMax} outside {full.BoundsMin}..{full.BoundsMax}");
            // Drawn additively and seen from behind the fleet: every face turned to the back adds its
            // colour over its area on the picture. The far bolt's sum stays within a few per cent.
            var light = LightFromBehind(full);
            var farLight = LightFromBehind(far);
            // The distance between the two sums covers brightness and tint at once, and may be at
            // most 5 per cent of the full bolt's light.
            Assert.True(Vector3.Distance(light, farLight) < 0.05f * light.Length(), $"{farLight} against {light}");
        }
    }

    private static Vector3 LightFromBehind(Mesh mesh)
    {
        var sum = Vector3.Zero;
        for (var v = 0; v < mesh.VertexCount; v += 3)
        {
            if (mesh.Normals[v].Z < 0f)
            {
                var p = mesh.Positions;
                // The Z part of the cross product is twice the area the face covers when seen
                // along Z, so a tilted face counts for less. A triangle of area 0.5 facing
                // straight back adds 0.5 of its colour; tilted by 60 degrees it adds 0.25.
                var area = MathF.Abs(Vector3.Cross(p[v + 1] - p[v], p[v + 2] - p[v]).Z) * 0.5f;
                var c = mesh.Colors[v];
                sum += new Vector3(c.X, c.Y, c.Z) * area;
            }
        }

        return sum;
    }

    // Share of the body's surface painted in a red-dominant colour (reds and oranges).
    private static float RedShare(Mesh mesh)
    {
        var body = mesh.GetSubMesh(ModelKit.BODY);
        var red = 0f;
        var all = 0f;
        for (var v = body.Start; v < body.Start + body.Count; v += 3)
        {
            var c = mesh.Colors[v];
            // The range counts vertices and TriangleArea takes a triangle's index, hence the
            // division by three.
            var area = MeshGeometry.TriangleArea(mesh, v / 3);
            all += area;
            // Red must exceed both other channels by more than 40 per cent. With a green of 0.5
            // the limit is 0.7, so a red of 0.8 counts; with a green of 0.6 it is 0.84, and the
            // same red doesn't.
            if (c.X > c.Y * 1.4f && c.X > c.Z * 1.4f)
            {
                red += area;
            }
        }

        // A body without faces gives 0 / 0, which is NaN, and then the caller's comparison with
        // 0.5 fails as it should.
        return red / all;
    }
}
