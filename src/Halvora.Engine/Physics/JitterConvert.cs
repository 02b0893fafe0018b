using System.Numerics;
using Jitter2.LinearMath;

namespace Halvora.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The linear part of a System.Numerics matrix (row vectors, v × M) as a Jitter2 matrix
    /// (column vectors, M × v): the transpose of its upper 3 × 3 block.
    /// </summary>
    public static JMatrix ToJLinear(in Matrix4x4 m)
    {
        var j = default(JMatrix);
        j.M11 = m.M11;
        j.M12 = m.M21;
        j.M13 = m.M31;
        j.M21 = m.M12;
        j.M22 = m.M22;
        j.M23 = m.M32;
        j.M31 = m.M13;
        j.M32 = m.M23;
        j.M33 = m.M33;
        return j;
    }
}
