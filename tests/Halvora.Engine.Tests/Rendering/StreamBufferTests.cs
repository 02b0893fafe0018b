using System.Runtime.InteropServices;
using Halvora.Engine.Rendering.Backend;
using Halvora.TestSupport;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// A stream buffer must keep every write of a frame where it said it put it (after the frame's earlier
/// writes, aligned), in the frame's own part (so that a GPU still reading the two frames before finds them
/// unchanged), and carry on past its size by moving to a larger buffer. Read back from the real driver in a
/// hidden window (mapped buffers where the driver has buffer storage, plain uploads otherwise).
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed unsafe class StreamBufferTests
{
    private const int GL_ARRAY_BUFFER = 0x8892;
    private const int GL_ELEMENT_ARRAY_BUFFER = 0x8893;

    private readonly record struct Written(uint Buffer, int Offset, byte[] Data, int Frame, int PartBytes);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryWriteStaysWhereItWentUntilItsPartComesRoundAgain(bool elements)
    {
        using var window = new HiddenGlWindow(64, 64, "stream buffer test");
        var frames = new StreamFrames { Fenced = GlNative.HasPersistentBuffers };
        using var stream = new StreamBuffer(frames, elements, partBytes: 256);
        var written = new List<Written>();
        var random = new Random(7);
        // Frame 2 holds more than a part, frame 4 one write larger than the grown part.
        int[][] sizes = { new[] { 40, 90 }, new[] { 100, 200 }, new[] { 120, 130, 150 }, new[] { 8 }, new[] { 3000 }, new[] { 64, 64, 1000 } };
        for (var f = 0; f < sizes.Length; f++)
        {
            var frameStart = written.Count;
            foreach (var size in sizes[f])
            {
                var data = new byte[size];
                random.NextBytes(data);
                fixed (byte* p = data)
                {
                    var offset = stream.Write(p, size);
                    written.Add(new Written(stream.Id, offset, data, f, stream.PartBytes));
                }
            }

            var inFrame = written.Skip(frameStart).ToList();
            foreach (var w in inFrame)
            {
                Assert.Equal(0, w.Offset % 64);
                // The frame's part of the buffer it went to.
                Assert.Equal(frames.Part, w.Offset / w.PartBytes);
            }

            // Writes of one frame into one buffer do not overlap.
            foreach (var group in inFrame.GroupBy(w => w.Buffer))
            {
                var ordered = group.OrderBy(w => w.Offset).ToList();
                for (var i = 1; i < ordered.Count; i++)
                {
                    Assert.True(ordered[i - 1].Offset + ordered[i - 1].Data.Length <= ordered[i].Offset);
                }
            }

            // What this frame and the two before wrote into the current buffer still reads back as written.
            foreach (var w in written.Where(w => w.Buffer == stream.Id && w.Frame > f - StreamFrames.PARTS))
            {
                Assert.Equal(w.Data, Read(elements ? GL_ELEMENT_ARRAY_BUFFER : GL_ARRAY_BUFFER, w.Buffer, w.Offset, w.Data.Length));
            }

            frames.EndFrame();
        }

        // It grew twice (past a part, then past the grown part) and kept the last size.
        Assert.Equal(3, written.Select(w => w.Buffer).Distinct().Count());
        Assert.True(stream.PartBytes >= 3000);
    }

    private static byte[] Read(int target, uint buffer, int offset, int size)
    {
        var bytes = new byte[size];
        var lib = NativeLibrary.Load("libGL.so.1");
        var getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB");
        var bind = (delegate* unmanaged<int, uint, void>)Proc(getProc, "glBindBuffer");
        var read = (delegate* unmanaged<int, nint, nint, byte*, void>)Proc(getProc, "glGetBufferSubData");
        bind(target, buffer);
        fixed (byte* p = bytes)
        {
            read(target, offset, size, p);
        }

        bind(target, 0);
        return bytes;
    }

    private static nint Proc(delegate* unmanaged<byte*, nint> getProc, string name)
    {
        var ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* n = ascii)
        {
            return getProc(n);
        }
    }
}
