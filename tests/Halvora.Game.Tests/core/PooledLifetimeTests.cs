/*
 * Checks that a pooled instance carrying PooledLifetime goes back to its pool by itself once its
 * lifetime has passed. MakePool puts the component on the template and builds the pool, Launch
 * takes and activates an instance, and the host then advances the clock by known amounts. The
 * countdown starts at activation, follows game time and ends with an early release.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.core;

public sealed class PooledLifetimeTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so the advances used below add up
    /// without rounding and fall on whole frames.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    private sealed class Spark : Component
    {
    }

    /// <summary>
    /// The lifetime goes onto the template before the pool exists, so the copies are made with it.
    /// The default of 1 s lasts four frames.
    /// </summary>
    private static (Spark Template, PrefabPool Pool) MakePool(float lifetime = 1f)
    {
        var template = SceneObject.CreateTemplate("Spark").AddComponent<Spark>();
        template.SceneObject.AddComponent<PooledLifetime>().lifetime = lifetime;
        return (template, Pool.GetPrefabPool(template));
    }

    private static Spark Launch(Spark template)
    {
        var spark = Pool.Take(template);
        spark.SetActive(true);
        return spark;
    }

    [Fact]
    public void AnActivatedInstanceReturnsAfterItsLifetimeOfGameTime()
    {
        var (template, pool) = MakePool();
        // Half a second passes before the launch. A countdown measured from the start of the clock
        // would end 0.5 s into the flight and fail the check at 0.75 s.
        _host.Step(2);
        var spark = Launch(template);
        _host.AdvanceGameTime(0.75f);
        Assert.True(spark.SceneObject.ActiveSelf);
        _host.AdvanceGameTime(0.25f);
        Assert.False(spark.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.ParkedCount);
        Assert.Same(spark, Pool.Take(template));
    }

    [Fact]
    public void AtTimeScaleZeroTheInstanceStaysOut()
    {
        var (template, _) = MakePool();
        var spark = Launch(template);
        _host.TimeScale = 0f;
        // Five real seconds exceed the 1 s lifetime, yet game time gains nothing, so the instance
        // has to stay out.
        _host.AdvanceRealTime(5f);
        Assert.True(spark.SceneObject.ActiveSelf);
        _host.TimeScale = 1f;
        _host.AdvanceGameTime(1f);
        Assert.False(spark.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnEarlyReleaseEndsTheCountdownAndTheNextActivationStartsAFullOne()
    {
        var (template, pool) = MakePool();
        var spark = Launch(template);
        _host.AdvanceGameTime(0.5f);
        spark.Release();
        _host.AdvanceGameTime(0.25f);
        // It must be the same object again; otherwise a countdown left over from the first flight
        // could not touch it and the test would prove nothing.
        Assert.Same(spark, Launch(template));

        // The first countdown would have ended at 1 s; the new one runs until 1.75 s.
        _host.AdvanceGameTime(0.75f);
        Assert.True(spark.SceneObject.ActiveSelf);
        _host.AdvanceGameTime(0.25f);
        Assert.False(spark.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.ParkedCount);
    }

    [Fact]
    public void SetLifetimeAppliesFromTheNextActivation()
    {
        var (template, _) = MakePool();
        var spark = Launch(template);
        // The countdown already running keeps its 1 s. The new value counts from the second
        // flight, which is still out at 1.75 s and back at 2 s.
        spark.GetComponent<PooledLifetime>()!.SetLifetime(2f);
        _host.AdvanceGameTime(1f);
        Assert.False(spark.SceneObject.ActiveSelf);

        Launch(template);
        _host.AdvanceGameTime(1.75f);
        Assert.True(spark.SceneObject.ActiveSelf);
        _host.AdvanceGameTime(0.25f);
        Assert.False(spark.SceneObject.ActiveSelf);
    }
}
