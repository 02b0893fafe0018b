using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// A mesh's vertex arrays: interleaved position and RGBA8 colour, corners with the same position and
/// colour shared through 16-bit indices, plus the shared instance buffer. The lit shader takes its flat
/// normal from the screen-space slope of the surface, so a corner needs no normal of its own and a box
/// of one colour sends 8 vertices instead of 36 through the vertex stage.
/// </summary>
internal sealed unsafe class GpuMesh
{
    public const int GL_FLOAT = 0x1406;
    public const int GL_UNSIGNED_BYTE = 0x1401;
    private const int STRIDE = 16;

    public GpuMesh(Mesh mesh)
    {
        var pos = mesh.Positions;
        var col = mesh.Colors;
        var subMeshes = mesh.SubMeshCount;
        var corners = new Corner[mesh.VertexCount];
        var indices = new ushort[mesh.VertexCount];
        var firstVertex = new int[subMeshes];
        VertexCounts = new int[subMeshes];
        IndexStarts = new int[subMeshes];
        IndexCounts = new int[subMeshes];
        var shared = new Dictionary<(Vector3, uint), int>();
        var next = 0;
        var written = 0;
        var indexed = true;
        for (var s = 0; s < subMeshes; s++)
        {
            var range = mesh.GetSubMesh(s);
            shared.Clear();
            firstVertex[s] = next;
            IndexStarts[s] = written;
            IndexCounts[s] = range.Count;
            for (var i = range.Start; i < range.Start + range.Count; i++)
            {
                var key = (pos[i], PackColor(col[i]));
                if (!shared.TryGetValue(key, out var local))
                {
                    local = shared.Count;
                    shared.Add(key, local);
                    corners[next + local] = new Corner(pos[i], key.Item2);
                }

                indexed &= local <= ushort.MaxValue;
                indices[written++] = (ushort)local;
            }

            VertexCounts[s] = shared.Count;
            next += shared.Count;
        }

        if (!indexed)
        {
            // More distinct corners in one sub-mesh than 16-bit indices reach: every corner its own vertex.
            next = 0;
            for (var s = 0; s < subMeshes; s++)
            {
                var range = mesh.GetSubMesh(s);
                firstVertex[s] = next;
                VertexCounts[s] = range.Count;
                for (var i = range.Start; i < range.Start + range.Count; i++)
                {
                    corners[next++] = new Corner(pos[i], PackColor(col[i]));
                }
            }
        }

        Indexed = indexed;
        FirstVertex = firstVertex;
        if (indexed)
        {
            // Kept for the copies the renderer places on the processor and merges into one draw.
            Corners = corners;
            Indices = indices;
        }

        fixed (Corner* p = corners)
        {
            Vbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, next) * STRIDE, false);
        }

        if (indexed)
        {
            fixed (ushort* p = indices)
            {
                Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            }
        }

        // rlgl's instanced draw always starts at vertex 0, so each sub-mesh gets its own vertex array
        // whose attributes start at the sub-mesh's first vertex.
        Vaos = new uint[subMeshes];
        for (var s = 0; s < Vaos.Length; s++)
        {
            var start = firstVertex[s] * STRIDE;
            Vaos[s] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vaos[s]);
            Rlgl.EnableVertexBuffer(Vbo);
            Attribute(0, 3, GL_FLOAT, false, STRIDE, start);
            Attribute(3, 4, GL_UNSIGNED_BYTE, true, STRIDE, start + 12);
            if (indexed)
            {
                Rlgl.EnableVertexBufferElement(Ebo);
            }

            Rlgl.DisableVertexArray();
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    public uint[] Vaos { get; }

    public uint Vbo { get; }

    /// <summary>The index buffer; 0 when the mesh is drawn unindexed.</summary>
    public uint Ebo { get; }

    public bool Indexed { get; }

    /// <summary>Distinct vertices per sub-mesh: what one drawn copy costs the vertex stage.</summary>
    public int[] VertexCounts { get; }

    public int[] IndexStarts { get; }

    /// <summary>The first of each sub-mesh's vertices.</summary>
    public int[] FirstVertex { get; }

    /// <summary>The distinct vertices, sub-mesh after sub-mesh; empty when the mesh is drawn unindexed.</summary>
    public Corner[] Corners { get; } = Array.Empty<Corner>();

    /// <summary>Each sub-mesh's indices, counted from its first vertex; empty when unindexed.</summary>
    public ushort[] Indices { get; } = Array.Empty<ushort>();

    public int[] IndexCounts { get; }

    /// <summary>Points attribute <paramref name="index"/> of the bound vertex array into the bound buffer and switches it on.</summary>
    public static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    /// <summary>Attributes 8..11 of the bound vertex array: one row-vector matrix per instance (read as the transposed GLSL mat4), from byte <paramref name="offset"/> of the buffer on.</summary>
    public static void BindInstanceMatrix(uint instanceBuffer, int offset)
    {
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (uint i = 0; i < 4; i++)
        {
            Attribute(8 + i, 4, GL_FLOAT, false, 64, offset + (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
    }

    /// <summary>One distinct vertex as uploaded (<see cref="STRIDE"/> bytes): position in the mesh's space and RGBA8 colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal readonly record struct Corner(Vector3 Position, uint Color);

    private static uint PackColor(Vector4 color)
    {
        var c = Vector4.Clamp(color, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return (uint)(byte)c.X | (uint)(byte)c.Y << 8 | (uint)(byte)c.Z << 16 | (uint)(byte)c.W << 24;
    }
}
