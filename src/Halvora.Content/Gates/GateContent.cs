using System.Numerics;
using Halvora.Builder;
using Halvora.Content.Models;
using Halvora.Content.Progression;
using Halvora.Content.Scene;
using Halvora.Content.Station;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Gates;

/// <summary>
/// The choice gates: a deck module carrying a gate, one template per stage of a run with that stage's
/// choice list, and the profile the station's timeline picks them from. The gate is scaled up from its
/// model so that its two openings cover the whole steering rectangle; it starts to appear early enough
/// to be fully shown well over 2 s before the fleet reaches it at the run's top speed. Each side shows
/// its value in large type, a line saying what it does and, for bonuses, the boost's icon.
/// </summary>
public static class GateContent
{
    /// <summary>Scale of the gate model across and up.</summary>
    public const float SCALE = 1.25f;

    /// <summary>Distance from the fleet at which a gate starts to fade in, scene units.</summary>
    public const float APPEAR_DISTANCE = 42f;

    /// <summary>Seconds of the fade in and out.</summary>
    public const float APPEAR_TIME = 0.8f;

    /// <summary>Run times at which the stages' gates join the pick.</summary>
    public const float MID_TIME = 90f;
    public const float LATE_TIME = 200f;

    /// <summary>Run time before gates may take crew: the run starts with one ship, which any loss would end.</summary>
    public const float EARLY_LOSSES = 20f;

    private const string MINUS = "\u2212{0}";

    public sealed class Handles
    {
        /// <summary>The gate modules; their successor is set when the station links them into its timeline.</summary>
        public required BuilderTimelineProfile Profile { get; init; }
        public required IReadOnlyDictionary<string, BuilderPrefab> Modules { get; init; }
        public required IReadOnlyDictionary<string, ChoiceListProfile> Lists { get; init; }
    }

    public static Handles Build(CardCatalogue cards)
    {
        var shield = new ChoiceShieldProfile { name = "Shield", card = cards.Shield, valueFormat = IconGlyphs.SHIELD, caption = "SHIELDS UP" };
        var damage = new ChoiceDamageProfile { name = "Damage Bonus", card = cards.DamageBoost, valueFormat = IconGlyphs.BOLT, caption = "DAMAGE x2" };
        var lists = new Dictionary<string, ChoiceListProfile>(StringComparer.Ordinal)
        {
            ["Early"] = List("Early",
                Add("Add Few", 1, 5, 0f), Add("Add More", 4, 9, 30f), Mul("Double", 2, 0f),
                Lose("Lose Few", -3, -1, EARLY_LOSSES), Frac("Half", 1, 1, 2, 2, EARLY_LOSSES), Frac("Third", 1, 1, 3, 3, 45f), shield, damage),
            ["Mid"] = List("Mid",
                Add("Add Many", 5, 15, 0f), Mul("Double", 2, 0f), Mul("Triple", 3, MID_TIME + 30f),
                Lose("Lose Some", -10, -4, 0f), Frac("Cut", 1, 2, 2, 3, 0f, lessThanOne: true),
                Decoy("Mystery", 3, 8), shield, damage),
            ["Late"] = List("Late",
                Add("Add Crowd", 10, 30, 0f), Mul("Double", 2, 0f), Mul("Triple", 3, 0f),
                Lose("Lose Many", -25, -10, 0f), Frac("Cut Deep", 1, 3, 2, 4, 0f, lessThanOne: true),
                Frac("Grow Half", 3, 3, 2, 2, 0f), Decoy("Mystery", 5, 15), shield, damage),
        };

        var profile = new BuilderTimelineProfile { name = "Gates" };
        var modules = new Dictionary<string, BuilderPrefab>(StringComparer.Ordinal);
        foreach (var (stage, list) in lists)
        {
            modules[stage] = GateModule("Gate " + stage, list);
        }
        // Later stages join the pick and then outweigh the earlier ones.
        (string Stage, float Time)[] entries =
        [
            ("Early", 0f), ("Mid", MID_TIME), ("Mid", MID_TIME + 30f), ("Late", LATE_TIME), ("Late", LATE_TIME + 30f), ("Late", LATE_TIME + 60f),
        ];
        foreach (var (stage, time) in entries)
        {
            profile.items.Add(new GenericEnemy<BuilderPrefab> { name = "Gate " + stage, prefab = modules[stage], requiredPlayTime = time });
        }
        return new Handles { Profile = profile, Modules = modules, Lists = lists };
    }

    private static ChoiceListProfile List(string name, params ChoiceProfile[] items) => new() { name = name, items = [.. items] };

    private static ChoiceAddCrewProfile Add(string name, int min, int max, float time) =>
        new() { name = name, minValue = min, maxValue = max, minPassedTime = time, choiceColor = EChoiceColor.Green, caption = IconGlyphs.USERS + " ADD CREW" };

    private static ChoiceAddCrewProfile Lose(string name, int min, int max, float time) =>
        new() { name = name, minValue = min, maxValue = max, minPassedTime = time, choiceColor = EChoiceColor.Red, valueFormat = MINUS, caption = IconGlyphs.USERS + " LOSE CREW" };

    // Shown green or red at random: the text still says what it does.
    private static ChoiceAddCrewProfile Decoy(string name, int min, int max) =>
        new() { name = name, minValue = min, maxValue = max, choiceColor = EChoiceColor.Random, caption = IconGlyphs.USERS + " ADD CREW" };

