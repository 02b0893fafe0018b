using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>A mesh's vertex array: interleaved position, normal, RGBA8 colour, plus the shared instance buffer.</summary>
internal sealed unsafe class GpuMesh
{
    public const int GL_FLOAT = 0x1406;
    public const int GL_UNSIGNED_BYTE = 0x1401;
    private const int STRIDE = 28;

    public GpuMesh(Mesh mesh, uint instanceBuffer)
    {
        var bytes = new byte[mesh.VertexCount * STRIDE];
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var o = i * STRIDE;
            MemoryMarshal.Write(bytes.AsSpan(o), pos[i]);
            MemoryMarshal.Write(bytes.AsSpan(o + 12), nrm[i]);
            var c = Vector4.Clamp(col[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[o + 24] = (byte)c.X;
            bytes[o + 25] = (byte)c.Y;
            bytes[o + 26] = (byte)c.Z;
            bytes[o + 27] = (byte)c.W;
        }

        fixed (byte* p = bytes)
        {
            Vbo = Rlgl.LoadVertexBuffer(p, bytes.Length, false);
        }

        // rlgl's instanced draw always starts at vertex 0, so each sub-mesh gets its own vertex array
        // whose attributes start at the sub-mesh's first vertex.
        Vaos = new uint[mesh.SubMeshCount];
        for (var s = 0; s < Vaos.Length; s++)
        {
            var start = mesh.GetSubMesh(s).Start * STRIDE;
            Vaos[s] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vaos[s]);
            Rlgl.EnableVertexBuffer(Vbo);
            Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, STRIDE, start);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, GL_FLOAT, false, STRIDE, start + 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GL_UNSIGNED_BYTE, true, STRIDE, start + 24);
            Rlgl.EnableVertexAttribute(3);
            BindInstanceMatrix(instanceBuffer);
            Rlgl.DisableVertexArray();
        }

        Rlgl.DisableVertexBuffer();
    }

    public uint[] Vaos { get; }

    public uint Vbo { get; }

    /// <summary>Attributes 8..11: one row-vector matrix per instance (read as the transposed GLSL mat4).</summary>
    public static void BindInstanceMatrix(uint instanceBuffer)
    {
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(8 + i, 4, GL_FLOAT, false, 64, (int)(i * 16));
            Rlgl.EnableVertexAttribute(8 + i);
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
    }
}
