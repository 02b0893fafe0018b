using System.Numerics;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// Which version of a mesh a copy gets: the low-detail one beyond the switch distance times the copy's
/// largest scale, measured from the camera to the copy's bounds centre; the full one up to it.
/// </summary>
public sealed class MeshLowDetailTests
{
    private static readonly Mesh _full = new MeshBuilder().Box(new Vector3(0f, 0f, 1f), Vector3.One).Box(new Vector3(0f, 0f, -1f), Vector3.One).Build("Full");
    private static readonly Mesh _far = new MeshBuilder().Box(Vector3.Zero, new Vector3(1f, 1f, 3f)).Build("Far");

    static MeshLowDetailTests() => _full.SetLowDetail(_far, 10f);

    [Theory]
    [InlineData(1f, 9.9f, false)]
    [InlineData(1f, 10f, false)]
    [InlineData(1f, 10.1f, true)]
    [InlineData(2f, 19.9f, false)]
    [InlineData(2f, 20.1f, true)]
    [InlineData(0.5f, 5.1f, true)]
    [InlineData(1f, -30f, true)]
    public void TheFarVersionShowsBeyondTheDistanceTimesTheScale(float scale, float distance, bool far)
    {
        // The camera two units to the side: the distance counts to the copy's centre, in any direction.
        var camera = new Vector3(2f, 0f, 0f);
        var world = Matrix4x4.CreateScale(0.5f * scale, scale, 0.8f * scale) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0f, 0f) * Matrix4x4.CreateTranslation(camera + new Vector3(0f, 0f, distance));
        Assert.Same(far ? _far : _full, _full.ForView(world, camera));
    }

    [Fact]
    public void AMeshWithoutALowDetailVersionIsAlwaysDrawnInFull()
    {
        Assert.Same(_far, _far.ForView(Matrix4x4.CreateTranslation(0f, 0f, 1e6f), Vector3.Zero));
    }

    [Fact]
    public void TheLowDetailVersionNeedsTheSameSubMeshesAndADistanceAboveZero()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Mesh");
        var twoParts = new MeshBuilder().Box(Vector3.Zero, Vector3.One).SubMesh(1).Box(Vector3.One, Vector3.One).Build("Two parts");
        Assert.Throws<ArgumentException>(() => mesh.SetLowDetail(twoParts, 5f));
        Assert.Throws<ArgumentException>(() => mesh.SetLowDetail(mesh, 5f));
        Assert.Throws<ArgumentException>(() => mesh.SetLowDetail(_full, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetLowDetail(_far, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetLowDetail(_far, float.NaN));
        Assert.Null(mesh.LowDetail);
    }
}
