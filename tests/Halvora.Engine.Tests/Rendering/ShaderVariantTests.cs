/*
 * Checks how a shader's variants turn into a key and how a key turns into #define lines in the
 * source. The shared shader ties one variant to each of three properties, and their bits follow
 * the order of declaration: MELT 1, SCORCH 2, TINT 4. The key tests set values on materials or
 * globally and read VariantKey, after making the host current. The text tests pass keys to
 * ShaderVariants.Defines and sources to GpuProgram.WithDefines.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// A material at rest is drawn with the program that leaves out the code its resting values do not
/// need; one that moves a property away from its default must get the program with that code.
/// </summary>
public sealed class ShaderVariantTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    /// <summary>
    /// Each property is declared before the variant that names it, since DeclareVariant throws for
    /// an unknown one. Reordering the variants would move their bits and break the expected keys
    /// below.
    /// </summary>
    private readonly Shader _shader = new Shader("Tests/Variants", "#version 330\nvoid main() {}\n", "#version 330\nvoid main() {}\n")
        .DeclareProperty("_Melt", 1f)
        .DeclareProperty("_Scorch", 0f)
        .DeclareProperty("_Tint", new Vector4(1f, 1f, 1f, 1f))
        .DeclareVariant("MELT", "_Melt")
        .DeclareVariant("SCORCH", "_Scorch")
        .DeclareVariant("TINT", "_Tint");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 0f, 1f, 0)]
    [InlineData(0.9999f, 0f, 1f, 1)] // any step away from rest needs the code, however small
    [InlineData(0f, 0f, 1f, 1)]
    [InlineData(1f, 0.2f, 1f, 2)]
    [InlineData(1f, 0f, 0.5f, 4)]
    [InlineData(0.5f, 1f, 0f, 7)]
    public void TheKeyHasABitForEveryPropertyAwayFromItsDefault(float melt, float scorch, float tintGreen, int expected)
    {
        _host.MakeCurrent();
        var m = new Material(_shader);
        m.SetFloat("_Melt", melt);
        m.SetFloat("_Scorch", scorch);
        // Only green varies, so the 0.5 case shows that one component off its default sets the
        // whole bit, 4.
        m.SetColor("_Tint", new Vector4(1f, tintGreen, 1f, 1f));
        Assert.Equal(expected, _shader.VariantKey(m));
    }

    [Fact]
    public void AGlobalValueAwayFromTheDefaultCountsForMaterialsThatInheritIt()
    {
        _host.MakeCurrent();
        var inherits = new Material(_shader);
        var own = new Material(_shader);
        // Setting the default value still makes it the material's own, so the global 0.4 does not
        // reach this material and its key stays 0.
        own.SetFloat("_Scorch", 0f);
        Shader.SetGlobalFloat("_Scorch", 0.4f);
        Assert.Equal(2, _shader.VariantKey(inherits));
        Assert.Equal(0, _shader.VariantKey(own));
    }

    [Theory]
    [InlineData("MISSING", "_NotDeclared")]
    [InlineData("SHADOWS", "_Melt")]
    [InlineData("SOFT_SHADOWS", "_Melt")]
    [InlineData("FOG", "_Melt")]
    [InlineData("MERGED", "_Melt")]
    [InlineData(" ", "_Melt")]
    public void AVariantNeedsADeclaredPropertyAndANameOfItsOwn(string define, string property)
    {
        var s = new Shader("Tests/BadVariant", "", "").DeclareProperty("_Melt", 1f);
        Assert.Throws<ArgumentException>(() => s.DeclareVariant(define, property));
        // The refusal must come before anything is added to the list.
        Assert.Empty(s.Variants);
    }

    [Fact]
    public void MoreVariantsThanTheKeyHoldsAreRefused()
    {
        var s = new Shader("Tests/ManyVariants", "", "");
        for (var i = 0; i < Shader.MAX_VARIANTS; i++)
        {
            s.DeclareProperty("_P" + i, 0f).DeclareVariant("P" + i, "_P" + i);
        }

        // Declared so that only the full key can cause the refusal, not a missing property.
        s.DeclareProperty("_Extra", 0f);
        Assert.Throws<InvalidOperationException>(() => s.DeclareVariant("EXTRA", "_Extra"));
    }

    /// <summary>
    /// Key 5 is 1 + 4, so MELT and TINT appear and SCORCH is skipped; the shader's own defines come
    /// before the renderer's.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "#define MELT\n")]
    [InlineData(5, "#define MELT\n#define TINT\n")]
    [InlineData(ShaderVariants.SHADOWS | ShaderVariants.SOFT_SHADOWS, "#define SHADOWS\n#define SOFT_SHADOWS\n")]
    [InlineData(2 | ShaderVariants.FOG, "#define SCORCH\n#define FOG\n")]
    [InlineData(1 | ShaderVariants.MERGED, "#define MELT\n#define MERGED\n")]
    public void AKeyStandsForItsDefines(int key, string defines)
    {
        Assert.Equal(defines, ShaderVariants.Defines(_shader, key));
    }

    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define A\nvoid main() {}\n")]
    [InlineData("#version 330\r\nvoid main() {}\n", "#version 330\r\n#define A\nvoid main() {}\n")]
    [InlineData("#version 330", "#version 330\n#define A\n")]
    [InlineData("void main() {}\n", "#define A\nvoid main() {}\n")]
    public void DefinesGoRightAfterTheVersionLine(string source, string expected)
    {
        Assert.Equal(expected, GpuProgram.WithDefines(source, "#define A\n"));
        // With nothing to insert the source comes back unchanged, even without a final line break.
        Assert.Equal(source, GpuProgram.WithDefines(source, ""));
    }
}
