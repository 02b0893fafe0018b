using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Tests.presentation;

/// <summary>
/// Materials of a shader that declares the game's surface properties, as the content's lit shader does;
/// its GLSL is left empty because the headless host draws nothing.
/// </summary>
internal static class SurfaceMaterials
{
    private static readonly Shader _surface = ShaderProperties.DeclareSurface(new Shader("Tests/Surface", "", ""));

    public static Material Lit(string name)
    {
        var m = new Material(_surface, name);
        m.SetColor(ShaderProperties.Color, Vector4.One);
        m.SetColor(ShaderProperties.SecondaryColor, Vector4.One);
        return m;
    }

    public static Material Glow(string name)
    {
        var m = Lit(name);
        m.BlendMode = EBlendMode.Additive;
        m.CastShadows = false;
        m.SetFloat(ShaderProperties.Unlit, 1f);
        return m;
    }
}
