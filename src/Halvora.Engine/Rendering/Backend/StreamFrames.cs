namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// The frames the <see cref="StreamBuffer"/>s of one window take turns in: each buffer has a part per frame
/// in flight, and a part is written again only once the GPU is past the frame that last wrote it (a fence
/// set at the end of every frame).
/// </summary>
internal sealed class StreamFrames
{
    /// <summary>Frames in flight: the one being written, and two the GPU may still read from.</summary>
    public const int PARTS = 3;

    // A GPU that has not finished a frame two frames on is lost or stalled; drawing on beats waiting forever.
    private const ulong WAIT_LIMIT_NANOSECONDS = 1_000_000_000;

    private readonly nint[] _fences = new nint[PARTS];

    /// <summary>The part this frame writes.</summary>
    public int Part { get; private set; }

    /// <summary>Frames ended so far: a buffer whose last write was in an earlier frame starts its part afresh.</summary>
    public int Serial { get; private set; }

    /// <summary>Whether the buffers are mapped (and so need the fences); set before the first frame ends.</summary>
    public bool Fenced { get; init; }

    /// <summary>Ends the frame: fences its commands, moves on to the next part and waits until the GPU is done with that part's last frame.</summary>
    public void EndFrame()
    {
        if (Fenced)
        {
            _fences[Part] = GlNative.Fence();
        }

        Part = (Part + 1) % PARTS;
        Serial++;
        if (_fences[Part] != 0)
        {
            GlNative.WaitAndDelete(_fences[Part], WAIT_LIMIT_NANOSECONDS);
            _fences[Part] = 0;
        }
    }
}
