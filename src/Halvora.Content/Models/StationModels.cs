using System.Numerics;
using Halvora.Engine.Rendering;
using static Halvora.Content.Models.Palette;

namespace Halvora.Content.Models;

/// <summary>
/// The station: deck plates, side rails and pylons to build modules from, three buildings and the
/// three tower segments a tower stacks, in grey metal (lit, sub-mesh 0) with light strips (sub-mesh 1)
/// in the accent material's colour. Everything stands on y = 0 (deck plates have their top there) and
/// is centred on x = z = 0.
/// </summary>
public static class StationModels
{
    /// <summary>Height of one tower segment, scene units.</summary>
    public const float TOWER_SEGMENT_HEIGHT = 2f;

    /// <summary>
    /// Distance beyond which a station piece is drawn in its low-detail version: faces inside other
    /// parts of it left out, and sides at most <see cref="ModelKit.FAR_THIN"/> thin, under a third of a
    /// pixel there at 720 lines (at 16 units, half a pixel, light strips lost a row of pixels now and
    /// then). The track reaches 60 units and more ahead of the camera.
    /// </summary>
    public const float STATION_DETAIL_DISTANCE = 24f;

    private static readonly Dictionary<string, Model> _cache = new(StringComparer.Ordinal);

    /// <summary>A deck plate <paramref name="width"/> × <paramref name="length"/>, 0.5 thick, with panel seams and light strips along its edges.</summary>
    public static Model DeckPlate(float width, float length, EAccent accent) =>
        Cached($"Deck Plate {width}x{length} {accent}", accent, k => BuildDeckPlate(k, width, length));

    /// <summary>A side rail along Z, <paramref name="length"/> long: a low wall on posts with a light strip on its inner (−X) face.</summary>
    public static Model SideRail(float length, EAccent accent) =>
        Cached($"Side Rail {length} {accent}", accent, k => BuildSideRail(k, length));

    /// <summary>A pylon hanging below a deck: its top at y = 0, reaching down <paramref name="height"/>.</summary>
    public static Model Pylon(float height, EAccent accent) =>
        Cached($"Pylon {height} {accent}", accent, k => BuildPylon(k, height));

    /// <summary>A reactor: a plinth, an octagonal drum with a glowing band and a domed top, about 2.4 wide and 2.2 tall.</summary>
    public static Model Reactor(EAccent accent) => Cached("Reactor " + accent, accent, BuildReactor);

    /// <summary>A comms block with a mast and a tilted dish, about 1.8 wide and 3.2 tall.</summary>
    public static Model Comms(EAccent accent) => Cached("Comms " + accent, accent, BuildComms);

    /// <summary>A depot: a ribbed hangar with lit doors and stacked containers, about 3 wide and 1.4 tall.</summary>
    public static Model Depot(EAccent accent) => Cached("Depot " + accent, accent, BuildDepot);

    /// <summary>The bottom segment of a tower: a buttressed plinth, <see cref="TOWER_SEGMENT_HEIGHT"/> tall.</summary>
    public static Model TowerBottom(EAccent accent) => Cached("Tower Bottom " + accent, accent, BuildTowerBottom);

    /// <summary>A middle segment of a tower: a column with window bands.</summary>
    public static Model TowerMiddle(EAccent accent) => Cached("Tower Middle " + accent, accent, BuildTowerMiddle);

    /// <summary>The top segment of a tower: a cap with a landing ring, an antenna and a beacon.</summary>
    public static Model TowerTop(EAccent accent) => Cached("Tower Top " + accent, accent, BuildTowerTop);

