using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>What a camera contributes to one frame: pose in world space, lens and background.</summary>
/// <param name="Position">Camera position.</param>
/// <param name="Rotation">Camera rotation; it looks along its local +Z with +Y up.</param>
/// <param name="FieldOfView">Vertical field of view in degrees.</param>
/// <param name="NearClip">Distance of the near clip plane, scene units, above 0.</param>
/// <param name="FarClip">Distance of the far clip plane, above the near one.</param>
/// <param name="Background">Clear colour, also the colour that fog fades to (RGBA 0..1).</param>
public readonly record struct ViewParameters(Vector3 Position, Quaternion Rotation, float FieldOfView, float NearClip, float FarClip, Vector4 Background)
{
    /// <summary>World to camera space (left-handed, camera looking along +Z).</summary>
    public Matrix4x4 ViewMatrix()
    {
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Camera space to OpenGL clip space (z from −1 at the near plane to 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Projection.Perspective(FieldOfView, aspect, NearClip, FarClip);
}
