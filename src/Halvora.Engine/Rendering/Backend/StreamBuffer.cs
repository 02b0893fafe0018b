using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// A vertex or index buffer the processor rewrites every frame. Where the driver has buffer storage it is
/// mapped once and written straight into: no driver call per write, so that a driver running the GL
/// commands on a thread of its own never stops to finish all the drawing queued before (which it must for a
/// large glBufferSubData). Each frame's writes go one after another into the frame's part of the buffer
/// (<see cref="StreamFrames"/>); a frame that needs more than a part holds moves the buffer to a larger one.
/// Without buffer storage the same parts are written with glBufferSubData.
/// </summary>
internal sealed unsafe class StreamBuffer : IDisposable
{
    private const int ALIGNMENT = 64;

    private readonly StreamFrames _frames;
    private readonly bool _elements;
    private byte* _mapped;
    private int _partBytes;
    private int _cursor;
    private int _serial = -1;

    /// <param name="frames">The window's frames in flight.</param>
    /// <param name="elements">An index buffer (bound to the vertex array drawn from), else a vertex buffer.</param>
    /// <param name="partBytes">Bytes a frame may write before the buffer grows.</param>
    public StreamBuffer(StreamFrames frames, bool elements, int partBytes)
    {
        _frames = frames;
        _elements = elements;
        _partBytes = Math.Max(ALIGNMENT, Align(partBytes));
    }

    /// <summary>The buffer the last write went to (a new one after the buffer grew); 0 before the first write.</summary>
    public uint Id { get; private set; }

    /// <summary>Bytes a frame may write before the buffer grows.</summary>
    public int PartBytes => _partBytes;

    /// <summary>
    /// Copies <paramref name="size"/> bytes after this frame's earlier writes; returns the byte offset in
    /// <see cref="Id"/> at which they start. Binds no vertex array: an index buffer is made and written with
    /// none bound, so that no vertex array's index binding changes.
    /// </summary>
    public int Write(void* data, int size)
    {
        if (_serial != _frames.Serial)
        {
            _serial = _frames.Serial;
            _cursor = 0;
        }

        var at = Align(_cursor);
        if (Id == 0 || at + size > _partBytes)
        {
            // A first buffer as large as asked for; a larger one twice the size, as arrays grow.
            Replace(Math.Max(Id == 0 ? _partBytes : 2 * _partBytes, Align(size)));
            at = 0;
        }

        var offset = _frames.Part * _partBytes + at;
        if (size > 0)
        {
            if (_mapped != null)
            {
                Buffer.MemoryCopy(data, _mapped + offset, size, size);
            }
            else if (_elements)
            {
                Rlgl.UpdateVertexBufferElements(Id, data, size, offset);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(Id, data, size, offset);
            }
        }

        _cursor = at + size;
        return offset;
    }

    public void Dispose()
    {
        Release();
    }

    // A larger buffer. The old one is let go at once: draws queued from it keep its storage alive until
    // they are done.
    private void Replace(int partBytes)
    {
        Release();
        _partBytes = partBytes;

        var bytes = _partBytes * StreamFrames.PARTS;
        Rlgl.DisableVertexArray();
        if (_frames.Fenced)
        {
            _mapped = GlNative.CreatePersistentBuffer(_elements, bytes, out var id);
            Id = id;
            if (_mapped == null)
            {
                // Storage the driver would not map: written call by call instead, as without buffer storage.
                Rlgl.UnloadVertexBuffer(id);
                Id = 0;
            }
        }

        if (Id == 0)
        {
            Id = _elements ? Rlgl.LoadVertexBufferElement(null, bytes, true) : Rlgl.LoadVertexBuffer(null, bytes, true);
            if (_elements)
            {
                Rlgl.DisableVertexBufferElement();
            }
            else
            {
                Rlgl.DisableVertexBuffer();
            }
        }
    }

    private void Release()
    {
        if (Id != 0)
        {
            // Deleting a mapped buffer also unmaps it.
            Rlgl.UnloadVertexBuffer(Id);
            Id = 0;
            _mapped = null;
        }
    }

    private static int Align(int bytes) => (bytes + ALIGNMENT - 1) / ALIGNMENT * ALIGNMENT;
}
