using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// The warm-up draws one material per shader, program variant and blend mode the materials may be drawn
/// with: each as authored and with every mix of the variants the game changes in play turned on, and no
/// state twice.
/// </summary>
public sealed class WarmUpPlanTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    // MELT changes in play (bit 0), SCORCH (bit 1) and TINT (bit 2) stay as authored.
    private readonly Shader _shader = new Shader("Tests/WarmUpPlan", "#version 330\nvoid main() {}\n", "#version 330\nvoid main() {}\n")
        .DeclareProperty("_Melt", 1f)
        .DeclareProperty("_Scorch", 0f)
        .DeclareProperty("_Burn", 0f)
        .DeclareVariant("MELT", "_Melt", changesInPlay: true)
        .DeclareVariant("SCORCH", "_Scorch")
        .DeclareVariant("BURN", "_Burn", changesInPlay: true);

    public void Dispose() => _host.Dispose();

    [Theory]
    // At rest: itself, then melting, burning and both.
    [InlineData(0f, EBlendMode.Opaque, "0 1 4 5")]
    // Scorched as authored: every key keeps the scorch bit.
    [InlineData(0.5f, EBlendMode.Opaque, "2 3 6 7")]
    [InlineData(0f, EBlendMode.Additive, "0 1 4 5")]
    public void EachMaterialComesAsAuthoredAndWithEveryMixOfTheChangingVariants(float scorch, EBlendMode blend, string keys)
    {
        _host.MakeCurrent();
        var m = new Material(_shader, "Hull") { BlendMode = blend };
        m.SetFloat("_Scorch", scorch);

        var plan = WarmUpPlan.For([m]);

        Assert.Equal(keys, string.Join(" ", plan.Select(e => e.Key)));
        Assert.Same(m, plan[0].Material);
        foreach (var e in plan)
        {
            // The material drawn needs exactly the program of its entry, and is drawn as the authored one;
            // only the authored one goes into the store's pictures.
            Assert.Equal(e.Key, _shader.VariantKey(e.Material));
            Assert.Equal(blend, e.Material.BlendMode);
            Assert.Equal(e.Material == m, e.Authored);
        }

        // The authored material is left as it was.
        Assert.Equal(scorch == 0f ? 0 : 2, _shader.VariantKey(m));
    }

    [Fact]
    public void MaterialsThatNeedTheSameProgramInTheSameBlendModeAreDrawnOnce()
    {
        _host.MakeCurrent();
        var hull = new Material(_shader, "Hull");
        var other = new Material(_shader, "Other Hull");
        var flare = new Material(_shader, "Flare") { BlendMode = EBlendMode.Additive };
        // A material already melting needs what a melting copy of the hull needs.
        var melting = new Material(_shader, "Melting");
        melting.SetFloat("_Melt", 0.3f);

        var plan = WarmUpPlan.For([hull, other, flare, melting]);

        Assert.Equal(8, plan.Count);
        Assert.Equal(plan.Count, plan.Select(e => (e.Key, e.Material.BlendMode)).Distinct().Count());
        Assert.DoesNotContain(plan, e => e.Material == other || e.Material == melting);
    }

    [Fact]
    public void ParticlesAreToldApartByTheCameraAxesTheirShaderReads()
    {
        var billboard = new Shader("Tests/WarmUpBillboard", "#version 330\nuniform vec3 cameraRight;\nvoid main() {}\n", "#version 330\nvoid main() {}\n");
        Assert.True(WarmUpPlan.DrawsParticles(billboard));
        Assert.False(WarmUpPlan.DrawsParticles(_shader));
    }

    [Fact]
    public void EveryMaterialMadeFromAShaderIsListedUntilItIsDestroyed()
    {
        _host.MakeCurrent();
        var before = Material.MadeCount;
        var made = new Material(_shader, "Listed");
        var copy = new Material(made);
        Assert.Equal(before + 1, Material.MadeCount);
        Assert.Contains(made, Material.Made());
        // A copy starts as its source and is not listed.
        Assert.DoesNotContain(copy, Material.Made());
        made.Destroy();
        Assert.DoesNotContain(made, Material.Made());
    }
}
