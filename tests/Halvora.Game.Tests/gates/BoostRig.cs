/*
 * Builds the scene in which the boost tests run. The constructor sets up both managers and starts
 * them, hooks their change events into two lists with the game time of each, and equips a ship
 * prefab before the scene itself starts. Tests then take ships from the pool with `Ship`, switch
 * boosts on through the managers and read the result back with `Glow` and `ShieldOf`.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Tests.fleet;
using Halvora.Tests.presentation;

namespace Halvora.Tests.gates;

/// <summary>
/// The two boost managers on the coordinator's object, started as a run starts them, and player ships
/// that carry a two-slot renderer (hull and glow sub-mesh) with a <see cref="Shield"/>.
/// </summary>
internal sealed class BoostRig : IDisposable
{
    public static readonly Color DamageColor = new(1f, 0.4f, 0f);
    public static readonly Color ShieldColor = new(0f, 0.7f, 1f);

    public readonly FleetScene scene = new(1);
    public readonly DamageManager damage;
    public readonly ShieldManager shields;
    /// <summary>
    /// Both materials are shared by the ships' renderers and kept here so that a test can check
    /// that they were not written to.
    /// </summary>
    public readonly Material hull = SurfaceMaterials.Lit("Hull");
    public readonly Material glow = SurfaceMaterials.Glow("Glow");
    public readonly PlayerShip template;
    public readonly List<(string, float)> damageEvents = [];
    public readonly List<(string, float)> shieldEvents = [];

    public BoostRig()
    {
        var owner = scene.game.SceneObject;
        damage = owner.AddComponent<DamageManager>();
        damage.damageColor = DamageColor;
        damage.effectImage = Indicator("Damage Indicator");
        shields = owner.AddComponent<ShieldManager>();
        shields.shieldColor = ShieldColor;
        shields.effectImage = Indicator("Shield Indicator");
        damage.InitGame(scene.game);
        shields.InitGame(scene.game);
        damage.StartGame();
        shields.StartGame();
        // Attached after the managers have started, so the lists hold only what the test itself
        // sets off.
        damage.OnChanged += (v, c) => damageEvents.Add((v ? "start" : "end", Engine.Timing.Clock.Time));
        shields.OnChanged += (v, c) => shieldEvents.Add((v ? "start" : "end", Engine.Timing.Clock.Time));

        // Renderer and shield go onto the prefab before a ship is taken from it, so each ship
        // handed out has its own pair.
        template = FleetScene.Card(EShipScore.Light1, "shielded").Prefab;
        var renderer = template.SceneObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterials.Add(hull);
        renderer.sharedMaterials.Add(glow);
        var shield = template.SceneObject.AddComponent<Shield>();
        shield.renderers.Add(renderer);
        scene.Start();
    }

    public PlayerShip Ship()
    {
        // Taken straight from the pool and switched on by hand, so the ship flies without the
        // fleet manager having asked for it.
        var ship = Pool.Take(template);
        ship.SceneObject.SetActive(true);
        return ship;
    }

    public static Shield ShieldOf(PlayerShip ship) => ship.SceneObject.GetComponent<Shield>()!;

    /// <summary>The glow a ship shows: intensity and colour of what each slot of its renderer draws.</summary>
    public static (float Intensity, Vector4 Color)[] Glow(PlayerShip ship)
    {
        // Reads the materials in the slots at this moment, so a ship whose slots were given other
        // materials reports those and not the shared pair.
        var slots = ship.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterials;
        return slots.Select(m => (m.GetFloat(ShaderProperties.EmissiveIntensity), m.GetColor(ShaderProperties.EmissiveColor))).ToArray();
    }

    public void Dispose() => scene.Dispose();

    private static Image Indicator(string name)
    {
        var image = new SceneObject(name).AddComponent<Image>();
        image.fillAmount = 1f;
        return image;
    }
}
