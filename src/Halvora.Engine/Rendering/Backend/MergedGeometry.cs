using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// Copies of small meshes placed in world space on the processor and laid end to end, so that many copies
/// go through Mesa's software vertex stage in one draw instead of one pass per copy of an instanced draw.
/// A frame's vertices and 16-bit indices are gathered in grown arrays (steady drawing allocates nothing),
/// sent in one upload, and cut into runs, one draw call each, whose indices count from the run's first
/// vertex (drawn with it as the base vertex). Vertex layout: world position (location 0), RGBA8 colour (3),
/// the mesh's own position (1).
/// <para>
/// A run holds at most <see cref="MAX_RUN_INDICES"/> indices and is drawn with its index range: then
/// Mesa's software vertex stage shades the run's vertices once, in order, and takes the indices as they
/// are. A larger draw, or one without its range, goes through the stage's 1,024-index pieces, each with a
/// small vertex cache that is filled index by index (8 % of the driver thread with the big fleet).
/// </para>
/// </summary>
internal sealed unsafe class MergedGeometry : IDisposable
{
    public const int STRIDE = 28;

    /// <summary>Most vertices one run holds: what 16-bit indices reach.</summary>
    public const int MAX_RUN_VERTICES = 65536;

    /// <summary>
    /// Most indices a run of several copies holds: the largest draw Mesa's software vertex stage takes
    /// whole when its index range is known; a single larger copy makes a run of its own.
    /// </summary>
    public const int MAX_RUN_INDICES = 4096;

    // (cos 89.94°)²: how far a face must be turned away before it is left out.
    private const float BACK_FACE_MARGIN = 1e-6f;

    /// <summary>
    /// Vertices and indices a frame's geometry has room for from the start: a full fleet of the big classes
    /// (about 2.3 MB, and three times that in the stream buffers), so that play does not grow them (a small
    /// fleet's 1.2 MB were outgrown two seconds into such a run).
    /// </summary>
    public const int FRAME_VERTICES = 1 << 16;

    public const int FRAME_INDICES = 1 << 18;

    private Vertex[] _vertices;
    private ushort[] _indices;
    private Run[] _runs = new Run[64];
    // A copy's corners in the frame's vertices, while its faces are sorted out (-1: not used).
    private int[] _remap = new int[1024];
    private int _runVertexStart;
    private int _runIndexStart;
    private readonly StreamBuffer _vertexStream;
    private readonly StreamBuffer _indexStream;
    private uint _vao;
    private int _vertexBase;
    private int _indexBase;

    /// <param name="frames">The window's frames in flight, which the uploads take turns in.</param>
    /// <param name="vertices">Vertices a frame has room for before the storage grows.</param>
    /// <param name="indices">Indices a frame has room for before the storage grows.</param>
    public MergedGeometry(StreamFrames frames, int vertices = FRAME_VERTICES, int indices = FRAME_INDICES)
    {
        _vertices = new Vertex[Math.Max(1, vertices)];
        _indices = new ushort[Math.Max(1, indices)];
        _vertexStream = new StreamBuffer(frames, elements: false, _vertices.Length * STRIDE);
        _indexStream = new StreamBuffer(frames, elements: true, _indices.Length * sizeof(ushort));
    }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int RunCount { get; private set; }

    /// <summary>The frame's indices so far, each counted from its run's first vertex.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>
    /// Where the pass looks from, for leaving out faces turned away from it: (position, 1) for a
    /// perspective camera, (the direction towards the viewer, 0) for an orthographic one.
    /// </summary>
    public Vector4 Viewer { get; set; }

