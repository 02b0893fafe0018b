using System.Numerics;
using Halvora.Builder;
using Halvora.Content.Models;
using Halvora.Content.Scene;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Halvora.UI;
using Halvora.Weapons;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Progression;

/// <summary>
/// The store's 3D previews: a stage far below the route on a layer of its own, with its own light and a
/// camera that looks down at the model from behind and to the left, drawing into the store's picture.
/// Every card gets a preview model: the ship classes as their own models with preview guns and turrets at
/// the ships' muzzles, drifting as if flying and firing harmless tracers; the shield and damage cards as a
/// gate offering them; buildings on a deck plate. A second stage draws each model once into its card's
/// tile picture the first time the store opens.
/// </summary>
public static class PreviewContent
{
    /// <summary>Where the store's stage stands: far below the route, out of the run's way.</summary>
    public static readonly Vector3 STAGE_POSITION = new(0f, -2000f, 0f);

    /// <summary>The tile pictures' stage, far enough aside that neither camera sees the other's model.</summary>
    public static readonly Vector3 THUMBNAIL_STAGE_POSITION = new(400f, -2000f, 0f);

    /// <summary>Vertical field of view of the stage cameras, degrees.</summary>
    public const float FIELD_OF_VIEW = 30f;

    /// <summary>Pixels of the store's live picture; the UI shows it at 322 × 190 canvas units.</summary>
    public const int VIEW_WIDTH = 480;
    public const int VIEW_HEIGHT = 284;

    /// <summary>Pixels of a tile picture.</summary>
    public const int THUMBNAIL_SIZE = 128;

    public static readonly Color Background = new(0.03f, 0.05f, 0.12f, 1f);

    /// <summary>How far the stage camera looks down, and from how far to the right of behind, degrees.</summary>
    private const float CAMERA_PITCH = 22f;
    private const float CAMERA_YAW = -35f;

    public sealed class Handles
    {
        /// <summary>The stage template the store makes its preview from.</summary>
        public required Preview Stage { get; init; }

        /// <summary>What the store's stage camera draws.</summary>
        public required Sprite View { get; init; }

        public required PreviewBullet Tracer { get; init; }

        public required CardThumbnails Thumbnails { get; init; }
    }

    /// <summary>
    /// Gives every card of <paramref name="groups"/> its preview model, distance and tile picture; the
    /// pictures are drawn the first time <paramref name="store"/> (the store window's object) is shown.
    /// </summary>
    public static Handles Build(IReadOnlyList<CardGroupProfile> groups, SceneObject store)
    {
        var tracer = Tracer();
        var cards = new List<CardProfile>();
        foreach (var group in groups)
        {
            foreach (var card in group.Cards)
            {
                var model = card switch
                {
                    ShipCard ship => Ship(ship, tracer),
                    WallCard wall => Wall(wall),
                    BuildingCard building => Building(building),
                    _ => null,
                };
                if (model == null)
                {
                    continue;
                }
                card.preview = model;
                card.previewDistance = Distance(model);
                card.sprite ??= new Sprite(new RenderTexture(THUMBNAIL_SIZE, THUMBNAIL_SIZE, card.Name + " Picture"));
                cards.Add(card);
            }
        }

        var texture = new RenderTexture(VIEW_WIDTH, VIEW_HEIGHT, "Store Preview");
        var stage = Stage(SceneObject.CreateTemplate("Preview"), STAGE_POSITION, texture, out _);
        // The distances fit a model into a square tile picture; the store's wide picture comes closer.
        stage.scaleDistance = 0.8f;
        var thumbnails = store.AddComponent<CardThumbnails>();
        var thumbnailStage = new SceneObject("Thumbnail Stage");
        thumbnailStage.SetActive(false);
        thumbnails.stage = Stage(thumbnailStage, THUMBNAIL_STAGE_POSITION, cards.Count > 0 ? cards[0].Icon!.Texture! : texture, out var view);
        thumbnails.view = view;
        thumbnails.cards.AddRange(cards);
        return new Handles { Stage = stage, View = new Sprite(texture), Tracer = tracer, Thumbnails = thumbnails };
    }

    // The stage: a pivot turned to look down from behind and to the left, the camera on it drawing
    // only the preview layer, a light of its own, and the spot the model stands on.
    private static Preview Stage(SceneObject o, Vector3 at, RenderTexture texture, out Camera camera)
    {
        o.Layer = GameLayers.PREVIEW;
        o.Transform.Position = at;
        var pivot = Child(o.Transform, "Pivot");
        pivot.LocalRotation = Rotation.Euler(CAMERA_PITCH, CAMERA_YAW, 0f);
        var cameraTransform = Child(pivot, "Camera");
        camera = cameraTransform.SceneObject.AddComponent<Camera>();
        camera.fieldOfView = FIELD_OF_VIEW;
        camera.nearClip = 0.05f;
        camera.farClip = 80f;
        camera.backgroundColor = Background;
        camera.cullingMask = LayerMask.FromLayer(GameLayers.PREVIEW);
        camera.targetTexture = texture;
        var sun = Child(o.Transform, "Light").SceneObject.AddComponent<Light>();
        sun.Transform.LocalRotation = Rotation.Euler(45f, 20f, 0f);
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.intensity = 1.25f;
        sun.shadows = false;
        var preview = o.AddComponent<Preview>();
        preview.camera = cameraTransform;
        preview.spot = Child(o.Transform, "Spot");
        return preview;
    }

