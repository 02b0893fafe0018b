using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Tests.Rendering;

public class ViewVolumeTests
{
    // A camera at the origin looking along +Z, 60° vertical, square, 0.1..100.
    private static readonly ViewVolume _view = new(Projection.Perspective(60f, 1f, 0.1f, 100f));

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    [InlineData(0f, 0f, -0.3f, 0.5f, true)] // straddles the near plane
    [InlineData(0f, 0f, 150f, 1f, false)] // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)] // reaches back over it
    [InlineData(20f, 0f, 10f, 1f, false)] // far off to the side
    [InlineData(6.2f, 0f, 10f, 1f, true)] // just over the edge (tan 30° × 10 ≈ 5.77)
    [InlineData(0f, 7.5f, 10f, 1f, false)] // above, clear of the top plane
    public void SphereShowsUnlessWhollyOutsideOnePlane(float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, _view.Intersects(new Vector3(x, y, z), radius));
    }

    // Wholly inside: what the driver draws without clipping. The right plane at z = 10 lies at x ≈ 5.77,
    // its normal 30° off the x axis: a sphere of 0.5 clears it up to x ≈ 5.19.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(5f, 0f, 10f, 0.5f, true)] // near the side, clear of it
    [InlineData(5.3f, 0f, 10f, 0.5f, false)] // its edge over the side
    [InlineData(0f, 0f, 0.5f, 0.5f, false)] // touches the near plane
    [InlineData(0f, 0f, 99.7f, 0.5f, false)] // reaches over the far plane
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    public void SphereIsWhollyInsideOnlyClearOfEveryPlane(float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, _view.Contains(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void MeshBoundsFollowTheCopysPlaceAndScale()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(1f, 1f, 1f)).Build("Box");
        Assert.True(_view.Intersects(mesh, Matrix4x4.CreateTranslation(0f, 0f, 10f)));
        Assert.False(_view.Intersects(mesh, Matrix4x4.CreateTranslation(12f, 0f, 10f)));
        // Scaled up twelvefold the same copy reaches into view again.
        Assert.True(_view.Intersects(mesh, Matrix4x4.CreateScale(12f) * Matrix4x4.CreateTranslation(12f, 0f, 10f)));
        Assert.True(_view.Intersects(mesh, Matrix4x4.CreateTranslation(0f, 0f, 10f), out var inside) && inside);
        // Stretched along x only, its bounds reach over the sides: it shows, though not wholly inside.
        Assert.True(_view.Intersects(mesh, Matrix4x4.CreateScale(12f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 10f), out inside));
        Assert.False(inside);
    }

    [Fact]
    public void OrthographicBoxOfTheLightCullsOutsideItsSides()
    {
        var light = new ViewVolume(Projection.Orthographic(10f, 10f, 0f, 40f));
        Assert.True(light.Intersects(new Vector3(4f, -4f, 20f), 0.5f));
        Assert.False(light.Intersects(new Vector3(6f, 0f, 20f), 0.5f));
        Assert.False(light.Intersects(new Vector3(0f, 0f, 41f), 0.5f));
    }
}