    /// <summary>Starts a new frame, keeping the storage.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        RunCount = 0;
        OpenRun();
    }

    /// <summary>Starts a group of copies drawn together; returns its first run.</summary>
    public int BeginGroup()
    {
        CloseRun();
        return RunCount;
    }

    /// <summary>Run <paramref name="index"/> of the frame's closed runs.</summary>
    public Run RunAt(int index) => _runs[index];

    /// <summary>Closes the open run: the copies appended next start one of their own.</summary>
    public void Split() => CloseRun();

    /// <summary>Ends the group begun at run <paramref name="first"/>; returns its number of runs (0 when it holds nothing).</summary>
    public int EndGroup(int first)
    {
        CloseRun();
        return RunCount - first;
    }

    /// <summary>
    /// Appends a copy of the indexed vertices <paramref name="corners"/> (triangles <paramref name="order"/>,
    /// counted from the first corner) for each matrix of <paramref name="worlds"/>, in the open run, or in
    /// a new one once the run's indices would no longer reach. With <paramref name="cullBackFaces"/> the
    /// triangles clearly turned away from <see cref="Viewer"/> are left out: the driver would set each up
    /// only to find that (two in five of the big fleet's triangles); edge-on ones stay for it to decide.
    /// </summary>
    public void Append(ReadOnlySpan<GpuMesh.Corner> corners, ReadOnlySpan<ushort> order, ReadOnlySpan<Matrix4x4> worlds, bool cullBackFaces = false)
    {
        if (corners.Length > MAX_RUN_VERTICES)
        {
            throw new ArgumentException("a copy larger than one run", nameof(corners));
        }

        var vertices = corners.Length * worlds.Length;
        if (_vertices.Length < VertexCount + vertices)
        {
            Array.Resize(ref _vertices, Math.Max(VertexCount + vertices, 2 * _vertices.Length));
        }

        var indices = order.Length * worlds.Length;
        if (_indices.Length < IndexCount + indices)
        {
            Array.Resize(ref _indices, Math.Max(IndexCount + indices, 2 * _indices.Length));
        }

        ref var dst = ref MemoryMarshal.GetArrayDataReference(_vertices);
        ref var idx = ref MemoryMarshal.GetArrayDataReference(_indices);
        for (var c = 0; c < worlds.Length; c++)
        {
            if (VertexCount - _runVertexStart + corners.Length > MAX_RUN_VERTICES
                || (!cullBackFaces && IndexCount > _runIndexStart && IndexCount - _runIndexStart + order.Length > MAX_RUN_INDICES))
            {
                CloseRun();
            }

            // Row-vector transform, the same sum the vertex shader forms from the instance matrix.
            ref readonly var m = ref worlds[c];
            var r0 = new Vector4(m.M11, m.M12, m.M13, 0f);
            var r1 = new Vector4(m.M21, m.M22, m.M23, 0f);
            var r2 = new Vector4(m.M31, m.M32, m.M33, 0f);
            var r3 = new Vector4(m.M41, m.M42, m.M43, 0f);
            var copyVertex = VertexCount;
            var copyIndex = IndexCount;
            var offset = VertexCount - _runVertexStart;
            for (var v = 0; v < corners.Length; v++)
            {
                var p = corners[v].Position;
                var w = r0 * p.X + r1 * p.Y + r2 * p.Z + r3;
                Unsafe.Add(ref dst, VertexCount++) = new Vertex(new Vector3(w.X, w.Y, w.Z), corners[v].Color, p);
            }

            if (!cullBackFaces)
            {
                for (var i = 0; i < order.Length; i++)
                {
                    Unsafe.Add(ref idx, IndexCount++) = (ushort)(offset + order[i]);
                }

                continue;
            }

            if (_remap.Length < corners.Length)
            {
                Array.Resize(ref _remap, Math.Max(corners.Length, 2 * _remap.Length));
            }

            var remap = _remap.AsSpan(0, corners.Length);
            remap.Fill(-1);
            var eye = new Vector3(Viewer.X, Viewer.Y, Viewer.Z);
            for (var i = 0; i + 2 < order.Length; i += 3)
            {
                var p0 = Unsafe.Add(ref dst, copyVertex + order[i]).World;
                var n = Vector3.Cross(Unsafe.Add(ref dst, copyVertex + order[i + 1]).World - p0, Unsafe.Add(ref dst, copyVertex + order[i + 2]).World - p0);
                var toViewer = eye - Viewer.W * p0;
                // The camera's projection mirrors the world (it looks along +z): a face turns its clockwise
                // side, and the normal of that side, towards the viewer.
                var away = Vector3.Dot(n, toViewer);
                // Turned away by more than a thousandth of a right angle's cosine: no rounding of the
                // driver's turns it back.
                if (away > 0f && away * away > BACK_FACE_MARGIN * n.LengthSquared() * toViewer.LengthSquared())
                {
                    continue;
                }

                for (var k = i; k < i + 3; k++)
                {
                    Unsafe.Add(ref idx, IndexCount++) = order[k];
                    remap[order[k]] = 0;
                }
            }

            // Corners only turned-away faces used are dropped too: the vertex stage would shade them for
            // nothing. The rest keep their order, so each moves down, never up.
            var kept = 0;
            for (var v = 0; v < corners.Length; v++)
            {
                if (remap[v] == 0)
                {
                    remap[v] = kept;
                    Unsafe.Add(ref dst, copyVertex + kept++) = Unsafe.Add(ref dst, copyVertex + v);
                }
            }

            VertexCount = copyVertex + kept;
            for (var i = copyIndex; i < IndexCount; i++)
            {
                Unsafe.Add(ref idx, i) = (ushort)(offset + remap[Unsafe.Add(ref idx, i)]);
            }

            // The run was kept open for the whole copy; what it kept of it may still not fit.
            if (IndexCount - _runIndexStart > MAX_RUN_INDICES && copyIndex > _runIndexStart)
            {
                AddRun(copyVertex, copyIndex);
                for (var i = copyIndex; i < IndexCount; i++)
                {
                    Unsafe.Add(ref idx, i) -= (ushort)offset;
                }

                _runVertexStart = copyVertex;
                _runIndexStart = copyIndex;
            }
        }
    }

    /// <summary>Sends the frame's vertices and indices to the GPU, after what this frame sent before.</summary>
    public void Upload()
    {
        CloseRun();
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            Rlgl.DisableVertexArray();
        }

        if (IndexCount > 0)
        {
            fixed (Vertex* p = _vertices)
            {
                _vertexBase = _vertexStream.Write(p, VertexCount * STRIDE);
            }

            fixed (ushort* p = _indices)
            {
                _indexBase = _indexStream.Write(p, IndexCount * sizeof(ushort));
            }
        }
    }

    /// <summary>Draws runs <paramref name="first"/> on with the bound program; returns the vertices sent.</summary>
    public int Draw(int first, int count)
    {
        var sent = 0;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vertexStream.Id);
        // Bound while the vertex array is: it becomes the array's index buffer.
        Rlgl.EnableVertexBufferElement(_indexStream.Id);
        GpuMesh.Attribute(0, 3, GpuMesh.GL_FLOAT, false, STRIDE, _vertexBase);
        GpuMesh.Attribute(3, 4, GpuMesh.GL_UNSIGNED_BYTE, true, STRIDE, _vertexBase + 12);
        GpuMesh.Attribute(1, 3, GpuMesh.GL_FLOAT, false, STRIDE, _vertexBase + 16);
        for (var r = first; r < first + count; r++)
        {
            var run = _runs[r];
            GlNative.DrawTriangleRange(run.VertexCount, run.IndexCount, _indexBase + run.IndexStart * sizeof(ushort), run.VertexStart);
            sent += run.VertexCount;
        }

        Rlgl.DisableVertexArray();
        return sent;
    }

    public void Dispose()
    {
        _vertexStream.Dispose();
        _indexStream.Dispose();
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }
    }

    private void OpenRun()
    {
        _runVertexStart = VertexCount;
        _runIndexStart = IndexCount;
    }

    private void CloseRun()
    {
        AddRun(VertexCount, IndexCount);
        OpenRun();
    }

    // Ends the open run before vertex and index <paramref name="vertexEnd"/>, <paramref name="indexEnd"/> (when it holds any).
    private void AddRun(int vertexEnd, int indexEnd)
    {
        if (indexEnd > _runIndexStart)
        {
            if (RunCount == _runs.Length)
            {
                Array.Resize(ref _runs, 2 * _runs.Length);
            }

            _runs[RunCount++] = new Run(_runVertexStart, vertexEnd - _runVertexStart, _runIndexStart, indexEnd - _runIndexStart);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    internal readonly record struct Vertex(Vector3 World, uint Color, Vector3 Local);

    /// <summary>A stretch of vertices and the indices into it (counted from its first vertex) that one draw call sends.</summary>
    internal readonly record struct Run(int VertexStart, int VertexCount, int IndexStart, int IndexCount);
}