    private static PreviewBullet Tracer()
    {
        var o = SceneObject.CreateTemplate("Preview Tracer");
        o.Layer = GameLayers.PREVIEW;
        var mesh = Child(o.Transform, "Bolt");
        mesh.LocalScale = new Vector3(0.6f);
        ProjectileModels.PlayerBolt().AddRenderer(mesh.SceneObject);
        return o.AddComponent<PreviewBullet>();
    }

    // A ship's preview: its own model and engines, preview guns where its guns are, a drift as in flight.
    private static SceneObject Ship(ShipCard card, PreviewBullet tracer)
    {
        var root = SceneObject.CreateTemplate(card.Name + " Preview");
        root.Layer = GameLayers.PREVIEW;
        var source = card.Prefab.Transform;
        var map = new Dictionary<Transform, Transform>();
        var model = Mirror(source, root.Transform, map);
        var bounds = Bounds(source);
        model.LocalPosition = -bounds.Center;
        foreach (var gun in source.SceneObject.GetComponentsInChildren<SpotsWeapon>(includeInactive: true))
        {
            var copy = gun is SpreadSpotsWeapon spread
                ? Spread(map[gun.Transform].SceneObject, spread.spreadAngle)
                : map[gun.Transform].SceneObject.AddComponent<PreviewWeapon>();
            copy.bulletPrefab = tracer;
            copy.fireDelay = gun.fireDelay;
            copy.spots.AddRange(gun.spots.Select(s => map[s]));
        }
        foreach (var turret in source.SceneObject.GetComponentsInChildren<BurstTurret>(includeInactive: true))
        {
            var copy = map[turret.Transform].SceneObject.AddComponent<PreviewTurret>();
            copy.bulletPrefab = tracer;
            copy.head = map[turret.head];
            copy.barrel = map[turret.barrel];
            copy.spots.AddRange(turret.spots.Select(s => map[s]));
            copy.shots = turret.shots;
            copy.bulletsPerShot = turret.bulletsPerShot;
            copy.fireDelay = turret.fireDelay;
            copy.reloadDelay = turret.reloadDelay;
            copy.angle = turret.angle;
        }
        var fly = root.AddComponent<PreviewFly>();
        float size = bounds.Radius;
        fly.flyRadius = 0.12f * size;
        fly.speed = 0.8f;
        fly.tiltAngle = 18f;
        return root;
    }

    private static PreviewSpreadWeapon Spread(SceneObject o, float angle)
    {
        var gun = o.AddComponent<PreviewSpreadWeapon>();
        gun.spreadAngle = angle;
        return gun;
    }

    // A building on a deck plate, as it stands on the station.
    private static SceneObject Building(BuildingCard card)
    {
        var root = SceneObject.CreateTemplate(card.Name + " Preview");
        root.Layer = GameLayers.PREVIEW;
        var source = card.prefab.Transform;
        var bounds = Bounds(source);
        var model = Mirror(source, root.Transform, new Dictionary<Transform, Transform>());
        // Centred with the deck plate under it, so that the plate stays in the picture.
        const float DECK_DEPTH = 0.4f;
        model.LocalPosition = -new Vector3(bounds.Center.X, (bounds.Min.Y - DECK_DEPTH + bounds.Max.Y) * 0.5f, bounds.Center.Z);
        var plate = Child(model, "Deck");
        float side = MathF.Max(bounds.Size.X, bounds.Size.Z) * 1.5f;
        plate.LocalPosition = new Vector3(bounds.Center.X, bounds.Min.Y - 0.15f, bounds.Center.Z);
        StationModels.DeckPlate(side, side, EAccent.Amber).AddRenderer(plate.SceneObject);
        return root;
    }

