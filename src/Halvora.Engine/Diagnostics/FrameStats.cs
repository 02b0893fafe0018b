using System.Diagnostics;
using System.Globalization;

namespace Halvora.Engine.Diagnostics;

/// <summary>
/// Frame times, draw calls, vertices and bytes allocated per frame over a run of frames, for the
/// benchmarks: storage is taken up front, so recording allocates nothing itself. The first
/// <see cref="WARM_UP_FRAMES"/> frames are left out (loading, first use of every shader and mesh). The
/// bytes are also given for the later half of the frames alone ("steady-bytes/frame"): a run's first
/// seconds still make things at first sight (pools, a first hit), what allocates every frame shows in both;
/// then the share of it made on the thread that calls <see cref="EndFrame"/> ("main-thread").
/// </summary>
public sealed class FrameStats
{
    public const int WARM_UP_FRAMES = 60;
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
            _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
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
        _allocated = GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtStart;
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
        var fps = (_frames * 1000.0 / total).ToString("0.0", CultureInfo.InvariantCulture);
        return $"frame-stats frames {_frames} fps {fps} p50 {Ms(sorted[_frames / 2])} p95 {Ms(sorted[Math.Min(_frames - 1, _frames * 95 / 100)])} max {Ms(sorted[^1])} ms"
            + $" draws {_drawCalls / _frames} vertices {_vertices / _frames} bytes/frame {_allocated / _frames} steady-bytes/frame {steady} main-thread {steadyMain} cpu {Ms(_cpu.TotalMilliseconds / _frames)} ms/frame"
            + $" first-frame {first} s peak {peakMb:0} MB";
    }
}
