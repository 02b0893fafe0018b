using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using static Halvora.Content.Models.Palette;

namespace Halvora.Content.Models;

/// <summary>
/// The swarm's nine ships, one per size class (crew value 1, 2, 4 … 256): darts and interceptors for
/// the light classes, frigates for the medium ones, cruisers and a carrier for the heavy ones, from
/// 0.6 to 3 units long. White and grey hulls with cyan trim (secondary paint), cyan engines and
/// exhaust flares. Built once and shared.
/// </summary>
public static class ShipModels
{
    /// <summary>The crew values of the size classes, ascending.</summary>
    public static readonly IReadOnlyList<int> Scores = new[] { 1, 2, 4, 8, 16, 32, 64, 128, 256 };

    private static readonly BuiltShip?[] _built = new BuiltShip?[9];
    // Tests build models on several threads at once: each build collects its own mounts.
    [ThreadStatic]
    private static List<DeckMount>? _mounting;
    private static Material[]? _materials;
    private static Material[]? _turretMaterials;
    private static Model? _turretHead;
    private static Model? _turretBarrels;

    /// <summary>The ship of the size class whose crew value is <paramref name="score"/> (1, 2, 4 … 256).</summary>
    public static Model Player(int score)
    {
        var index = score > 0 && (score & (score - 1)) == 0 ? System.Numerics.BitOperations.Log2((uint)score) : -1;
        if (index < 0 || index > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(score), score, "a size class is 1, 2, 4 … 256 crew");
        }

