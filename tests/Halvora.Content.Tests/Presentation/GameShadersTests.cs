/*
 * Holds the game's shader declarations to their GLSL source and checks the starting values of the
 * materials built on them. The source is read as text: a regular expression collects the material
 * uniforms with their types, and these are compared with the properties the Shader object
 * declares. The material tests then read values back from freshly created lit and glow materials.
 */
using System.Text.RegularExpressions;
using Halvora.Content.Presentation;
using Halvora.Engine.Rendering;

namespace Halvora.Content.Tests.Presentation;

public partial class GameShadersTests
{
    // Material properties are the underscored uniforms; the renderer's frame uniforms are lower-case.
    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(_\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex MaterialUniform();

    public static TheoryData<string, string, string> Programs => new()
    {
        { "Halvora/Lit", "Lit.vert", "Lit.frag" },
        { "Halvora/Particle", "Particle.vert", "Particle.frag" },
    };

    /// <summary>
    /// Every name other than "Halvora/Lit" gives the particle shader, so a third program needs a
    /// case here as well as a row in Programs.
    /// </summary>
    private static Shader ByName(string name) => name == "Halvora/Lit" ? GameShaders.Lit : GameShaders.Particle;

    /// <summary>
    /// The renderer binds exactly the declared properties by name, as a float or a vec4: a uniform the
    /// declaration misses stays at zero on the GPU, and a misspelt or mistyped one is silently not set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Programs))]
    public void TheDeclaredPropertiesAreTheMaterialUniformsOfTheSourceWithTheirTypes(string shader, string vertex, string fragment)
    {
        var s = ByName(shader);
        var uniforms = new Dictionary<string, string>();
        foreach (var file in new[] { vertex, fragment })
        {
            foreach (Match m in MaterialUniform().Matches(GameShaders.Load(file)))
            {
                // Assigned by key because both stages may declare the same uniform, where Add
                // would throw. The fragment file is read last, so its type is the one kept.
                uniforms[m.Groups[2].Value] = m.Groups[1].Value;
            }
        }

        var declared = s.Properties.Select(Shader.IdToName).ToHashSet();
        // Both sides are sorted, so order is ignored, while a name missing from either side fails.
        Assert.Equal(uniforms.Keys.Order(), declared.Order());
        foreach (var id in s.Properties)
        {
            // A uniform of a third type, such as vec3, fails here whatever the declaration says.
            Assert.Equal(s.IsFloat(id) ? "float" : "vec4", uniforms[Shader.IdToName(id)]);
        }
    }

    [Theory]
    [InlineData(ShaderProperties.DISSOLVE_VALUE, 1f)]
    [InlineData(ShaderProperties.ALPHA, 1f)]
    [InlineData(ShaderProperties.DAMAGE_VALUE, 0f)]
    [InlineData(ShaderProperties.EMISSIVE_INTENSITY, 0f)]
    [InlineData(ShaderProperties.UNLIT, 0f)]
    [InlineData(ShaderProperties.MASK_STRENGTH, 0f)]
    public void AFreshLitMaterialIsWholeOpaqueAndUndamaged(string property, float expected)
    {
        Assert.Equal(expected, GameShaders.CreateLitMaterial("Fresh", System.Numerics.Vector4.One).GetFloat(property));
    }

    [Fact]
    public void AGlowMaterialIsUnlitCastsNoShadowAndAddsItsLight()
    {
        var glow = GameShaders.CreateGlowMaterial("Glow", new System.Numerics.Vector4(1f, 0.5f, 0f, 1f));
        Assert.Equal(1f, glow.GetFloat(ShaderProperties.Unlit));
        Assert.False(glow.CastShadows);
        Assert.Equal(EBlendMode.Additive, glow.BlendMode);
        // Compares the two colours with each other and not with the colour passed in, so it holds
        // even if the factory scales that colour.
        Assert.Equal(glow.GetColor(ShaderProperties.Color), glow.GetColor(ShaderProperties.SecondaryColor));
    }
}
