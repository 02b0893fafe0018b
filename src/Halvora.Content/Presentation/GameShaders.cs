using System.Numerics;
using System.Reflection;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Presentation;

/// <summary>
/// The game's shaders: "Halvora/Lit" lights flat-shaded meshes (ambient, one directional light with
/// shadows, fog) and "Halvora/Particle" draws soft round billboards. Each declares the properties its
/// GLSL reads (<see cref="ShaderProperties"/>); the renderer binds them by those names.
/// </summary>
public static class GameShaders
{
    private static Shader? _lit;
    private static Shader? _particle;

    public static Shader Lit => _lit ??= ShaderProperties.DeclareSurface(new Shader("Halvora/Lit", Load("Lit.vert"), Load("Lit.frag")));

    public static Shader Particle => _particle ??= ShaderProperties.DeclareParticle(new Shader("Halvora/Particle", Load("Particle.vert"), Load("Particle.frag")));

    /// <summary>A lit material with the given main colour (and the same secondary colour).</summary>
    public static Material CreateLitMaterial(string name, Vector4 color)
    {
        var m = new Material(Lit, name);
        m.SetColor(ShaderProperties.Color, color);
        m.SetColor(ShaderProperties.SecondaryColor, color);
        return m;
    }

    /// <summary>An unlit glowing material, drawn additively unless <paramref name="blend"/> says otherwise.</summary>
    public static Material CreateGlowMaterial(string name, Vector4 color, EBlendMode blend = EBlendMode.Additive)
    {
        var m = CreateLitMaterial(name, color);
        m.BlendMode = blend;
        m.CastShadows = false;
        m.SetFloat(ShaderProperties.Unlit, 1f);
        return m;
    }

    /// <summary>The GLSL source of one of the game's shader files ("Lit.frag").</summary>
    internal static string Load(string file) => Shader.LoadSource(Assembly.GetExecutingAssembly(), "Halvora.Content.Shaders.", file);
}
