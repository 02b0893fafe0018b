using System.Numerics;
using Halvora.Content.Presentation;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Models;

/// <summary>
/// The shared materials of the models, made once. Hull materials are lit with white tints, so the
/// vertex colours show as authored and a renderer's own copy can glow ("_EmissiveColor") or take
/// damage; glow materials are unlit; flares and bolts add their light to the screen.
/// </summary>
public static class ModelMaterials
{
    private static Material? _swarmHull;
    private static Material? _swarmGlow;
    private static Material? _swarmFlare;
    private static Material? _enemyHull;
    private static Material? _enemyGlow;
    private static Material? _stationMetal;
    private static Material? _accentCyan;
    private static Material? _accentAmber;
    private static Material? _accentMagenta;
    private static Material? _playerBolt;
    private static Material? _enemyBolt;
    private static Material? _gateFrame;
    private static Material? _gateLights;
    private static Material? _gateArea;

    public static Material SwarmHull => _swarmHull ??= GameShaders.CreateLitMaterial("Swarm Hull", Vector4.One);

    public static Material SwarmGlow => _swarmGlow ??= GameShaders.CreateGlowMaterial("Swarm Engines", Vector4.One, EBlendMode.Opaque);

    public static Material SwarmFlare => _swarmFlare ??= Flare("Swarm Exhaust");

    public static Material EnemyHull => _enemyHull ??= GameShaders.CreateLitMaterial("Opposition Hull", Vector4.One);

    public static Material EnemyGlow => _enemyGlow ??= GameShaders.CreateGlowMaterial("Opposition Vents", Vector4.One, EBlendMode.Opaque);

    public static Material StationMetal => _stationMetal ??= MaskLit(GameShaders.CreateLitMaterial("Station Metal", Vector4.One));

    public static Material PlayerBolt => _playerBolt ??= Flare("Player Bolt");

    public static Material EnemyBolt => _enemyBolt ??= Flare("Enemy Bolt");

    /// <summary>The gate frame; alpha-blended so the gate can fade through "_Alpha".</summary>
    public static Material GateFrame => _gateFrame ??= Fading(GameShaders.CreateLitMaterial("Gate Frame", Vector4.One));

    public static Material GateLights => _gateLights ??= Fading(GameShaders.CreateGlowMaterial("Gate Lights", Palette.AccentCyan, EBlendMode.Alpha));

    /// <summary>The neutral (grey) choice plane; the coloured ones come from <see cref="CreateAreaMaterial"/>.</summary>
    public static Material GateArea => _gateArea ??= CreateAreaMaterial("Gate Area Gray", new Vector4(0.55f, 0.6f, 0.7f, 1f));

    /// <summary>The unlit light-strip material of a station accent colour.</summary>
    public static Material Accent(EAccent accent) => accent switch
    {
        EAccent.Amber => _accentAmber ??= GameShaders.CreateGlowMaterial("Accent Amber", Palette.AccentAmber, EBlendMode.Opaque),
        EAccent.Magenta => _accentMagenta ??= GameShaders.CreateGlowMaterial("Accent Magenta", Palette.AccentMagenta, EBlendMode.Opaque),
        _ => _accentCyan ??= GameShaders.CreateGlowMaterial("Accent Cyan", Palette.AccentCyan, EBlendMode.Opaque),
    };

    /// <summary>A translucent, unlit choice-plane material of the given colour (fades through "_Alpha").</summary>
    public static Material CreateAreaMaterial(string name, Vector4 color)
    {
        // The plane's own translucency sits in the colour's alpha, so fading "_Alpha" to 1 keeps it.
        var m = GameShaders.CreateGlowMaterial(name, new Vector4(color.X, color.Y, color.Z, 0.45f), EBlendMode.Alpha);
        m.DoubleSided = true;
        return Fading(m);
    }

    private static Material Flare(string name) => GameShaders.CreateGlowMaterial(name, Vector4.One);

    private static Material Fading(Material m)
    {
        m.BlendMode = EBlendMode.Alpha;
        m.CastShadows = false;
        return m;
    }

    /// <summary>The station's decks light up in a cyan pool inside the run's sphere mask, around the swarm.</summary>
    private static Material MaskLit(Material material)
    {
        material.SetFloat(ShaderProperties.MaskStrength, 0.2f);
        material.SetColor(ShaderProperties.MaskColor, new Vector4(0.25f, 0.75f, 1f, 1f));
        return material;
    }
}
