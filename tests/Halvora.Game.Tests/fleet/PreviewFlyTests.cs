/*
 * Runs the preview motion of a model for 600 frames, about 10 s of real time, with the time scale
 * at zero, and checks that it keeps moving and leaning within bounds.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.fleet;

public sealed class PreviewFlyTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f, seed: 5);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheModelDriftsInsideItsSphereAndLeansOnTheRealClockWhilePaused()
    {
        var stand = new SceneObject("Stand");
        // Away from the origin, so the radius check on the local position would not hold for a
        // motion around the world's origin.
        stand.Transform.Position = new Vector3(10f, 0f, 0f);
        var model = new SceneObject("Model");
        model.Transform.SetParent(stand.Transform, keepWorldPose: false);
        var fly = model.AddComponent<PreviewFly>();
        fly.flyRadius = 0.5f;
        _host.TimeScale = 0f;

        var positions = new HashSet<Vector3>();
        float largestLean = 0f;
        for (int i = 0; i < 600; i++)
        {
            _host.Step();
            positions.Add(model.Transform.LocalPosition);
            // The small margin allows for float rounding at the edge of the sphere.
            Assert.True(model.Transform.LocalPosition.Length() <= 0.5f + 1e-4f);
            largestLean = MathF.Max(largestLean, Rotation.Angle(Quaternion.Identity, model.Transform.LocalRotation));
        }
        Assert.True(positions.Count > 500, "the model stood still");
        Assert.InRange(largestLean, 0.5f, 30f * 1.5f);
    }
}
