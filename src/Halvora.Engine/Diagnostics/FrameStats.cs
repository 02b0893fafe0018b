using System.Diagnostics;
using System.Globalization;

namespace Halvora.Engine.Diagnostics;

/// <summary>
/// Frame times, draw calls, vertices and bytes allocated per frame over a run of frames, for the
/// benchmarks: storage is taken up front, so recording allocates nothing itself. The first
/// <see cref="WARM_UP_FRAMES"/> frames are left out (loading, first use of every shader and mesh). Bytes
/// are the whole process's, every thread's, less what the measuring tools report as their own
/// (<see cref="NotCounted"/>). Steady play is the later half of the frames ("steady-bytes/frame"): a run's
/// first seconds still make things at first sight (pools and lists reaching their size, a first hit, the
/// leaderboard's start-up requests), while what allocates every frame, or every few seconds on some other
/// thread, shows in both halves. "allocating-windows K/N" says in how many of the later half's windows of
/// <see cref="WINDOW_FRAMES"/> frames anything was allocated at all: a trickle shows in nearly every window,
/// growth at first sight in a few. Then the share made on the thread that calls <see cref="EndFrame"/>
/// ("main-thread").
/// </summary>
public sealed class FrameStats
{
    public const int WARM_UP_FRAMES = 60;

    /// <summary>Frames in one window of the allocation count ("allocating-windows").</summary>
    public const int WINDOW_FRAMES = 60;
    private readonly double[] _frameMs;
    private readonly Stopwatch _clock = new();
    private int _frames;
    private int _seen;
    private long _drawCalls;
    private long _vertices;
    private long _allocatedAtStart;
    private long _allocated;
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpu;

    private readonly long[] _allocatedAt;
    private readonly long[] _mainAt;
    private long _mainAtStart;

    public FrameStats(int capacity)
    {
        _frameMs = new double[Math.Max(1, capacity)];
        _allocatedAt = new long[_frameMs.Length];
        _mainAt = new long[_frameMs.Length];
    }

    /// <summary>
    /// Bytes the measuring tools allocated so far on threads of their own (the allocation sampler's event
    /// thread), left out of every figure; null when none runs.
    /// </summary>
    public Func<long>? NotCounted { get; set; }

    private long Allocated() => GC.GetTotalAllocatedBytes(precise: true) - (NotCounted?.Invoke() ?? 0);

    /// <summary>Seconds from the process start to the end of the first frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Called once at the end of every frame with what the renderer did in it.</summary>
    public void EndFrame(int drawCalls, int vertices)
    {
        _seen++;
        if (_seen == 1)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }

        if (_seen == WARM_UP_FRAMES)
        {
            _allocatedAtStart = Allocated();
            _mainAtStart = GC.GetAllocatedBytesForCurrentThread();
            _cpuAtStart = Environment.CpuUsage.TotalTime;
            _clock.Restart();
            return;
        }

        if (_seen < WARM_UP_FRAMES || _frames == _frameMs.Length)
        {
            return;
        }

        _frameMs[_frames++] = _clock.Elapsed.TotalMilliseconds;
        _clock.Restart();
        _drawCalls += drawCalls;
        _vertices += vertices;
        _allocated = Allocated() - _allocatedAtStart;
        _allocatedAt[_frames - 1] = _allocated;
        _mainAt[_frames - 1] = GC.GetAllocatedBytesForCurrentThread() - _mainAtStart;
        _cpu = Environment.CpuUsage.TotalTime - _cpuAtStart;
    }

    /// <summary>
    /// One line: frames, frames per second, p50/p95/max frame time, draws, vertices, bytes (over all the
    /// frames and over their later half) and processor
    /// milliseconds per frame (all threads, the software rasteriser's included: less sensitive to a busy
    /// machine than the frame rate), first frame, peak memory.
    /// </summary>
    public string Summary()
    {
        var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var first = FirstFrameSeconds.ToString("0.000", CultureInfo.InvariantCulture);
        if (_frames == 0)
        {
            return $"frame-stats frames 0 first-frame {first} s peak {peakMb:0} MB";
        }

        var sorted = _frameMs[.._frames];
        Array.Sort(sorted);
        var total = 0.0;
        foreach (var t in sorted)
        {
            total += t;
        }

        string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var half = _frames / 2;
        var steady = half == 0 ? _allocated : (_allocatedAt[_frames - 1] - _allocatedAt[half - 1]) / (_frames - half);
        var steadyMain = half == 0 ? _mainAt[0] : (_mainAt[_frames - 1] - _mainAt[half - 1]) / (_frames - half);
        var windows = 0;
        var allocating = 0;
        for (var end = half - 1 + WINDOW_FRAMES; end < _frames; end += WINDOW_FRAMES)
        {
            windows++;
            allocating += _allocatedAt[end] > _allocatedAt[end - WINDOW_FRAMES] ? 1 : 0;
        }
        var fps = (_frames * 1000.0 / total).ToString("0.0", CultureInfo.InvariantCulture);
        return $"frame-stats frames {_frames} fps {fps} p50 {Ms(sorted[_frames / 2])} p95 {Ms(sorted[Math.Min(_frames - 1, _frames * 95 / 100)])} max {Ms(sorted[^1])} ms"
            + $" draws {_drawCalls / _frames} vertices {_vertices / _frames} bytes/frame {_allocated / _frames} steady-bytes/frame {steady} allocating-windows {allocating}/{windows} main-thread {steadyMain} cpu {Ms(_cpu.TotalMilliseconds / _frames)} ms/frame"
            + $" first-frame {first} s peak {peakMb:0} MB";
    }
}