    // Scenes built side by side (the test classes run in parallel) share the cache.
    private static Model Cached(string name, EAccent accent, Action<ModelKit> build)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(name, out var model))
            {
                var materials = new[] { ModelMaterials.StationMetal, ModelMaterials.Accent(accent) };
                var k = new ModelKit(White, null);
                build(k);
                model = k.Build(name, materials);
                var far = new ModelKit(White, null, lowDetail: true);
                build(far);
                model.Mesh.SetLowDetail(far.Build(name, materials).Mesh, STATION_DETAIL_DISTANCE);
                _cache[name] = model;
            }

            return model;
        }
    }

    private static void BuildDeckPlate(ModelKit k, float width, float length)
    {
        k.Paint(StationMetal).Box(new Vector3(0f, -0.25f, 0f), new Vector3(width, 0.5f, length));
        k.Paint(StationDark, EPaint.Secondary).Box(new Vector3(0f, -0.62f, 0f), new Vector3(width * 0.8f, 0.24f, length * 0.9f));
        // Raised panels with dark seams between them.
        var panels = Math.Max(1, (int)MathF.Round(length / 2.5f));
        var pl = length / panels;
        for (var i = 0; i < panels; i++)
        {
            var z = -length * 0.5f + pl * (i + 0.5f);
            k.Paint(i % 2 == 0 ? StationLight : StationMetal).Box(new Vector3(0f, 0.02f, z), new Vector3(width * 0.62f, 0.04f, pl - 0.12f));
            k.Paint(StationDark).Box(new Vector3(-width * 0.22f, 0.05f, z), new Vector3(0.3f, 0.03f, pl * 0.5f));
        }

        k.Paint(StationDark).Boxes(new Vector3(width * 0.4f, 0.04f, 0f), new Vector3(width * 0.1f, 0.08f, length * 0.98f));
        k.Light().Boxes(new Vector3(width * 0.455f, 0.085f, 0f), new Vector3(0.08f, 0.02f, length * 0.9f));
        k.Light().Boxes(new Vector3(width * 0.5f, -0.25f, 0f), new Vector3(0.02f, 0.08f, length * 0.9f));
        for (var i = 0; i < panels; i++)
        {
            var z = -length * 0.5f + pl * (i + 0.5f);
            k.Light().Box(new Vector3(width * 0.16f, 0.045f, z), new Vector3(0.12f, 0.012f, pl * 0.4f));
        }
    }

    private static void BuildSideRail(ModelKit k, float length)
    {
        // The long parts before the posts through them: a model is drawn from its last part back to its first.
        k.Paint(StationMetal).Box(new Vector3(0f, 0.06f, 0f), new Vector3(0.34f, 0.12f, length));
        k.Paint(StationMetal).Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.14f, 0.5f, length));
        k.Paint(StationLight).Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.26f, 0.08f, length));
        var posts = Math.Max(2, (int)MathF.Round(length / 1.5f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var z = -length * 0.5f + 0.12f + (length - 0.24f) * i / (posts - 1);
            k.Paint(StationDark).Box(new Vector3(0f, 0.45f, z), new Vector3(0.22f, 0.9f, 0.22f));
        }

        k.Light().Box(new Vector3(-0.075f, 0.62f, 0f), new Vector3(0.02f, 0.08f, length * 0.96f));
    }

    private static void BuildPylon(ModelKit k, float height)
    {
        k.Paint(StationMetal).Box(new Vector3(0f, -0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f));
        k.Paint(StationDark).Box(new Vector3(0f, -height * 0.5f, 0f), new Vector3(0.5f, height, 0.5f));
        for (var s = -1; s <= 1; s += 2)
        {
            k.Paint(StationMetal).Box(new Vector3(s * 0.3f, -height * 0.5f, 0f), new Vector3(0.12f, height * 0.98f, 0.7f));
            k.Paint(StationMetal).Box(new Vector3(0f, -height * 0.5f, s * 0.3f), new Vector3(0.7f, height * 0.98f, 0.12f));
        }

        var lights = Math.Max(1, (int)(height / 1.5f));
        for (var i = 0; i < lights; i++)
        {
            var y = -0.8f - i * 1.5f;
            k.Light().Box(new Vector3(0f, y, 0f), new Vector3(0.72f, 0.08f, 0.72f));
        }

        k.Paint(StationDark).Box(new Vector3(0f, -height + 0.1f, 0f), new Vector3(0.9f, 0.2f, 0.9f));
    }

    private static void BuildReactor(ModelKit k)
    {
        var up = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        k.Paint(StationDark).Box(new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.4f, 2.4f));
        k.Paint(StationMetal).Boxes(new Vector3(0.95f, 0.55f, 0.95f), new Vector3(0.4f, 0.5f, 0.4f));
        k.Boxes(new Vector3(0.95f, 0.55f, -0.95f), new Vector3(0.4f, 0.5f, 0.4f));
        k.Builder.Push(up);
        k.Paint(StationMetal).Builder.Frustum(new Vector3(0f, 0f, 0.85f), 0.95f, 0.85f, 0.9f, 8, 22.5f);
        k.Light().Builder.Prism(new Vector3(0f, 0f, 1.1f), 0.88f, 0.14f, 8, 22.5f);
        k.Paint(StationLight).Builder.Frustum(new Vector3(0f, 0f, 1.5f), 0.85f, 0.45f, 0.4f, 8, 22.5f);
        k.Paint(StationDark).Builder.Frustum(new Vector3(0f, 0f, 1.8f), 0.45f, 0.3f, 0.2f, 8, 22.5f);
        k.Light().Builder.Prism(new Vector3(0f, 0f, 1.95f), 0.22f, 0.1f, 8, 22.5f);
        k.Paint(StationDark).Builder.Prism(new Vector3(0f, 0f, 2.1f), 0.18f, 0.2f, 6);
        k.Builder.Pop();
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            k.Paint(StationLight).Box(dir * 0.9f + new Vector3(0f, 0.65f, 0f), new Vector3(0.3f + MathF.Abs(dir.Z) * 0.2f, 0.5f, 0.3f + MathF.Abs(dir.X) * 0.2f));
        }
    }

    private static void BuildComms(ModelKit k)
    {
        k.Paint(StationMetal).Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1.2f, 1.6f));
        k.Paint(StationDark).Box(new Vector3(0f, 1.25f, 0f), new Vector3(1.3f, 0.1f, 1.3f));
        k.Paint(StationLight).Box(new Vector3(-0.45f, 0.62f, 0.45f), new Vector3(0.8f, 1.24f, 0.8f));
        for (var i = 0; i < 3; i++)
        {
            k.Light().Box(new Vector3(0.81f, 0.3f + i * 0.3f, 0.2f), new Vector3(0.02f, 0.08f, 0.8f));
        }

        k.Paint(StationDark).Box(new Vector3(0.3f, 2f, -0.3f), new Vector3(0.14f, 1.5f, 0.14f));
        k.Light().Box(new Vector3(0.3f, 2.8f, -0.3f), new Vector3(0.2f, 0.12f, 0.2f));
        // A dish on a short neck, tilted up and forward.
        k.Paint(StationDark).Box(new Vector3(-0.3f, 1.5f, 0.2f), new Vector3(0.16f, 0.5f, 0.16f));
        k.Builder.Push(Matrix4x4.CreateRotationX(-0.7f) * Matrix4x4.CreateTranslation(-0.3f, 1.8f, 0.2f));
        k.Paint(StationLight).Builder.Frustum(new Vector3(0f, 0f, 0.1f), 0.2f, 0.7f, 0.25f, 10);
        k.Paint(StationDark).Builder.Prism(new Vector3(0f, 0f, 0.3f), 0.04f, 0.6f, 4);
        k.Light().Builder.Prism(new Vector3(0f, 0f, 0.62f), 0.07f, 0.07f, 6);
        k.Builder.Pop();
    }

    private static void BuildDepot(ModelKit k)
    {
        // The hangar sits left of the origin so that hangar and containers together are centred.
        k.Builder.Push(new Vector3(-0.3f, 0f, 0f));
        k.Paint(StationMetal).Box(new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 1.8f));
        for (var i = 0; i < 5; i++)
        {
            k.Paint(StationLight).Box(new Vector3(0f, 1.05f, -0.72f + i * 0.36f), new Vector3(2.26f, 0.16f, 0.2f));
        }

        k.Paint(StationDark).Box(new Vector3(0f, 0.42f, 0.905f), new Vector3(1.3f, 0.7f, 0.02f));
        k.Light().Box(new Vector3(0f, 0.8f, 0.92f), new Vector3(1.3f, 0.06f, 0.02f));
        k.Light().Boxes(new Vector3(0.68f, 0.42f, 0.92f), new Vector3(0.05f, 0.7f, 0.02f));
        // Containers stacked beside the hangar.
        k.Paint(StationDark, EPaint.Secondary).Box(new Vector3(1.45f, 0.25f, -0.4f), new Vector3(0.6f, 0.5f, 0.9f));
        k.Paint(StationLight).Box(new Vector3(1.45f, 0.25f, 0.45f), new Vector3(0.6f, 0.5f, 0.7f));
        k.Paint(StationMetal).Box(new Vector3(1.45f, 0.72f, -0.2f), new Vector3(0.55f, 0.44f, 0.8f));
        k.Light().Box(new Vector3(1.755f, 0.25f, -0.4f), new Vector3(0.02f, 0.06f, 0.7f));
        k.Builder.Pop();
    }

    private static void BuildTowerBottom(ModelKit k)
    {
        k.Paint(StationDark).Box(new Vector3(0f, 0.15f, 0f), new Vector3(1.9f, 0.3f, 1.9f));
        k.Paint(StationMetal).Box(new Vector3(0f, 1.1f, 0f), new Vector3(1.3f, 1.8f, 1.3f));
        for (var s = -1; s <= 1; s += 2)
        {
            k.Paint(StationLight).Builder.Push(Matrix4x4.CreateScale(s, 1f, 1f));
            k.Builder.Wedge(new Vector3(0.75f, 0.7f, 0f), new Vector3(0.2f, 0.8f, 0.5f));
            k.Builder.Pop();
            k.Paint(StationLight).Box(new Vector3(0f, 0.7f, s * 0.75f), new Vector3(0.5f, 0.8f, 0.2f));
        }

        k.Light().Boxes(new Vector3(0.655f, 1.4f, 0f), new Vector3(0.02f, 0.08f, 1f));
        k.Light().Box(new Vector3(0f, 1.4f, 0.655f), new Vector3(1f, 0.08f, 0.02f));
        k.Light().Box(new Vector3(0f, 1.4f, -0.655f), new Vector3(1f, 0.08f, 0.02f));
        k.Paint(StationDark).Box(new Vector3(0f, 1.95f, 0f), new Vector3(1.4f, 0.1f, 1.4f));
    }

    private static void BuildTowerMiddle(ModelKit k)
    {
        k.Paint(StationMetal).Box(new Vector3(0f, 1f, 0f), new Vector3(1.2f, 2f, 1.2f));
        k.Paint(StationLight).Boxes(new Vector3(0.55f, 1f, 0.55f), new Vector3(0.16f, 2f, 0.16f));
        k.Boxes(new Vector3(0.55f, 1f, -0.55f), new Vector3(0.16f, 2f, 0.16f));
        for (var i = 0; i < 3; i++)
        {
            var y = 0.45f + i * 0.55f;
            k.Paint(StationBlack).Boxes(new Vector3(0.605f, y, 0f), new Vector3(0.02f, 0.22f, 0.8f));
            k.Box(new Vector3(0f, y, 0.605f), new Vector3(0.8f, 0.22f, 0.02f)).Box(new Vector3(0f, y, -0.605f), new Vector3(0.8f, 0.22f, 0.02f));
            k.Light().Boxes(new Vector3(0.62f, y, 0f), new Vector3(0.01f, 0.1f, 0.7f));
            k.Box(new Vector3(0f, y, 0.62f), new Vector3(0.7f, 0.1f, 0.01f)).Box(new Vector3(0f, y, -0.62f), new Vector3(0.7f, 0.1f, 0.01f));
        }

        k.Paint(StationDark).Box(new Vector3(0f, 1.95f, 0f), new Vector3(1.34f, 0.1f, 1.34f));
    }

    private static void BuildTowerTop(ModelKit k)
    {
        var up = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        k.Paint(StationMetal).Box(new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.8f, 1.2f));
        k.Paint(StationLight).Box(new Vector3(0f, 0.9f, 0f), new Vector3(1.7f, 0.2f, 1.7f));
        k.Light().Box(new Vector3(0f, 0.9f, 0f), new Vector3(1.74f, 0.06f, 1.74f));
        k.Builder.Push(up);
        k.Paint(StationDark).Builder.Frustum(new Vector3(0f, 0f, 1.2f), 0.5f, 0.3f, 0.4f, 8, 22.5f);
        k.Builder.Pop();
        k.Paint(StationDark).Box(new Vector3(0f, 1.7f, 0f), new Vector3(0.08f, 0.6f, 0.08f));
        k.Light().Box(new Vector3(0f, 1.97f, 0f), new Vector3(0.16f, 0.06f, 0.16f));
        k.Paint(StationDark).Box(new Vector3(0.45f, 1.2f, 0.45f), new Vector3(0.06f, 0.4f, 0.06f));
    }
}
