/*
 * Pins the rotation conventions: left-handed axes with +Z forward, +Y up and +X right, angles in
 * degrees, and roll applied before pitch and pitch before yaw. Many checks rotate a vector or
 * measure the angle between two rotations instead of comparing components, because a quaternion
 * and its negation are the same turn. Near serves both for directions and for Euler angles held in
 * a Vector3.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;

namespace Halvora.Engine.Tests.Mathematics;

public sealed class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds three angles, the vector to turn and the expected result: yaw 90 takes
    /// (0,0,1) to (1,0,0).
    /// </summary>
    [Theory]
    // yaw turns forward to the right, pitch turns it down, roll turns up to the left
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    public void EulerAnglesTurnAxesTheLeftHandedWay(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Rotation.Rotate(Rotation.Euler(x, y, z), new Vector3(vx, vy, vz)));
    }

    [Fact]
    public void EulerAppliesRollThenPitchThenYaw()
    {
        // Roll 90 takes up (0,1,0) to (-1,0,0); pitch 90 leaves that alone; yaw 90 turns it to (0,0,1).
        var q = Rotation.Euler(90, 90, 90);
        Near(new Vector3(0, 0, 1), Rotation.Rotate(q, Vector3.UnitY));
        // The right factor of a quaternion product acts first, so roll stands last here.
        var composed = Rotation.Euler(0, 90, 0) * Rotation.Euler(90, 0, 0) * Rotation.Euler(0, 0, 90);
        Assert.True(Rotation.Angle(q, composed) < 0.01f);
    }

    /// <summary>
    /// The pitches all lie within 90 degrees of level (350 is -10). Beyond that, another triple
    /// describes the same rotation: pitch 100 equals pitch 80 with yaw and roll each turned by 180,
    /// so the input could not be expected back.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 300)]
    [InlineData(45, 270, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 190, 170)]
    public void ToEulerReturnsTheAnglesEachIn0To360(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 0.05f);
        foreach (var a in new[] { e.X, e.Y, e.Z })
        {
            // The upper limit also rejects 360 itself, which adding 360 to a tiny negative angle
            // would give after float rounding.
            Assert.InRange(a, 0f, 359.9999f);
        }
    }

    [Fact]
    public void ToEulerOfNegativeAnglesWrapsIntoRange()
    {
        Near(new Vector3(350, 300, 10), Rotation.ToEuler(Rotation.Euler(-10, -60, 10)), 0.05f);
    }

    [Fact]
    public void ToEulerAtStraightDownPitchStillReproducesTheRotation()
    {
        // At pitch 90, yaw and roll turn about the same axis and only their combination is
        // defined. The angles may come back different from 90, 30, 20, so the rotations are
        // compared instead.
        var q = Rotation.Euler(90, 30, 20);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.1f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpUpright()
    {
        var q = Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Rotation.Rotate(q, Vector3.UnitZ));
        Near(Vector3.UnitY, Rotation.Rotate(q, Vector3.UnitY));
        Near(new Vector3(0, 45, 0), Rotation.ToEuler(q), 0.05f);
        // A zero forward has no direction to normalise, so identity is expected instead of NaN
        // components.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
        // forward parallel to up still yields a valid rotation pointing forward
        Near(Vector3.UnitY, Rotation.Rotate(Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY), Vector3.UnitZ));
    }

    /// <summary>
    /// The angle is the shorter way round: yaws 0 and 270 are 360 - 270 = 90 apart.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(0, 180, 180)]
    [InlineData(10, 10, 0)]
    [InlineData(0, 270, 90)]
    public void AngleBetweenYaws(float a, float b, float expected)
    {
        Assert.Equal(expected, Rotation.Angle(Rotation.Euler(0, a, 0), Rotation.Euler(0, b, 0)), 2);
    }

    [Fact]
    public void AngleIsZeroForNearlyEqualRotationsAndForTheNegatedQuaternion()
    {
        var q = Rotation.Euler(10, 20, 30);
        // The cosine of half of 0.05 degrees is only about 1e-7 below 1, close to the resolution
        // of a float, so so small a gap must read as exactly 0.
        Assert.Equal(0f, Rotation.Angle(q, Rotation.Euler(10, 20, 30.05f)));
        Assert.Equal(0f, Rotation.Angle(q, Quaternion.Negate(q)));
    }

    [Fact]
    public void RotateTowardsMovesAtMostTheGivenDegrees()
    {
        var from = Quaternion.Identity;
        var to = Rotation.Euler(0, 90, 0);
        var step = Rotation.RotateTowards(from, to, 30);
        Assert.Equal(30f, Rotation.Angle(from, step), 2);
        Assert.Equal(60f, Rotation.Angle(step, to), 2);
        // 120 is more than the 90 left, so the step ends on the target itself without
        // overshooting.
        Assert.Equal(to, Rotation.RotateTowards(from, to, 120));
    }

    [Fact]
    public void InverseUndoesAndProductAppliesRightFactorFirst()
    {
        var a = Rotation.Euler(0, 90, 0);
        var b = Rotation.Euler(90, 0, 0);
        Assert.True(Rotation.Angle(Quaternion.Identity, Rotation.Product(a, Rotation.Inverse(a))) < 0.01f);
        // b first (pitch forward down), then a (yaw): forward ends at down
        Near(new Vector3(0, -1, 0), Rotation.Rotate(Rotation.Product(a, b), Vector3.UnitZ));
        // a first (yaw to +X), then b (pitch about world X leaves +X alone)
        Near(new Vector3(1, 0, 0), Rotation.Rotate(Rotation.Product(b, a), Vector3.UnitZ));
    }

    [Fact]
    public void SlerpAndLerpMeetHalfWayAndClampT()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 90, 0);
        Assert.Equal(45f, Rotation.Angle(a, Rotation.Slerp(a, b, 0.5f)), 2);
        // Lerp matches Slerp here only because half way is symmetric; at other values of t between
        // the ends the angles differ.
        Assert.Equal(45f, Rotation.Angle(a, Rotation.Lerp(a, b, 0.5f)), 2);
        // t = 2 counts as 1 and t = -1 as 0, giving the far and the near end.
        Assert.Equal(90f, Rotation.Angle(a, Rotation.Slerp(a, b, 2f)), 2);
        Assert.Equal(0f, Rotation.Angle(a, Rotation.Lerp(a, b, -1f)), 2);
    }
}