    // The shield and damage cards: a gate whose left opening offers the card's bonus, as gates do in a run.
    private static SceneObject Wall(WallCard card)
    {
        bool damage = card is DamageWallCard;
        var root = SceneObject.CreateTemplate(card.Name + " Preview");
        root.Layer = GameLayers.PREVIEW;
        // Turned to face the camera, so that the offer reads as it does in flight.
        var gate = Child(root.Transform, "Gate");
        gate.LocalRotation = Rotation.Euler(0f, CAMERA_YAW, 0f);
        GateModels.Frame().AddRenderer(gate.SceneObject);
        var color = damage ? new Vector4(1f, 0.55f, 0.15f, 1f) : new Vector4(0.3f, 0.75f, 1f, 1f);
        Opening(gate, -1f, damage ? DamageArea : ShieldArea, damage ? IconGlyphs.BOLT : IconGlyphs.SHIELD, damage ? "DAMAGE x2" : "SHIELDS UP", color);
        Opening(gate, 1f, ModelMaterials.GateArea, null, null, Vector4.One);
        var fly = root.AddComponent<PreviewFly>();
        fly.flyRadius = 0.25f;
        fly.speed = 0.5f;
        fly.tiltAngle = 6f;
        return root;
    }

    private static void Opening(Transform gate, float side, Material material, string? icon, string? caption, Vector4 color)
    {
        var area = Child(gate, side < 0f ? "Bonus" : "Other");
        area.LocalPosition = new Vector3(side * GateModels.AREA_OFFSET, 0f, 0f);
        GateModels.Area().AddRenderer(area.SceneObject).SharedMaterial = material;
        if (icon != null)
        {
            Label(area, "Icon", icon, UIFonts.Icons, 1.7f, new Vector3(0f, 0.35f, -0.12f), color);
            Label(area, "Caption", caption!, UIFonts.Text, 0.45f, new Vector3(0f, -1.1f, -0.12f), Vector4.One);
        }
    }

    private static void Label(Transform parent, string name, string text, UIFont font, float size, Vector3 at, Vector4 color)
    {
        var o = Child(parent, name);
        o.LocalPosition = at;
        var label = o.SceneObject.AddComponent<TextLabel>();
        label.text = text;
        label.font = font;
        label.size = size;
        label.color = new Color(color.X, color.Y, color.Z, color.W);
    }

    private static Material? _shieldArea;
    private static Material? _damageArea;

    private static Material ShieldArea => _shieldArea ??= ModelMaterials.CreateAreaMaterial("Preview Shield Area", new Vector4(0.25f, 0.65f, 1f, 1f));

    private static Material DamageArea => _damageArea ??= ModelMaterials.CreateAreaMaterial("Preview Damage Area", new Vector4(1f, 0.5f, 0.15f, 1f));

    // The copy of a template's looks: every object with its pose, renderers and particle systems (these on
    // the real clock), on the preview layer, without bodies, colliders or behaviour.
    private static Transform Mirror(Transform source, Transform parent, Dictionary<Transform, Transform> map)
    {
        var copy = Child(parent, source.SceneObject.Name);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        map[source] = copy;
        if (source.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            var r = copy.SceneObject.AddComponent<MeshRenderer>();
            r.mesh = renderer.mesh;
            r.sharedMaterials.AddRange(renderer.sharedMaterials);
        }
        if (source.SceneObject.GetComponent<ParticleSystem>() is { } particles)
        {
            var p = copy.SceneObject.AddComponent<ParticleSystem>();
            p.maxParticles = particles.maxParticles;
            p.playOnEnable = particles.playOnEnable;
            p.burst = particles.burst;
            p.settings = particles.settings;
            p.unscaledTime = true;
        }
        for (int i = 0; i < source.ChildCount; i++)
        {
            Mirror(source.GetChild(i), copy, map);
        }
        return copy;
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public Vector3 Center => (Min + Max) * 0.5f;

        public Vector3 Size => Max - Min;

        public float Radius => Size.Length() * 0.5f;
    }

    // The bounds of a template's own mesh (a ship's hull, a building), in its own space.
    private static Box Bounds(Transform source)
    {
        var mesh = source.SceneObject.GetComponent<MeshRenderer>()?.mesh;
        return mesh == null ? new Box(-Vector3.One * 0.5f, Vector3.One * 0.5f) : new Box(mesh.BoundsMin, mesh.BoundsMax);
    }

    // Far enough back that the model's bounding sphere about fills the picture's height.
    private static float Distance(SceneObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh == null)
            {
                continue;
            }
            var m = r.Transform.LocalToWorld * model.Transform.WorldToLocal;
            foreach (var corner in Corners(r.mesh.BoundsMin, r.mesh.BoundsMax))
            {
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        float radius = (max - min).Length() * 0.5f;
        return radius / MathF.Tan(FIELD_OF_VIEW * 0.5f * MathF.PI / 180f) * 0.95f;
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (int i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
        }
    }

    // A template under a template, a scene object under a scene object.
    private static Transform Child(Transform parent, string name)
    {
        var o = parent.SceneObject.IsInScene ? new SceneObject(name) : SceneObject.CreateTemplate(name);
        o.Layer = GameLayers.PREVIEW;
        o.Transform.SetParent(parent, keepWorldPose: false);
        return o.Transform;
    }
}
