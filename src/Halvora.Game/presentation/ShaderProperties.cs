using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora;

/// <summary>
/// The names of the material properties the game's shaders read and the game drives, their ids, and the
/// values a material shows until something sets them. The surface shader reads the two tints of the
/// vertex colours, a glow (emissive colour × intensity), damage (0 intact .. 1 scorched with glowing
/// cracks), dissolve (1 whole .. 0 gone, with a hot rim), an opacity factor, "unlit" (1 = colour only, for
/// glows and projectiles) and the run's global sphere mask that lights up, in the mask colour, surfaces
/// whose mask strength is above 0. The particle shader draws soft round billboards tinted by the main colour.
/// </summary>
public static class ShaderProperties
{
    public const string COLOR = "_Color";
    public const string SECONDARY_COLOR = "_SecondaryColor";
    public const string EMISSIVE_COLOR = "_EmissiveColor";
    public const string EMISSIVE_INTENSITY = "_EmissiveIntensity";
    public const string DAMAGE_VALUE = "_DamageValue";
    public const string DISSOLVE_VALUE = "_DissolveValue";
    public const string DISSOLVE_EDGE_COLOR = "_DissolveEdgeColor";
    public const string ALPHA = "_Alpha";
    /// <summary>0 lit; any other value (1) shows the albedo alone, without light, shadow or glow.</summary>
    public const string UNLIT = "_Unlit";
    public const string MASK_POSITION = "_GLOBALMaskPosition";
    public const string MASK_RADIUS = "_GLOBALMaskRadius";
    public const string MASK_COLOR = "_MaskColor";
    public const string MASK_STRENGTH = "_MaskStrength";

    /// <summary>0 hard-edged .. 1 a soft halo (particles).</summary>
    public const string SOFTNESS = "_Softness";

    /// <summary>1 for sky particles far beyond the fog, which must stay visible.</summary>
    public const string NO_FOG = "_NoFog";

    public static readonly int Color = Shader.PropertyToId(COLOR);
    public static readonly int SecondaryColor = Shader.PropertyToId(SECONDARY_COLOR);
    public static readonly int EmissiveColor = Shader.PropertyToId(EMISSIVE_COLOR);
    public static readonly int EmissiveIntensity = Shader.PropertyToId(EMISSIVE_INTENSITY);
    public static readonly int DamageValue = Shader.PropertyToId(DAMAGE_VALUE);
    public static readonly int DissolveValue = Shader.PropertyToId(DISSOLVE_VALUE);
    public static readonly int Alpha = Shader.PropertyToId(ALPHA);
    public static readonly int Unlit = Shader.PropertyToId(UNLIT);
    public static readonly int MaskPosition = Shader.PropertyToId(MASK_POSITION);
    public static readonly int MaskRadius = Shader.PropertyToId(MASK_RADIUS);
    public static readonly int MaskColor = Shader.PropertyToId(MASK_COLOR);
    public static readonly int MaskStrength = Shader.PropertyToId(MASK_STRENGTH);
    public static readonly int Softness = Shader.PropertyToId(SOFTNESS);
    public static readonly int NoFog = Shader.PropertyToId(NO_FOG);

    /// <summary>Declares on <paramref name="shader"/> every property of the surface shader, with its resting value.</summary>
    public static Shader DeclareSurface(Shader shader) =>
        shader
            .DeclareProperty(COLOR, Vector4.One)
            .DeclareProperty(SECONDARY_COLOR, Vector4.One)
            .DeclareProperty(EMISSIVE_COLOR, new Vector4(0f, 0f, 0f, 1f))
            .DeclareProperty(EMISSIVE_INTENSITY, 0f)
            .DeclareProperty(DAMAGE_VALUE, 0f)
            .DeclareProperty(DISSOLVE_VALUE, 1f)
            .DeclareProperty(DISSOLVE_EDGE_COLOR, new Vector4(1f, 0.55f, 0.15f, 1f))
            .DeclareProperty(ALPHA, 1f)
            .DeclareProperty(MASK_POSITION, Vector4.Zero)
            .DeclareProperty(MASK_RADIUS, 0f)
            .DeclareProperty(MASK_COLOR, new Vector4(0.3f, 0.8f, 1f, 1f))
            .DeclareProperty(MASK_STRENGTH, 0f)
            .DeclareProperty(UNLIT, 0f)
            .DeclareVariant("DISSOLVE", DISSOLVE_VALUE, changesInPlay: true)
            .DeclareVariant("DAMAGE", DAMAGE_VALUE, changesInPlay: true)
            .DeclareVariant("MASK", MASK_STRENGTH)
            .DeclareVariant("UNLIT", UNLIT);

    /// <summary>Declares on <paramref name="shader"/> every property of the particle shader, with its resting value.</summary>
    public static Shader DeclareParticle(Shader shader) =>
        shader
            .DeclareProperty(COLOR, Vector4.One)
            .DeclareProperty(SOFTNESS, 0.5f)
            .DeclareProperty(NO_FOG, 0f);
}
