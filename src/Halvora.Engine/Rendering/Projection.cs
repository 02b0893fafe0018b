using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>Projection matrices for the engine's left-handed space (row vectors, as System.Numerics).</summary>
public static class Projection
{
    /// <summary>Perspective projection to OpenGL clip space; depth −1 at <paramref name="near"/>, 1 at <paramref name="far"/>.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>Orthographic projection of the box ±width/2, ±height/2, near..far to OpenGL clip space.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) =>
        new(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
}
