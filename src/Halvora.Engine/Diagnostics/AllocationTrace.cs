using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Halvora.Engine.Diagnostics;

/// <summary>
/// Finds what allocates on the main thread: the bytes allocated inside each hook (by component type),
/// each routine step (by owner type) and each engine stage, counted exclusively (a hook that enables
/// another component is not charged for that component's enable hook). Off unless a host or benchmark
/// turns it on; when off, a hook call pays one static field read.
/// </summary>
public sealed class AllocationTrace
{
    /// <summary>Stages of the engine and the hosts outside any hook.</summary>
    public const string OUTSIDE = "outside any hook";

    /// <summary>Inside the physics library's own step (Jitter2), contact callbacks left out.</summary>
    public const string PHYSICS_LIBRARY = "physics library step";

    /// <summary>Bytes counted so far for one place, all component types together.</summary>
    public long BytesIn(string where)
    {
        Flush();
        long sum = 0;
        foreach (var (key, bytes) in _bytes)
        {
            if (key.Where == where)
            {
                sum += bytes;
            }
        }
        return sum;
    }

    private static AllocationTrace? _active;

    // Room for every place a game has, so that counting a new one allocates nothing on the traced thread.
    private readonly Dictionary<Key, long> _bytes = new(16384);
    private readonly int _thread;
    private Key _current = new(OUTSIDE, null, null);
    private long _mark;

    private AllocationTrace()
    {
        _thread = Environment.CurrentManagedThreadId;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    internal readonly record struct Key(string Where, Type? Of, string? Detail);

    /// <summary>The running trace, if any (one per process: the main thread of the host that started it).</summary>
    public static AllocationTrace? Active => _active;

    /// <summary>Starts counting from now on the calling thread, replacing any trace before.</summary>
    public static AllocationTrace Start() => _active = new AllocationTrace();

    /// <summary>Ends counting; the trace keeps its figures, up to now (what follows, a host's quitting, say, is not charged).</summary>
    public static void Stop()
    {
        if (_active is { } trace && Environment.CurrentManagedThreadId == trace._thread)
        {
            trace.Switch(trace._current);
            trace._stopped = true;
        }

        _active = null;
    }

    private bool _stopped;

    /// <summary>Forgets the figures so far (after a warm-up).</summary>
    public void Clear()
    {
        _bytes.Clear();
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges what follows, until the scope is disposed, to <paramref name="where"/> (of <paramref name="of"/>).</summary>
    public static Scope Enter(string where, Type? of = null) => Enter(where, of, null);

    /// <summary>As <see cref="Enter(string, Type?)"/>, with a name such as the template's that is instantiated.</summary>
    public static Scope Enter(string where, string detail) => Enter(where, null, detail);

    private static Scope Enter(string where, Type? of, string? detail)
    {
        var trace = _active;
        if (trace == null || Environment.CurrentManagedThreadId != trace._thread)
        {
            return default;
        }
        return Scope.Open(trace, new Key(where, of, detail));
    }

    /// <summary>The figures, largest first: bytes per <paramref name="frames"/> for each place that allocated.</summary>
    public string Report(int frames, int lines = 25)
    {
        Flush();
        var text = new StringBuilder();
        long total = 0;
        foreach (var (_, bytes) in _bytes)
        {
            total += bytes;
        }
        var per = Math.Max(1, frames);
        text.Append(CultureInfo.InvariantCulture, $"main thread: {total / (double)per:0.0} bytes/frame over {frames} frames");
        foreach (var (key, bytes) in _bytes.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(lines))
        {
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"  {bytes / (double)per,10:0.0} B/frame  {key.Where}{(key.Of != null ? " " + key.Of.Name : "")}{(key.Detail != null ? " " + key.Detail : "")}");
        }
        return text.ToString();
    }

    // Charges what the current place allocated so far, unless counting has stopped.
    private void Flush()
    {
        if (!_stopped)
        {
            Switch(_current);
        }
    }

    private Key Switch(Key next)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        CollectionsMarshal.GetValueRefOrAddDefault(_bytes, _current, out _) += now - _mark;
        var outer = _current;
        _current = next;
        // Read again: the dictionary's own growth is not charged to anyone.
        _mark = GC.GetAllocatedBytesForCurrentThread();
        return outer;
    }

    /// <summary>Gives the bytes back to the outer place when disposed; does nothing when no trace runs.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly AllocationTrace? _trace;
        private readonly Key _outer;

        private Scope(AllocationTrace trace, Key outer)
        {
            _trace = trace;
            _outer = outer;
        }

        internal static Scope Open(AllocationTrace trace, Key place) => new(trace, trace.Switch(place));

        public void Dispose() => _trace?.Switch(_outer);
    }
}
