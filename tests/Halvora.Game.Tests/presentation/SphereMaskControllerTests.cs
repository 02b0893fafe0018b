/*
 * Checks the radius and centre that the mask controller publishes as global shader values.
 * StartGame begins the growth from 0, game time carries it on, and the tests read the outcome back
 * from the shader globals. Those are static, so Dispose clears them before the next test.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Tests.presentation;

public sealed class SphereMaskControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 50f);

    public void Dispose()
    {
        Shader.ClearGlobals();
        _host.Dispose();
    }

    private static float Radius => Shader.GetGlobalFloat(ShaderProperties.MASK_RADIUS);

    private static SphereMaskController NewMask(float appearTime, float radius)
    {
        var mask = new SceneObject("Mask").AddComponent<SphereMaskController>();
        mask.appearTime = appearTime;
        mask.radius = radius;
        return mask;
    }

    [Fact]
    public void AfterHalfItsAppearTimeTheRadiusIsAQuarter()
    {
        var mask = NewMask(2f, 8f);
        mask.StartGame();
        Assert.Equal(0f, Radius);
        _host.AdvanceGameTime(1f);
        // The growth is quadratic: 8 × (1 / 2)² = 2. After 2.1 s the appear time of 2 s is over
        // and the radius stays at exactly 8.
        Assert.Equal(2f, Radius, 2);
        _host.AdvanceGameTime(1.1f);
        Assert.Equal(8f, Radius);
    }

    [Fact]
    public void TheGrowthStandsStillWhileTheGameIsFrozen()
    {
        var mask = NewMask(2f, 8f);
        mask.StartGame();
        _host.AdvanceGameTime(0.5f);
        float before = Radius;
        _host.TimeScale = 0f;
        // Three real seconds would more than cover the 1.5 s of growth still missing, so an
        // unchanged radius shows that only game time counts.
        _host.AdvanceRealTime(3f);
        Assert.Equal(before, Radius);
        _host.TimeScale = 1f;
        _host.AdvanceGameTime(2f);
        Assert.Equal(8f, Radius);
    }

    /// <summary>
    /// With an appear time of zero, the elapsed fraction at the start would be 0 / 0, which is not
    /// a number; zero and negative times therefore have to give the full radius directly.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoAppearTimeMeansFullSizeAtOnce(float appearTime)
    {
        var mask = NewMask(appearTime, 8f);
        Assert.Equal(8f, mask.RadiusAt(0f));
        mask.StartGame();
        _host.Step(2);
        Assert.Equal(8f, Radius);
        Assert.True(float.IsFinite(Radius));
    }

    [Fact]
    public void TheCentreHangsOneUnitBehindTheTrackerAndFollowsIt()
    {
        var trackerObject = new SceneObject("Tracker");
        var mask = NewMask(2f, 8f);
        trackerObject.Transform.Position = new System.Numerics.Vector3(3f, 0f, 10f);
        mask.Transform.SetParent(trackerObject.Transform, keepWorldPose: false);
        // The offset is local to the tracker, so a tracker at z = 10 puts the centre at 9, and one
        // at 30 puts it at 29. The published w component is 0.
        mask.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -1f);
        _host.Step();
        Assert.Equal(new System.Numerics.Vector4(3f, 0f, 9f, 0f), Shader.GetGlobalVector(ShaderProperties.MASK_POSITION));
        trackerObject.Transform.Position = new System.Numerics.Vector3(3f, 0f, 30f);
        _host.Step();
        Assert.Equal(29f, Shader.GetGlobalVector(ShaderProperties.MASK_POSITION).Z, 4);
    }
}