    private static ChoiceMulProfile Mul(string name, int value, float time) =>
        new() { name = name, value = value, minPassedTime = time, choiceColor = EChoiceColor.Green, valueFormat = "x{0}", caption = IconGlyphs.USERS + " MULTIPLY CREW" };

    private static ChoiceFracProfile Frac(string name, int minTop, int maxTop, int minBottom, int maxBottom, float time, bool lessThanOne = false) => new()
    {
        name = name, minTop = minTop, maxTop = maxTop, minBottom = minBottom, maxBottom = maxBottom, alwaysLessThanOne = lessThanOne,
        minPassedTime = time, choiceColor = minTop >= maxBottom ? EChoiceColor.Green : EChoiceColor.Red, valueFormat = "x{0}/{1}",
        caption = IconGlyphs.USERS + (minTop >= maxBottom ? " GROW CREW" : " CUT CREW"),
    };

    private static BuilderPrefab GateModule(string name, ChoiceListProfile list)
    {
        // The successor is the station's timeline, linked when the station is built.
        var module = StationContent.Module(name, EAccent.Cyan, null!);
        var gateObject = SceneObject.CreateTemplate("Gate");
        gateObject.Transform.SetParent(module.Transform, keepWorldPose: false);
        float height = GateModels.HEIGHT * SCALE;
        gateObject.Transform.LocalPosition = new Vector3(0f, StationContent.DECK_Y + height * 0.5f, 0f);
        var gate = gateObject.AddComponent<Selector>();
        gate.profile = list;
        gate.appearSqrDistance = APPEAR_DISTANCE * APPEAR_DISTANCE;
        gate.appearTime = APPEAR_TIME;
        gate.selectOffset = GateModels.AREA_OFFSET * SCALE;

        var frame = Scaled(gateObject.Transform, "Frame", GateModels.Frame());
        gate.appearMeshes.Add(frame);
        gate.leftArea = Area(gate, "Left Area", -1f);
        gate.rightArea = Area(gate, "Right Area", 1f);
        gate.selectEffect = Marker(gateObject.Transform);
        // The marker fades out with the gate, so that no lit bar is left hanging over the route.
        gate.appearMeshes.Add(gate.selectEffect.SceneObject.GetComponent<MeshRenderer>()!);
        return module;
    }

    private static MeshRenderer Scaled(Transform parent, string name, Model model)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalScale = new Vector3(SCALE, SCALE, 1f);
        return model.AddRenderer(o);
    }

    private static SelectArea Area(Selector gate, string name, float side)
    {
        var o = SceneTemplates.Child(gate.Transform, name, new Vector3(side * GateModels.AREA_OFFSET * SCALE, 0f, 0f));
        o.Layer = GameLayers.GATE_AREA;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3((GateModels.AREA_OFFSET * 2f - 0.3f) * SCALE, (GateModels.HEIGHT - 0.6f) * SCALE, 1f);
        var plane = Scaled(o.Transform, "Plane", GateModels.Area());

        var area = o.AddComponent<SelectArea>();
        area.selector = gate;
        area.plane = plane;
        area.grayMaterial = ModelMaterials.GateArea;
        area.greenMaterial = GreenArea;
        area.redMaterial = RedArea;
        // The labels float just in front of the plane, on the side the fleet comes from.
        area.text = Label(o.Transform, "Value", UIFonts.Display, 2.1f, new Vector3(0f, 0.45f, -0.12f));
        area.iconText = Label(o.Transform, "Icon", UIFonts.Icons, 2.2f, new Vector3(0f, 0.45f, -0.12f));
        area.caption = Label(o.Transform, "Caption", UIFonts.Text, 0.55f, new Vector3(0f, -1.25f, -0.12f));
        return area;
    }

    private static TextLabel Label(Transform parent, string name, UIFont font, float size, Vector3 at)
    {
        var o = SceneTemplates.Child(parent, name, at);
        var label = o.AddComponent<TextLabel>();
        label.font = font;
        label.size = size;
        return label;
    }

    // A glowing bar under the chosen opening.
    private static Transform Marker(Transform parent)
    {
        var o = SceneObject.CreateTemplate("Selected");
        o.Transform.SetParent(parent, keepWorldPose: false);
        var b = new MeshBuilder();
        b.Color(Vector4.One).Box(new Vector3(0f, -GateModels.HEIGHT * SCALE * 0.5f + 0.3f, -0.3f), new Vector3(GateModels.AREA_OFFSET * 2f * SCALE - 0.6f, 0.18f, 0.18f));
        b.Box(new Vector3(0f, GateModels.HEIGHT * SCALE * 0.5f - 0.3f, -0.3f), new Vector3(GateModels.AREA_OFFSET * 2f * SCALE - 0.6f, 0.18f, 0.18f));
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Gate Marker");
        r.sharedMaterials.Add(MarkerMaterial);
        o.SetActive(false);
        return o.Transform;
    }

    private static Material? _green;
    private static Material? _red;
    private static Material? _marker;

    private static Material GreenArea => _green ??= ModelMaterials.CreateAreaMaterial("Gate Area Green", new Vector4(0.2f, 0.95f, 0.45f, 1f));

    private static Material RedArea => _red ??= ModelMaterials.CreateAreaMaterial("Gate Area Red", new Vector4(1f, 0.25f, 0.3f, 1f));

    private static Material MarkerMaterial => _marker ??= ModelMaterials.CreateAreaMaterial("Gate Marker", new Vector4(1f, 1f, 1f, 1f));
}
