using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>One particle as handed to or read from a particle system: world position, RGBA 0..1, size in scene units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector4 Color;
    public float Size;
}
