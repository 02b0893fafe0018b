/*
 * Checks how stars are placed, recycled and faded around the field's transform. Make builds a
 * field with a sphere radius of 20 and a clip distance of 3. The tests then move the transform and
 * step frames, each of which handles one star, and read the outcome from Points.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Tests.presentation;

public sealed class StarFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until the particle system and the sizes are set, so that the field
    /// finds them in place when it is activated.
    /// </summary>
    private static StarField Make(int count = 10)
    {
        var o = new SceneObject("Stars");
        o.SetActive(false);
        var field = o.AddComponent<StarField>();
        field.ps = o.AddComponent<ParticleSystem>();
        field.ps.playOnEnable = false;
        field.starsCount = count;
        field.distance = 20f;
        field.starClipDistance = 3f;
        o.SetActive(true);
        return field;
    }

    [Fact]
    public void StarsStartInsideTheSphereAndInvisible()
    {
        var field = Make(50);
        foreach (var p in field.Points)
        {
            Assert.True(p.Position.Length() <= 20.0001f);
            Assert.Equal(0f, p.Color.W);
        }
    }

    [Fact]
    public void OneStarIsLookedAtPerFrameAndStarsLeftBehindReappearOnTheSurface()
    {
        var field = Make(4);
        field.Transform.Position = new Vector3(0f, 0f, 100f); // every star is now far outside
        _host.Step(); // the first frame looks at star 0
        Assert.Equal(20f, Vector3.Distance(field.Points[0].Position, field.Transform.Position), 3);
        Assert.Equal(1f, field.Points[0].Color.W);
        // Star 1 has not had its turn. It lies within 20 of the origin and the centre is now at
        // 100, so it is at least 80 away.
        Assert.True(Vector3.Distance(field.Points[1].Position, field.Transform.Position) > 60f);
        _host.Step(3);
        foreach (var p in field.Points)
        {
            Assert.Equal(20f, Vector3.Distance(p.Position, field.Transform.Position), 3);
        }
    }

    [Fact]
    public void StarAtHalfTheClipDistanceFadesToAQuarter()
    {
        var field = Make(1);
        // move the field so that its only star lies at half the clip distance from the centre
        var star = field.Points[0].Position;
        field.Transform.Position = star + new Vector3(1.5f, 0f, 0f);
        _host.Step();
        // The distance is 1.5 / 3 = 0.5 of the clip distance, squared 0.25. The alpha is held in
        // steps of 1/255, so 63.75 becomes 64, while the size keeps the plain 0.25.
        Assert.Equal(64f / 255f, field.Points[0].Color.W, 5);
        Assert.Equal(0.25f * field.starSize, field.Points[0].Size, 5);
    }

    [Fact]
    public void StarJustInsideTheSlackIsKeptAndOneFartherIsRecycled()
    {
        var field = Make(1);
        var star = field.Points[0].Position;
        // The limit is 5 % on the squared distance: 20 × √1.05 is about 20.494. At 20.484 the star
        // stays; at 20.544 it is moved. A field of one star looks at that star in every frame.
        field.Transform.Position = star + new Vector3(20f * MathF.Sqrt(1.05f) - 0.01f, 0f, 0f);
        _host.Step();
        Assert.Equal(star, field.Points[0].Position);
        field.Transform.Position = star + new Vector3(20f * MathF.Sqrt(1.05f) + 0.05f, 0f, 0f);
        _host.Step();
        Assert.NotEqual(star, field.Points[0].Position);
    }
}
