using System.Numerics;
using System.Reflection;

namespace Halvora.Engine.Rendering;

/// <summary>
/// The engine's shader family. "Halvora/Lit" lights flat-shaded meshes (ambient, one directional light
/// with shadows, fog) and reads every property the content drives: "_Color" and "_SecondaryColor"
/// (tints of the main and secondary vertex colours), "_EmissiveColor" × "_EmissiveIntensity" (glow),
/// "_DamageValue" (0 intact .. 1 scorched with glowing cracks), "_DissolveValue" (1 whole .. 0 gone,
/// with a hot rim in "_DissolveEdgeColor"), "_Alpha" (opacity factor), "_Unlit" (1 = colour only, for
/// glows and projectiles), and the global sphere mask "_GLOBALMaskPosition"/"_GLOBALMaskRadius" that
/// lights up, in "_MaskColor", surfaces of materials whose "_MaskStrength" is above 0.
/// "Halvora/Particle" draws soft round billboards tinted by "_Color".
/// </summary>
public static class Shaders
{
    private static Shader? _lit;
    private static Shader? _particle;
    private static Shader? _shadow;

    public static Shader Lit => _lit ??= CreateLit();

    public static Shader Particle => _particle ??= new Shader("Halvora/Particle", Load("Particle.vert"), Load("Particle.frag"))
        .DeclareProperty("_Color", Vector4.One)
        .DeclareProperty("_Softness", 0.5f)
        .DeclareProperty("_NoFog", 0f);

    internal static Shader ShadowCaster => _shadow ??= new Shader("Halvora/ShadowCaster", Load("Shadow.vert"), Load("Shadow.frag"));

    /// <summary>A lit material with the given main colour (and the same secondary colour).</summary>
    public static Material CreateLitMaterial(string name, Vector4 color)
    {
        var m = new Material(Lit, name);
        m.SetColor("_Color", color);
        m.SetColor("_SecondaryColor", color);
        return m;
    }

    /// <summary>An unlit glowing material, drawn additively unless <paramref name="blend"/> says otherwise.</summary>
    public static Material CreateGlowMaterial(string name, Vector4 color, EBlendMode blend = EBlendMode.Additive)
    {
        var m = new Material(Lit, name) { BlendMode = blend, CastShadows = false };
        m.SetColor("_Color", color);
        m.SetColor("_SecondaryColor", color);
        m.SetFloat("_Unlit", 1f);
        return m;
    }

    private static Shader CreateLit() =>
        new Shader("Halvora/Lit", Load("Lit.vert"), Load("Lit.frag"))
            .DeclareProperty("_Color", Vector4.One)
            .DeclareProperty("_SecondaryColor", Vector4.One)
            .DeclareProperty("_EmissiveColor", new Vector4(0f, 0f, 0f, 1f))
            .DeclareProperty("_EmissiveIntensity", 0f)
            .DeclareProperty("_DamageValue", 0f)
            .DeclareProperty("_DissolveValue", 1f)
            .DeclareProperty("_DissolveEdgeColor", new Vector4(1f, 0.55f, 0.15f, 1f))
            .DeclareProperty("_Alpha", 1f)
            .DeclareProperty("_GLOBALMaskPosition", Vector4.Zero)
            .DeclareProperty("_GLOBALMaskRadius", 0f)
            .DeclareProperty("_MaskColor", new Vector4(0.3f, 0.8f, 1f, 1f))
            .DeclareProperty("_MaskStrength", 0f)
            .DeclareProperty("_Unlit", 0f);

    private static string Load(string file)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Halvora.Shaders." + file)
            ?? throw new InvalidOperationException("missing shader resource " + file);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