        return Built(index).Model;
    }

    /// <summary>The deck turrets of a size class's ship: their heads and barrels are separate models, so that they can aim.</summary>
    public static IReadOnlyList<DeckMount> DeckMounts(int score)
    {
        Player(score);
        return _built[System.Numerics.BitOperations.Log2((uint)score)]!.Mounts;
    }

    // A model and its mounts are published together, so that a reader never sees one without the other.
    private static BuiltShip Built(int index)
    {
        if (_built[index] is { } built)
        {
            return built;
        }

        _mounting = new List<DeckMount>();
        var model = Build(index, Kit(lowDetail: false));
        var mounts = _mounting.ToArray();
        _mounting.Clear();
        var far = Build(index, Kit(lowDetail: true));
        _mounting = null;
        model.Mesh.SetLowDetail(far.Mesh, SHIP_DETAIL_LENGTHS * model.Size.Z);
        built = new BuiltShip(model, mounts);
        // Test classes build scenes in parallel: the first model built is the one every caller gets.
        return Interlocked.CompareExchange(ref _built[index], built, null) ?? built;
    }

    /// <summary>
    /// Distance, in ship lengths, beyond which a ship is drawn in its low-detail version: under about 190
    /// pixels long at 720 lines, where what the far version leaves out (covered faces, sides under half
    /// a pixel thick, barrel bevels) does not show. The fleet flies 10–15 units ahead of the camera, 5 to
    /// 25 lengths; the store shows a ship from under 2.2 lengths.
    /// </summary>
    public const float SHIP_DETAIL_LENGTHS = 3.5f;

    private static Model Build(int index, ModelKit k) => index switch
    {
        0 => Dart(k),
        1 => Arrow(k),
        2 => Interceptor(k),
        3 => Frigate(k),
        4 => Trimaran(k),
        5 => Destroyer(k),
        6 => Cruiser(k),
        7 => Battlecruiser(k),
        _ => Carrier(k),
    };

    /// <summary>A deck turret's turning head, its origin on the turning axis at the top of the base.</summary>
    public static Model DeckTurretHead() =>
        _turretHead ?? Interlocked.CompareExchange(ref _turretHead, BuildTurretHead(), null) ?? _turretHead!;

    /// <summary>A deck turret's two barrels, their origin on the tilting axis; the muzzles point along +Z.</summary>
    public static Model DeckTurretBarrels() =>
        _turretBarrels ?? Interlocked.CompareExchange(ref _turretBarrels, BuildTurretBarrels(), null) ?? _turretBarrels!;

    /// <summary>
    /// Puts the deck turrets of a size class's ship on <paramref name="ship"/>: per mount a head object
    /// (turning) with a barrels object (tilting) under it, made by <paramref name="make"/> (a template
    /// or a scene object), at the ship model's <paramref name="scale"/>.
    /// </summary>
    public static List<(Transform Head, Transform Barrels)> AddDeckTurrets(SceneObject ship, int score, float scale, Func<string, SceneObject> make)
    {
        var turrets = new List<(Transform, Transform)>();
        var mounts = DeckMounts(score);
        for (var i = 0; i < mounts.Count; i++)
        {
            var head = make("Turret Head " + i);
            head.Transform.SetParent(ship.Transform, keepWorldPose: false);
            head.Transform.LocalPosition = mounts[i].Position * scale;
            head.Transform.LocalScale = new Vector3(mounts[i].Scale * scale);
            DeckTurretHead().AddRenderer(head);
            var barrels = make("Barrels");
            barrels.Transform.SetParent(head.Transform, keepWorldPose: false);
            barrels.Transform.LocalPosition = DeckTurretBarrelPivot;
            DeckTurretBarrels().AddRenderer(barrels);
            turrets.Add((head.Transform, barrels.Transform));
        }

        return turrets;
    }

    /// <summary>Where the barrels' tilting axis sits in the head's space, at scale 1.</summary>
    public static Vector3 DeckTurretBarrelPivot => new(0f, -0.025f, 0.05f);

    private static IReadOnlyList<Material> TurretMaterials =>
        _turretMaterials ?? Interlocked.CompareExchange(ref _turretMaterials, [ModelMaterials.SwarmHull, ModelMaterials.SwarmGlow], null) ?? _turretMaterials!;

    private static IReadOnlyList<Material> Materials =>
        _materials ?? Interlocked.CompareExchange(ref _materials, [ModelMaterials.SwarmHull, ModelMaterials.SwarmGlow, ModelMaterials.SwarmFlare], null) ?? _materials!;

    private static ModelKit Kit(bool lowDetail) => new(SwarmGlow, SwarmFlare, lowDetail);

    // Class 1: a single-engine dart with delta wings and twin wing guns.
    private static Model Dart(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.26f, 0.065f, 0.055f, 0.04f), S(-0.12f, 0.08f, 0.07f, 0.045f), S(0.08f, 0.055f, 0.05f, 0.035f), S(0.3f, 0f, 0f, 0f) });
        Canopy(k, -0.1f, 0.1f, 0.035f, 0.045f, 0.035f);
        k.Paint(SwarmGrey).Wings(new[] { V(0.05f, 0.02f), V(0.27f, -0.2f), V(0.27f, -0.25f), V(0.05f, -0.24f) }, -0.01f, 0.018f);
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.26f, -0.01f, -0.215f), new Vector3(0.025f, 0.026f, 0.06f));
        k.Fin(new[] { V(-0.26f, 0.04f), V(-0.15f, 0.04f), V(-0.24f, 0.14f), V(-0.28f, 0.14f) }, 0f, 0.012f);
        k.Engine(new Vector3(0f, 0f, -0.3f), 0.05f, 0.12f, SwarmGrey, SwarmDark);
        k.Guns(new Vector3(0.12f, -0.025f, 0.1f), 0.01f, 0.14f, SwarmDark);
        return k.Build("Swarm Dart", Materials);
    }

    // Class 2: a notched delta with twin engines on the wing roots and tip canards.
    private static Model Arrow(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.3f, 0.07f, 0.06f, 0.045f), S(-0.1f, 0.09f, 0.08f, 0.05f), S(0.12f, 0.06f, 0.055f, 0.035f), S(0.375f, 0f, 0f, 0f) });
        Canopy(k, -0.08f, 0.14f, 0.04f, 0.06f, 0.04f);
        k.Paint(SwarmGrey).Wings(new[] { V(0.06f, 0.1f), V(0.3f, -0.18f), V(0.32f, -0.32f), V(0.17f, -0.27f), V(0.06f, -0.3f) }, -0.01f, 0.02f);
        k.Paint(SwarmCyan, EPaint.Secondary);
        k.Fin(new[] { V(-0.32f, 0f), V(-0.18f, 0f), V(-0.27f, 0.09f), V(-0.32f, 0.09f) }, 0.31f, 0.015f);
        k.Fin(new[] { V(-0.32f, 0f), V(-0.18f, 0f), V(-0.27f, 0.09f), V(-0.32f, 0.09f) }, -0.31f, 0.015f);
        k.Engines(new Vector3(0.12f, -0.005f, -0.37f), 0.05f, 0.2f, SwarmWhite, SwarmDark);
        k.Guns(new Vector3(0.2f, -0.028f, 0.05f), 0.011f, 0.16f, SwarmDark);
        return k.Build("Swarm Arrow", Materials);
    }

    // Class 4: an interceptor with four wings in an X, engines at their roots and long tip cannons.
    private static Model Interceptor(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.38f, 0.075f, 0.07f, 0.06f), S(-0.15f, 0.1f, 0.09f, 0.07f), S(0.15f, 0.07f, 0.065f, 0.05f), S(0.45f, 0f, 0.01f, 0f) });
        Canopy(k, -0.1f, 0.18f, 0.045f, 0.075f, 0.045f);
        const float angle = 15f * MathF.PI / 180f;
        var b = k.Builder;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var up = -1; up <= 1; up += 2)
            {
                var turn = Matrix4x4.CreateRotationZ(side * up * angle);
                b.Push(turn);
                k.Paint(SwarmGrey).Wing(new[] { V(side * 0.06f, -0.04f), V(side * 0.38f, -0.24f), V(side * 0.38f, -0.36f), V(side * 0.06f, -0.36f) }, 0f, 0.018f);
                k.Paint(SwarmCyan, EPaint.Secondary).Box(new Vector3(side * 0.3f, 0f, -0.3f), new Vector3(0.08f, 0.022f, 0.06f));
                b.Pop();
                var tip = Vector3.Transform(new Vector3(side * 0.385f, 0f, 0f), turn);
                k.Gun(new Vector3(tip.X, tip.Y, 0.05f), 0.011f, 0.38f, SwarmDark);
                var root = Vector3.Transform(new Vector3(side * 0.11f, 0f, 0f), turn);
                k.Engine(new Vector3(root.X, root.Y, -0.44f), 0.042f, 0.22f, SwarmWhite, SwarmDark);
            }
        }

        return k.Build("Swarm Interceptor", Materials);
    }

    // Class 8: a frigate with side sponsons, stub wings, four engines and a small bridge.
    private static Model Frigate(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.45f, 0.16f, 0.11f, 0.09f), S(-0.1f, 0.2f, 0.13f, 0.1f), S(0.25f, 0.15f, 0.1f, 0.08f), S(0.42f, 0.08f, 0.06f, 0.05f), S(0.55f, 0f, 0f, 0f) });
        Bridge(k, new Vector3(0f, 0.13f, -0.08f), new Vector3(0.15f, 0.08f, 0.2f));
        k.Paint(SwarmGrey).Boxes(new Vector3(0.24f, -0.02f, -0.1f), new Vector3(0.1f, 0.1f, 0.5f));
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.24f, 0.032f, -0.1f), new Vector3(0.04f, 0.01f, 0.4f));
        k.Paint(SwarmGrey).Wings(new[] { V(0.28f, -0.02f), V(0.45f, -0.18f), V(0.45f, -0.3f), V(0.28f, -0.32f) }, -0.03f, 0.025f);
        k.Light().Boxes(new Vector3(0.45f, -0.03f, -0.24f), new Vector3(0.02f, 0.035f, 0.1f));
        k.Paint(SwarmCyan, EPaint.Secondary).Fin(new[] { V(-0.45f, 0.08f), V(-0.22f, 0.08f), V(-0.38f, 0.25f), V(-0.47f, 0.25f) }, 0f, 0.02f);
        k.Engines(new Vector3(0.09f, 0f, -0.54f), 0.075f, 0.3f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.24f, -0.02f, -0.37f), 0.045f, 0.1f, SwarmGrey, SwarmDark);
        k.Guns(new Vector3(0.24f, -0.02f, 0.32f), 0.016f, 0.2f, SwarmDark);
        DeckTurret(k, new Vector3(0f, 0.1f, 0.2f), 0.8f);
        for (var i = 0; i < 3; i++)
        {
            k.Light().Boxes(new Vector3(0.291f, -0.02f, -0.25f + i * 0.12f), new Vector3(0.01f, 0.022f, 0.05f));
        }

        k.Paint(SwarmDark).Boxes(new Vector3(0.05f, 0.22f, -0.16f), new Vector3(0.01f, 0.1f, 0.01f));
        return k.Build("Swarm Frigate", Materials);
    }

    // Class 16: a trimaran frigate, two outrigger pods on wide pylons and a twin-gun deck turret.
    private static Model Trimaran(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.55f, 0.14f, 0.12f, 0.1f), S(-0.2f, 0.17f, 0.14f, 0.11f), S(0.3f, 0.13f, 0.1f, 0.08f), S(0.55f, 0.06f, 0.05f, 0.04f), S(0.675f, 0f, 0f, 0f) });
        for (var side = -1; side <= 1; side += 2)
        {
            k.Paint(SwarmWhite).Loft(new[] { S(-0.5f, 0.07f, 0.07f, 0.06f), S(0f, 0.08f, 0.08f, 0.06f), S(0.3f, 0.05f, 0.05f, 0.04f), S(0.44f, 0f, 0f, 0f) }, side * 0.42f);
        }

        k.Paint(SwarmGrey).Wings(new[] { V(0.1f, 0.08f), V(0.4f, -0.04f), V(0.4f, -0.3f), V(0.1f, -0.38f) }, 0f, 0.03f);
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.25f, 0.018f, -0.15f), new Vector3(0.2f, 0.01f, 0.04f));
        k.Paint(SwarmCyan, EPaint.Secondary).Fin(new[] { V(-0.5f, 0.05f), V(-0.3f, 0.05f), V(-0.42f, 0.18f), V(-0.5f, 0.18f) }, 0.42f, 0.018f);
        k.Fin(new[] { V(-0.5f, 0.05f), V(-0.3f, 0.05f), V(-0.42f, 0.18f), V(-0.5f, 0.18f) }, -0.42f, 0.018f);
        Bridge(k, new Vector3(0f, 0.14f, -0.25f), new Vector3(0.14f, 0.08f, 0.18f));
        DeckTurret(k, new Vector3(0f, 0.15f, 0.12f), 1f);
        k.Engines(new Vector3(0.075f, 0f, -0.66f), 0.07f, 0.22f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.42f, 0f, -0.58f), 0.06f, 0.15f, SwarmGrey, SwarmDark);
        k.Guns(new Vector3(0.42f, -0.02f, 0.52f), 0.014f, 0.2f, SwarmDark);
        for (var i = 0; i < 4; i++)
        {
            k.Light().Boxes(new Vector3(0.5f, 0.01f, -0.3f + i * 0.11f), new Vector3(0.01f, 0.022f, 0.05f));
            k.Light().Boxes(new Vector3(0.345f, 0.01f, -0.3f + i * 0.11f), new Vector3(0.01f, 0.022f, 0.05f));
        }

        k.Paint(SwarmDark).Boxes(new Vector3(0.04f, 0.24f, -0.3f), new Vector3(0.01f, 0.12f, 0.01f));
        return k.Build("Swarm Trimaran", Materials);
    }

    // Class 32: a destroyer with a raised upper deck, swept wings with gun pods and four engines in a block.
    private static Model Destroyer(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.68f, 0.2f, 0.15f, 0.12f), S(-0.3f, 0.24f, 0.17f, 0.13f), S(0.2f, 0.2f, 0.14f, 0.1f), S(0.6f, 0.1f, 0.07f, 0.06f), S(0.825f, 0f, 0f, 0f) });
        k.Paint(SwarmGrey).Loft(new[] { S(-0.62f, 0.13f, 0.1f, 0f), S(-0.1f, 0.14f, 0.11f, 0f), S(0.2f, 0.08f, 0.06f, 0f), S(0.38f, 0f, 0f, 0f) }, 0f, 0.1f);
        Bridge(k, new Vector3(0f, 0.24f, -0.36f), new Vector3(0.17f, 0.1f, 0.16f));
        k.Paint(SwarmGrey).Wings(new[] { V(0.18f, 0.02f), V(0.56f, -0.3f), V(0.6f, -0.5f), V(0.18f, -0.5f) }, -0.04f, 0.035f);
        for (var side = -1; side <= 1; side += 2)
        {
            k.Paint(SwarmWhite).Loft(new[] { S(-0.56f, 0.045f, 0.045f, 0.04f), S(-0.1f, 0.05f, 0.05f, 0.04f), S(0.12f, 0f, 0f, 0f) }, side * 0.6f, -0.04f);
            k.Paint(SwarmCyan, EPaint.Secondary).Fin(new[] { V(-0.68f, 0.1f), V(-0.46f, 0.1f), V(-0.6f, 0.3f), V(-0.7f, 0.3f) }, side * 0.13f, 0.02f);
        }

        k.Light().Boxes(new Vector3(0.2f, 0.04f, -0.15f), new Vector3(0.012f, 0.018f, 0.45f));
        k.Engines(new Vector3(0.11f, 0.07f, -0.8f), 0.085f, 0.28f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.11f, -0.08f, -0.8f), 0.085f, 0.28f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.6f, -0.04f, -0.6f), 0.04f, 0.1f, SwarmGrey, SwarmDark);
        k.Guns(new Vector3(0.6f, -0.04f, 0.3f), 0.014f, 0.26f, SwarmDark);
        k.Guns(new Vector3(0.08f, -0.1f, 0.62f), 0.018f, 0.26f, SwarmDark);
        DeckTurret(k, new Vector3(0f, 0.2f, 0.02f), 1.1f);
        k.Paint(SwarmDark).Boxes(new Vector3(0.05f, 0.36f, -0.4f), new Vector3(0.012f, 0.14f, 0.012f));
        return k.Build("Swarm Destroyer", Materials);
    }

    // Class 64: a cruiser: long spine, side hangars with lit windows, five engines, two deck turrets.
    private static Model Cruiser(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-0.82f, 0.22f, 0.16f, 0.14f), S(-0.3f, 0.26f, 0.2f, 0.15f), S(0.3f, 0.22f, 0.17f, 0.13f), S(0.75f, 0.14f, 0.1f, 0.09f), S(1f, 0f, 0f, 0f) });
        k.Paint(SwarmGrey).Loft(new[] { S(-0.7f, 0.15f, 0.12f, 0f), S(-0.2f, 0.16f, 0.13f, 0f), S(0.35f, 0.1f, 0.07f, 0f), S(0.55f, 0f, 0f, 0f) }, 0f, 0.14f);
        k.Paint(SwarmGrey).Boxes(new Vector3(0.34f, -0.02f, -0.2f), new Vector3(0.2f, 0.17f, 0.72f));
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.34f, 0.068f, -0.2f), new Vector3(0.14f, 0.012f, 0.6f));
        k.Paint(SwarmDark).Boxes(new Vector3(0.34f, -0.02f, 0.16f), new Vector3(0.16f, 0.11f, 0.02f));
        k.Light().Boxes(new Vector3(0.34f, -0.02f, 0.17f), new Vector3(0.12f, 0.07f, 0.01f));
        for (var i = 0; i < 5; i++)
        {
            k.Light().Boxes(new Vector3(0.442f, 0f, -0.45f + i * 0.12f), new Vector3(0.01f, 0.025f, 0.05f));
        }

        k.Paint(SwarmGrey).Wings(new[] { V(0.42f, -0.28f), V(0.74f, -0.5f), V(0.74f, -0.64f), V(0.42f, -0.6f) }, -0.06f, 0.03f);
        k.Light().Boxes(new Vector3(0.74f, -0.06f, -0.57f), new Vector3(0.02f, 0.04f, 0.1f));
        Bridge(k, new Vector3(0f, 0.3f, -0.5f), new Vector3(0.24f, 0.1f, 0.28f));
        k.Paint(SwarmWhite).Box(new Vector3(0f, 0.38f, -0.52f), new Vector3(0.16f, 0.07f, 0.16f));
        k.Paint(SwarmDark).Box(new Vector3(0.05f, 0.5f, -0.56f), new Vector3(0.012f, 0.2f, 0.012f));
        DeckTurret(k, new Vector3(0f, 0.28f, 0.25f), 1.3f);
        DeckTurret(k, new Vector3(0f, 0.33f, -0.12f), 1.3f);
        k.Engines(new Vector3(0.09f, 0.01f, -0.98f), 0.095f, 0.32f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.26f, -0.01f, -0.93f), 0.08f, 0.3f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.34f, -0.02f, -0.64f), 0.07f, 0.12f, SwarmGrey, SwarmDark);
        k.Guns(new Vector3(0.1f, -0.12f, 0.76f), 0.02f, 0.3f, SwarmDark);
        return k.Build("Swarm Cruiser", Materials);
    }

    // Class 128: a battlecruiser with a hammerhead prow, armoured side wings with nacelles, three turrets.
    private static Model Battlecruiser(ModelKit k)
    {
        k.Paint(SwarmWhite).Loft(new[] { S(-1f, 0.3f, 0.2f, 0.16f), S(-0.4f, 0.34f, 0.24f, 0.18f), S(0.4f, 0.3f, 0.2f, 0.15f), S(0.95f, 0.18f, 0.12f, 0.1f), S(1.225f, 0.04f, 0.04f, 0.03f) });
        k.Paint(SwarmGrey).Loft(new[] { S(-0.9f, 0.2f, 0.14f, 0f), S(-0.3f, 0.22f, 0.16f, 0f), S(0.5f, 0.14f, 0.08f, 0f), S(0.75f, 0f, 0f, 0f) }, 0f, 0.18f);
        k.Paint(SwarmWhite).Wings(new[] { V(0.12f, 1.12f), V(0.52f, 0.98f), V(0.55f, 0.82f), V(0.12f, 0.72f) }, 0f, 0.09f);
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.53f, 0f, 0.9f), new Vector3(0.05f, 0.1f, 0.14f));
        k.Paint(SwarmGrey).Wings(new[] { V(0.28f, 0.3f), V(0.78f, -0.4f), V(0.82f, -0.86f), V(0.28f, -0.86f) }, -0.07f, 0.05f);
        for (var side = -1; side <= 1; side += 2)
        {
            k.Paint(SwarmWhite).Loft(new[] { S(-0.98f, 0.09f, 0.09f, 0.08f), S(-0.35f, 0.1f, 0.1f, 0.08f), S(0.05f, 0f, 0f, 0f) }, side * 0.64f, -0.05f);
            k.Paint(SwarmCyan, EPaint.Secondary).Fin(new[] { V(-0.95f, 0.04f), V(-0.7f, 0.04f), V(-0.86f, 0.24f), V(-0.96f, 0.24f) }, side * 0.64f, 0.025f);
        }

        for (var i = 0; i < 7; i++)
        {
            k.Light().Boxes(new Vector3(0.3f + i * 0.002f, 0.07f, -0.6f + i * 0.15f), new Vector3(0.012f, 0.025f, 0.06f));
        }

        Bridge(k, new Vector3(0f, 0.38f, -0.62f), new Vector3(0.3f, 0.12f, 0.3f));
        k.Paint(SwarmWhite).Box(new Vector3(0f, 0.48f, -0.64f), new Vector3(0.2f, 0.08f, 0.18f));
        k.Paint(SwarmDark).Boxes(new Vector3(0.07f, 0.62f, -0.68f), new Vector3(0.014f, 0.24f, 0.014f));
        DeckTurret(k, new Vector3(0f, 0.33f, 0.45f), 1.5f);
        DeckTurret(k, new Vector3(0f, 0.4f, 0.05f), 1.5f);
        DeckTurret(k, new Vector3(0.5f, -0.02f, -0.35f), 1.1f);
        DeckTurret(k, new Vector3(-0.5f, -0.02f, -0.35f), 1.1f);
        k.Engines(new Vector3(0.12f, 0.02f, -1.21f), 0.12f, 0.36f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.33f, -0.02f, -1.12f), 0.1f, 0.3f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.64f, -0.05f, -1.06f), 0.08f, 0.2f, SwarmGrey, SwarmDark);
        k.Guns(new Vector3(0.4f, 0f, 1.2f), 0.022f, 0.3f, SwarmDark);
        return k.Build("Swarm Battlecruiser", Materials);
    }

    // Class 256: a carrier: twin hulls under a flight deck with lit runways, an island bridge, eight engines.
    private static Model Carrier(ModelKit k)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            k.Paint(SwarmWhite).Loft(new[] { S(-1.25f, 0.28f, 0.2f, 0.18f), S(-0.5f, 0.32f, 0.24f, 0.2f), S(0.5f, 0.3f, 0.22f, 0.18f), S(1.2f, 0.16f, 0.12f, 0.1f), S(1.5f, 0f, 0f, 0f) }, side * 0.62f);
            for (var i = 0; i < 8; i++)
            {
                k.Light().Box(new Vector3(side * 0.935f, 0.04f, -0.8f + i * 0.2f), new Vector3(0.012f, 0.03f, 0.08f));
            }
        }

        k.Paint(SwarmGrey).Box(new Vector3(0f, 0.02f, -0.12f), new Vector3(0.8f, 0.26f, 2.1f));
        k.Paint(SwarmWhite).Wing(new[] { V(-0.72f, -1.3f), V(0.5f, -1.3f), V(0.72f, -1.05f), V(0.72f, 1f), V(0.45f, 1.3f), V(-0.45f, 1.3f), V(-0.72f, 1f) }, 0.25f, 0.08f);
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.73f, 0.25f, 0f), new Vector3(0.03f, 0.05f, 1.9f));
        k.Paint(SwarmGrey).Box(new Vector3(-0.5f, 0.292f, 0.6f), new Vector3(0.22f, 0.006f, 0.3f)).Box(new Vector3(-0.5f, 0.292f, -0.7f), new Vector3(0.22f, 0.006f, 0.3f));
        k.Paint(SwarmDark).Box(new Vector3(-0.08f, 0.292f, -0.05f), new Vector3(0.5f, 0.006f, 2.3f));
        k.Light().Boxes(new Vector3(0.18f, 0.297f, -0.05f), new Vector3(0.02f, 0.006f, 2.2f));
        k.Light().Box(new Vector3(-0.34f, 0.297f, -0.05f), new Vector3(0.02f, 0.006f, 2.2f));
        for (var i = 0; i < 8; i++)
        {
            k.Light().Box(new Vector3(-0.08f, 0.297f, -1.05f + i * 0.3f), new Vector3(0.05f, 0.006f, 0.1f));
        }

        k.Paint(SwarmDark).Box(new Vector3(0f, 0.02f, 0.935f), new Vector3(0.66f, 0.2f, 0.02f));
        k.Light().Box(new Vector3(0f, 0.02f, 0.945f), new Vector3(0.6f, 0.15f, 0.01f));
        Bridge(k, new Vector3(0.72f, 0.5f, -0.35f), new Vector3(0.2f, 0.42f, 0.55f));
        k.Paint(SwarmWhite).Box(new Vector3(0.72f, 0.78f, -0.4f), new Vector3(0.16f, 0.12f, 0.3f));
        k.Paint(SwarmDark).Box(new Vector3(0.72f, 1f, -0.45f), new Vector3(0.016f, 0.34f, 0.016f));
        k.Paint(SwarmCyan, EPaint.Secondary).Box(new Vector3(0.72f, 0.9f, -0.45f), new Vector3(0.22f, 0.02f, 0.02f));
        k.Paint(SwarmCyan, EPaint.Secondary).Boxes(new Vector3(0.62f, 0.19f, -1.1f), new Vector3(0.16f, 0.02f, 0.3f));
        DeckTurret(k, new Vector3(1f, 0.12f, 0.7f), 1.6f);
        DeckTurret(k, new Vector3(-1f, 0.12f, 0.7f), 1.6f);
        DeckTurret(k, new Vector3(1f, 0.12f, -0.5f), 1.6f);
        DeckTurret(k, new Vector3(-1f, 0.12f, -0.5f), 1.6f);
        k.Engines(new Vector3(0.5f, 0.02f, -1.47f), 0.12f, 0.4f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.76f, 0.02f, -1.44f), 0.1f, 0.36f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.14f, 0.02f, -1.3f), 0.12f, 0.2f, SwarmGrey, SwarmDark);
        k.Engines(new Vector3(0.32f, -0.08f, -1.32f), 0.07f, 0.2f, SwarmGrey, SwarmDark);
        return k.Build("Swarm Carrier", Materials);
    }

    // A raised white block with a glowing window strip along its front.
    private static void Bridge(ModelKit k, Vector3 center, Vector3 size)
    {
        k.Paint(SwarmWhite).Box(center, size);
        k.Paint(SwarmDark).Box(center + new Vector3(0f, size.Y * 0.2f, size.Z * 0.5f), new Vector3(size.X * 0.85f, size.Y * 0.3f, 0.012f));
        k.Light().Box(center + new Vector3(0f, size.Y * 0.2f, size.Z * 0.5f + 0.006f), new Vector3(size.X * 0.75f, size.Y * 0.16f, 0.01f));
    }

    // A dark-tinted canopy on the hull's back, from z0 to z1.
    private static void Canopy(ModelKit k, float z0, float z1, float halfWidth, float y, float height)
    {
        k.Paint(SwarmCanopy, EPaint.Secondary).Loft(new[] { S(z0, halfWidth * 0.8f, height * 0.6f, 0f), S((z0 + z1) * 0.5f, halfWidth, height, 0f), S(z1, 0f, 0f, 0f) }, 0f, y);
    }

    // A small gun turret: the white base stays on the hull; the dark head and its two barrels are
    // separate models placed at the mount, so that the turret can turn and tilt.
    private static void DeckTurret(ModelKit k, Vector3 at, float scale)
    {
        k.Paint(SwarmWhite).Box(at, new Vector3(0.14f, 0.05f, 0.16f) * scale);
        _mounting!.Add(new DeckMount(at + new Vector3(0f, 0.035f, -0.01f) * scale, scale));
    }

    /// <summary>
    /// Distance (in units of a turret at scale 1) beyond which a turret's head and barrels are drawn in
    /// their low-detail versions (square rods for barrels, no sliver sides): a barrel is about two
    /// pixels thick there at 720 lines, and thinner beyond, where its six sides and collar no longer
    /// show. Each class's fleet carries dozens of turrets, drawn twice (shadow and scene).
    /// </summary>
    public const float TURRET_DETAIL_DISTANCE = 8f;

    private static Model BuildTurretHead() => WithFarVersion(TurretHead);

    private static Model BuildTurretBarrels() => WithFarVersion(TurretBarrels);

    private static Model WithFarVersion(Func<ModelKit, Model> build)
    {
        var model = build(new ModelKit(SwarmGlow, null));
        model.Mesh.SetLowDetail(build(new ModelKit(SwarmGlow, null, lowDetail: true)).Mesh, TURRET_DETAIL_DISTANCE);
        return model;
    }

    private static Model TurretHead(ModelKit k)
    {
        k.Paint(SwarmDark).Box(Vector3.Zero, new Vector3(0.1f, 0.025f, 0.1f));
        k.Light().Box(new Vector3(0f, 0.013f, -0.045f), new Vector3(0.05f, 0.006f, 0.012f));
        return k.Build("Swarm Turret Head", TurretMaterials);
    }

    private static Model TurretBarrels(ModelKit k)
    {
        // Their roots sit inside the turret's base on the hull (the pivot is 0.01 above the base's middle).
        k.Gun(new Vector3(0.03f, 0f, 0.17f), 0.01f, 0.18f, SwarmGrey, rootHidden: true);
        k.Gun(new Vector3(-0.03f, 0f, 0.17f), 0.01f, 0.18f, SwarmGrey, rootHidden: true);
        return k.Build("Swarm Turret Barrels", TurretMaterials);
    }

    private sealed record BuiltShip(Model Model, DeckMount[] Mounts);

    private static HullSection S(float z, float halfWidth, float top, float bottom) => new(z, halfWidth, top, bottom);

    private static Vector2 V(float x, float z) => new(x, z);
}
