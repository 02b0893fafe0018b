/*
 * Sets up one still display of the game's models: global render settings, a light, the sky, then
 * the model groups and camera that the view name selects. `Build` is the entry point; the group
 * methods compute poses and pass them to `Place`, which makes an object per model and returns its
 * renderer, so that callers can still scale it, hang turrets on it or swap its material. `Turret`
 * builds the jointed models on top of `Place`. Nothing is handed back to the caller: the result is
 * the objects created and the changed `RenderSettings`.
 */
using System.Numerics;
using Halvora.Content.Models;
using Halvora.Content.Scene;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Demo;

/// <summary>
/// Every model laid out under the game's light on the star backdrop, for looking at them. Views:
/// "ships" (the nine classes from behind, as in play), "ships-front" (three-quarter front),
/// "detail" and "detail-front" (the nine at one length), "fleet" (twenty ships in the play rectangle), "enemies", "station", or everything at once.
/// </summary>
public static class ModelGalleryScene
{
    /// <summary>
    /// Also accepts "enemies-back". A name that matches no case, null included, falls through to
    /// the default and shows everything. Each case calls `Look` once, so a build adds one camera.
    /// </summary>
    public static void Build(string view)
    {
        RenderSettings.AmbientColor = new Vector4(0.2f, 0.24f, 0.36f, 1f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 140f;
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Rotation.Euler(new Vector3(50f, -30f, 0f));
        light.color = new Color(1f, 0.95f, 0.88f);
        light.intensity = 1.15f;
        Backdrop.Sky();

        switch (view)
        {
            case "ships":
                Ships(0f);
                Look(new Vector3(0f, 3.4f, -8.5f), new Vector3(0f, 0f, 1.5f), 50f);
                break;
            case "ships-front":
                // At yaw 0 the ships point along +Z, away from the camera; 150 degrees leaves them
                // 30 short of facing it.
                Ships(150f);
                Look(new Vector3(0f, 3f, -8f), new Vector3(0f, 0f, 1f), 50f);
                break;
            case "detail":
                Detail(-30f);
                Look(new Vector3(0f, 9f, -11f), new Vector3(0f, 0f, 0.2f), 50f);
                break;
            case "detail-front":
                Detail(200f);
                Look(new Vector3(0f, 9f, -11f), new Vector3(0f, 0f, 0.2f), 50f);
                break;
            case "fleet":
                Fleet(Vector3.Zero);
                Look(new Vector3(0f, 4.2f, -7.5f), new Vector3(0f, 0.6f, 6f), 55f);
                break;
            case "enemies":
                Enemies(Vector3.Zero, 205f);
                Look(new Vector3(0f, 3.2f, -6.5f), new Vector3(0f, 0.4f, 1f), 50f);
                break;
            case "enemies-back":
                // 25 is 205 less a half turn, so this shows the opposite sides of the models from
                // the same camera.
                Enemies(Vector3.Zero, 25f);
                Look(new Vector3(0f, 3.2f, -6.5f), new Vector3(0f, 0.4f, 1f), 50f);
                break;
            case "station":
                Station(Vector3.Zero);
                Look(new Vector3(-7f, 7f, -12f), new Vector3(0f, 0.5f, 4f), 50f);
                break;
            default:
                // The station is lowered by 3 so that the fleet flies over its deck, and the
                // enemies stand 16 ahead, turned to face the fleet.
                Station(new Vector3(0f, -3f, 4f));
                Fleet(Vector3.Zero);
                Enemies(new Vector3(0f, 0.8f, 16f), 180f);
                Look(new Vector3(0f, 4.2f, -7.5f), new Vector3(0f, 0.6f, 6f), 55f);
                break;
        }
    }

    // Twenty ships of mixed classes in the play rectangle, as the fleet flies.
    private static void Fleet(Vector3 at)
    {
        int[] classes = { 256, 128, 64, 64, 32, 32, 16, 16, 16, 8, 8, 8, 4, 4, 4, 2, 2, 2, 1, 1 };
        // The constant seed keeps the layout the same from build to build. Each ship draws three
        // values in X, Y, Z order, so an extra draw would shift all the ships after it.
        var random = new RandomSource(3);
        for (var i = 0; i < classes.Length; i++)
        {
            var m = ShipModels.Player(classes[i]);
            var col = i % 5;
            var row = i / 5;
            // Five columns 1.6 apart and four rows going down by 1, plus jitter; classes from 64
            // up sit 1.5 further ahead. Before jitter, i = 2 (class 64) gives column 2, row 0: (0,
            // 2.6, 3).
            var p = at + new Vector3(-3.2f + col * 1.6f + random.Value * 0.4f, 2.6f - row * 1.0f + random.Value * 0.2f, 1.5f + random.Value * 1.5f + (classes[i] >= 64 ? 1.5f : 0f));
            ShipModels.AddDeckTurrets(Place(m, p, 0f).SceneObject, classes[i], 1f, name => new SceneObject(name));
        }
    }

    /// <summary>
    /// The yaw turns each model about its own origin and leaves the offsets alone, so the group
    /// keeps its arrangement. The bolts ignore it and keep their flight directions.
    /// </summary>
    private static void Enemies(Vector3 at, float yaw)
    {
        Place(EnemyModels.Fighter(), at + new Vector3(-3.6f, 0.6f, 0f), yaw);
        Place(EnemyModels.Frigate(), at + new Vector3(-1.3f, 0.6f, 0.5f), yaw);
        Place(EnemyModels.Cruiser(), at + new Vector3(1.9f, 0.6f, 1.2f), yaw);
        Turret(EnemyModels.Turret(), at + new Vector3(-2.2f, -1.2f, -1.5f), yaw, 20f);
        Turret(EnemyModels.HeavyTurret(), at + new Vector3(1.2f, -1.4f, -1.2f), yaw, -15f);
        for (var i = 0; i < 4; i++)
        {
            Place(ProjectileModels.EnemyBolt(), at + new Vector3(-3.4f + i * 0.3f, 0.55f, -1f - i * 0.9f), 180f);
            Place(ProjectileModels.PlayerBolt(), at + new Vector3(4.2f - i * 0.25f, 0.2f + i * 0.1f, -2.5f + i * 0.8f), 0f);
        }
    }

    /// <summary>
    /// Chains base, head and barrels as parent and child, so turning one carries those after it.
    /// `headYaw` is relative to the base: yaw 205 with head yaw 20 points the head at 225.
    /// </summary>
    private static void Turret(TurretModel turret, Vector3 at, float yaw, float headYaw)
    {
        var b = Place(turret.Base, at, yaw);
        var head = new SceneObject(turret.Head.Name);
        head.Transform.SetParent(b.Transform, false);
        // The pivot is in the base's space, so it is set as a local position under the parent.
        head.Transform.LocalPosition = turret.HeadPivot;
        head.Transform.LocalRotation = Rotation.Euler(new Vector3(0f, headYaw, 0f));
        turret.Head.AddRenderer(head);
        var barrels = new SceneObject(turret.Barrels.Name);
        barrels.Transform.SetParent(head.Transform, false);
        barrels.Transform.LocalPosition = turret.BarrelsPivot;
        // A negative pitch raises the barrels, here by 12 degrees, in whatever direction the head
        // faces.
        barrels.Transform.LocalRotation = Rotation.Euler(new Vector3(-12f, 0f, 0f));
        turret.Barrels.AddRenderer(barrels);
    }

    // A stretch of station: deck plates on pylons with rails, buildings, a tower, a turret and a gate.
    private static void Station(Vector3 at)
    {
        EAccent[] accents = { EAccent.Cyan, EAccent.Amber, EAccent.Magenta };
        for (var i = 0; i < 3; i++)
        {
            // The sections repeat every 10 units, the same figure as the plates' length, so the
            // deck runs on without a break; change both together.
            var z = at.Z + i * 10f;
            var accent = accents[i];
            Place(StationModels.DeckPlate(10f, 10f, accent), new Vector3(at.X, at.Y, z), 0f);
            Place(StationModels.SideRail(10f, accent), new Vector3(at.X + 4.8f, at.Y, z), 0f);
            Place(StationModels.SideRail(10f, accent), new Vector3(at.X - 4.8f, at.Y, z), 180f);
            Place(StationModels.Pylon(6f, accent), new Vector3(at.X, at.Y - 0.5f, z), 0f);
            // Shifting the accent index by 1 and 2 gives each row all three accents: for i = 2 the
            // centre is magenta, the left cyan and the right amber.
            Place(StationModels.DeckPlate(6f, 10f, accents[(i + 1) % 3]), new Vector3(at.X - 9f, at.Y - 1.5f, z), 0f);
            Place(StationModels.DeckPlate(6f, 10f, accents[(i + 2) % 3]), new Vector3(at.X + 9f, at.Y - 1.5f, z), 0f);
        }

        var left = new Vector3(at.X - 9f, at.Y - 1.5f, at.Z);
        var right = new Vector3(at.X + 9f, at.Y - 1.5f, at.Z);
        Place(StationModels.Reactor(EAccent.Cyan), left + new Vector3(0.5f, 0f, -2f), 0f);
        Place(StationModels.Comms(EAccent.Amber), left + new Vector3(0f, 0f, 2.5f), 90f);
        Place(StationModels.Depot(EAccent.Magenta), right + new Vector3(0f, 0f, -2.5f), -90f);
        Place(StationModels.TowerBottom(EAccent.Cyan), right + new Vector3(0f, 0f, 2.5f), 0f);
        // The tower's parts are stacked by hand at steps of 2, so a change in a part's height
        // needs new offsets here.
        Place(StationModels.TowerMiddle(EAccent.Cyan), right + new Vector3(0f, 2f, 2.5f), 0f);
        Place(StationModels.TowerMiddle(EAccent.Cyan), right + new Vector3(0f, 4f, 2.5f), 90f);
        Place(StationModels.TowerTop(EAccent.Cyan), right + new Vector3(0f, 6f, 2.5f), 0f);
        Place(StationModels.Reactor(EAccent.Magenta), left + new Vector3(0f, 0f, 12f), 45f);
        Place(StationModels.Depot(EAccent.Cyan), right + new Vector3(0f, 0f, 12f), 90f);
        Turret(EnemyModels.Turret(), new Vector3(at.X - 9f, at.Y - 1.5f, at.Z + 7f), 0f, 200f);
        Turret(EnemyModels.HeavyTurret(), new Vector3(at.X + 9f, at.Y - 1.5f, at.Z + 7f), 0f, 160f);

        // Half the height lifts the gate's centre so that its lower edge clears the deck's origin
        // by 0.6.
        var gate = new Vector3(at.X, at.Y + GateModels.HEIGHT * 0.5f + 0.6f, at.Z + 14f);
        Place(GateModels.Frame(), gate, 0f);
        var good = ModelMaterials.CreateAreaMaterial("Gate Area Green", new Vector4(0.2f, 1f, 0.35f, 1f));
        var bad = ModelMaterials.CreateAreaMaterial("Gate Area Red", new Vector4(1f, 0.2f, 0.2f, 1f));
        // The model's own material is replaced in slot 0 after `Place` has filled the list, which
        // lets two copies of one model show different colours.
        Place(GateModels.Area(), gate + new Vector3(-GateModels.AREA_OFFSET, 0f, 0f), 0f).sharedMaterials[0] = good;
        Place(GateModels.Area(), gate + new Vector3(GateModels.AREA_OFFSET, 0f, 0f), 0f).sharedMaterials[0] = bad;
    }

    private static void Ships(float yaw)
    {
        // The running left edge of the next ship's slot. The start is fixed, not worked out from
        // the total width, so resized models move the right end of the row.
        var x = -7.2f;
        foreach (var score in ShipModels.Scores)
        {
            var m = ShipModels.Player(score);
            // A slot is the ship's width or 45% of its length, whichever is more: a ship 1 wide
            // and 4 long gets 1.8. Half is added before placing and half after, with a 0.45 gap.
            var w = MathF.Max(m.Size.X, m.Size.Z * 0.45f);
            x += w * 0.5f;
            ShipModels.AddDeckTurrets(Place(m, new Vector3(x, 0f, 0f), yaw).SceneObject, score, 1f, name => new SceneObject(name));
            x += w * 0.5f + 0.45f;
        }
    }

    // The nine classes at one length in a 3 × 3 grid, to look at their details.
    private static void Detail(float yaw)
    {
        // Needs at least nine entries in `Scores`; further ones would not be shown.
        for (var i = 0; i < 9; i++)
        {
            var m = ShipModels.Player(ShipModels.Scores[i]);
            // Index 0 lands far left at (-5, 0, 4.2), index 5 at (5, 0, 0) and index 8 near right
            // at (5, 0, -4.2).
            var r = Place(m, new Vector3((i % 3 - 1) * 5f, 0f, (1 - i / 3) * 4.2f), yaw);
            // One factor on all axes keeps the proportions while making the length 3.2: a model
            // 6.4 long is halved, one 1.6 long doubled. The length must not be zero.
            r.Transform.LocalScale = new Vector3(3.2f / m.Size.Z);
            ShipModels.AddDeckTurrets(r.SceneObject, ShipModels.Scores[i], 1f, name => new SceneObject(name));
        }
    }

    private static void Look(Vector3 from, Vector3 at, float fieldOfView)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = Color.FromHex("#040A1E");
        // The position comes first, because `LookAt` takes its direction from where the camera
        // stands.
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
    }

    /// <summary>
    /// The object has no parent, so the position is in world space; yaw is in degrees about the
    /// vertical axis.
    /// </summary>
    private static MeshRenderer Place(Model model, Vector3 position, float yaw)
    {
        var o = new SceneObject(model.Name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(new Vector3(0f, yaw, 0f));
        return model.AddRenderer(o);
    }
}
