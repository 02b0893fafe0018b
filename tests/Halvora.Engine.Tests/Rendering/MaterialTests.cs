/*
 * Checks how a Material finds the value of a property its shader declares, how copying a material
 * works, and what a ParticleEmitter does without one. A lookup tries the material's own value,
 * then the global one, then the shader's default. Properties can be reached by name or by the id
 * that Shader.PropertyToId gives. Globals are set through a static method of Shader, after the
 * test has made its host current.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>The engine knows no property of its own: a shader declares whatever names its GLSL reads.</summary>
public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    private readonly Shader _shader = new Shader("Tests/Anything", "", "")
        .DeclareProperty("_Wobble", 0.25f)
        .DeclareProperty("_Tint", new Vector4(1f, 0f, 0f, 1f));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, false, 0.25f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, true, 0.75f)]
    [InlineData(true, false, 0.75f)]
    public void AValueIsTheMaterialsOwnElseTheGlobalElseTheShadersDefault(bool own, bool global, float expected)
    {
        _host.MakeCurrent();
        var m = new Material(_shader);
        if (global)
        {
            Shader.SetGlobalFloat("_Wobble", 0.5f);
        }

        if (own)
        {
            m.SetFloat("_Wobble", 0.75f);
        }

        Assert.Equal(expected, m.GetFloat("_Wobble"));
        Assert.Equal(own, m.HasOwnValue(Shader.PropertyToId("_Wobble")));
        // Clearing removes the material's own value alone: with both set the result goes from 0.75
        // to 0.5, and without a global to 0.25. Where there is no own value, the call changes
        // nothing.
        m.ClearValue(Shader.PropertyToId("_Wobble"));
        Assert.Equal(global ? 0.5f : 0.25f, m.GetFloat("_Wobble"));
    }

    [Fact]
    public void TheShaderListsItsPropertiesInOrderWithTheirKinds()
    {
        Assert.Equal(["_Wobble", "_Tint"], _shader.Properties.Select(Shader.IdToName));
        Assert.True(_shader.IsFloat(Shader.PropertyToId("_Wobble")));
        Assert.False(_shader.IsFloat(Shader.PropertyToId("_Tint")));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), new Material(_shader).GetColor("_Tint"));
        Assert.False(new Material(_shader).HasProperty("_Alpha"));
    }

    [Fact]
    public void ACopyStartsWithTheSourcesValuesAndThenGoesItsOwnWay()
    {
        var source = new Material(_shader, "Hull") { BlendMode = EBlendMode.Alpha, RenderOrder = 2 };
        source.SetFloat("_Wobble", 0.9f);
        var copy = new Material(source);
        // Set after copying, so storage shared by the two would show up as 0.1 in the source.
        copy.SetFloat("_Wobble", 0.1f);
        Assert.Equal(0.9f, source.GetFloat("_Wobble"));
        Assert.Equal(0.1f, copy.GetFloat("_Wobble"));
        Assert.Equal((EBlendMode.Alpha, 2), (copy.BlendMode, copy.RenderOrder));
    }

    [Fact]
    public void AnEmitterWithoutAMaterialDrawsNothingAndSaysSoWhenAsked()
    {
        var emitter = new ParticleEmitter(8, new ParticleSettings()) { Density = 1f };
        // Four particles are emitted first, so that the empty queue below is down to the missing
        // material.
        emitter.Emit(4);
        var queue = new DrawQueue();
        emitter.Submit(queue);
        Assert.Equal(0, queue.Particles.Length);
        Assert.Throws<InvalidOperationException>(() => emitter.Material);
        emitter.Material = new Material(_shader);
        // The queue needs no clearing, as the first Submit added nothing to it.
        emitter.Submit(queue);
        // The emitter goes in as one entry for its four particles, not as one entry per particle.
        Assert.Equal(1, queue.Particles.Length);
    }
}
