/*
 * Checks how layer names become layer numbers and bit masks, and how collisions between pairs of
 * layers are switched. The layer table is static, so the constructor resets it and names layers 8,
 * 9 and 31 before each test case, and Dispose resets it again so that renames and switched pairs
 * do not reach later tests.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;

namespace Halvora.Engine.Tests.Physics;

public sealed class LayerMaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LayerMaskTests()
    {
        PhysicsLayers.Reset();
        PhysicsLayers.SetName(8, "Player");
        PhysicsLayers.SetName(9, "Enemy");
        PhysicsLayers.SetName(31, "Last");
    }

    public void Dispose()
    {
        PhysicsLayers.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Layer n contributes bit 1 &lt;&lt; n, and a name that matches no layer exactly, case
    /// included, adds nothing. Layer 31 lands on the sign bit, hence int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "Default" }, 1)]
    [InlineData(new[] { "Player" }, 1 << 8)]
    [InlineData(new[] { "Player", "Enemy" }, (1 << 8) | (1 << 9))]
    [InlineData(new[] { "Enemy", "Nobody" }, 1 << 9)]
    [InlineData(new[] { "Last" }, int.MinValue)]
    [InlineData(new[] { "player" }, 0)]
    public void GetMaskSetsTheBitsOfNamedLayers(string[] names, int expected)
    {
        Assert.Equal(expected, LayerMask.GetMask(names).Value);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Player", 8)]
    [InlineData("Last", 31)]
    [InlineData("Nobody", -1)]
    [InlineData("", -1)]
    public void NameToLayerFindsTheLayer(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
    }

    [Fact]
    public void MaskContainsOnlyItsLayers()
    {
        var mask = LayerMask.GetMask("Player", "Last");
        Assert.True(mask.Contains(8));
        Assert.True(mask.Contains(31));
        Assert.False(mask.Contains(9));
        // C# shifts use the count modulo 32, so a bare 1 << -1 would be bit 31, which this mask
        // has set; the range must be checked first.
        Assert.False(mask.Contains(-1));
        Assert.False(mask.Contains(32));
    }

    [Fact]
    public void NamesAreUniqueAndLayersInRange()
    {
        Assert.Throws<ArgumentException>(() => PhysicsLayers.SetName(10, "Player"));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsLayers.SetName(32, "Beyond"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayer(-1));
        PhysicsLayers.SetName(8, "Ships");
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
        Assert.Equal("Ships", LayerMask.LayerToName(8));
    }

    [Fact]
    public void CollisionMatrixIsSymmetric()
    {
        PhysicsLayers.SetCollision(8, 9, false);
        Assert.False(PhysicsLayers.GetCollision(9, 8));
        Assert.True(PhysicsLayers.GetCollision(8, 8));
        // Only bit 9 is cleared; the other layers still collide, named or not.
        Assert.Equal(~(1 << 9), PhysicsLayers.GetCollisionMask(8).Value);
        PhysicsLayers.SetCollision(9, 8, true);
        Assert.True(PhysicsLayers.GetCollision(8, 9));
    }
}
