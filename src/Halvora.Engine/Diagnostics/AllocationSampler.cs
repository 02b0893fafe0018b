using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Halvora.Engine.Diagnostics;

/// <summary>
/// Samples the runtime's allocation ticks (one per about 100 KB allocated, on any thread) and counts them
/// by thread and type, to find what allocates off the main thread, where <see cref="AllocationTrace"/>
/// cannot see. Threads are named from the system's thread list where it has one. The events reach it on
/// a thread of the runtime's that does nothing else, and what that thread allocates (the events' own
/// objects, these counts) is the sampler's: <see cref="OwnBytes"/> gives it, for the frame statistics
/// to leave out.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RUNTIME_EVENTS = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GC_KEYWORD = (EventKeywords)0x1;

    private readonly Dictionary<(long Thread, string Type), int> _ticks = [];
    private readonly Dictionary<long, string> _names = [];
    private long _ownThread = -1;
    private int _ownManagedThread = -1;
    private long _ownBytes;

    /// <summary>Bytes allocated so far on the thread the events come on, up to the last event.</summary>
    public long OwnBytes => Volatile.Read(ref _ownBytes);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RUNTIME_EVENTS)
        {
            EnableEvents(source, EventLevel.Verbose, GC_KEYWORD);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        try
        {
            Count(e);
        }
        finally
        {
            // The first event names the thread; only that thread's running total is the sampler's.
            if (_ownManagedThread < 0)
            {
                _ownManagedThread = Environment.CurrentManagedThreadId;
            }
            if (_ownManagedThread == Environment.CurrentManagedThreadId)
            {
                Volatile.Write(ref _ownBytes, GC.GetAllocatedBytesForCurrentThread());
            }
        }
    }

    private void Count(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }
        var index = e.PayloadNames!.IndexOf("TypeName");
        var type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        lock (_ticks)
        {
            if (_ownThread < 0)
            {
                _ownThread = CurrentOsThread();
            }
            _ticks[(e.OSThreadId, type)] = _ticks.GetValueOrDefault((e.OSThreadId, type)) + 1;
            if (!_names.ContainsKey(e.OSThreadId))
            {
                _names[e.OSThreadId] = ThreadName(e.OSThreadId);
            }
        }
    }

    /// <summary>Forgets the ticks so far (after a warm-up).</summary>
    public void Clear()
    {
        lock (_ticks)
        {
            _ticks.Clear();
        }
    }

    /// <summary>Ticks by thread, then by type, most first.</summary>
    public string Report(int lines = 30)
    {
        var text = new StringBuilder("allocation ticks (about 100 KB each) by thread and type:");
        lock (_ticks)
        {
            foreach (var ((thread, type), count) in _ticks.OrderByDescending(p => p.Value).Take(lines))
            {
                text.Append('\n').Append(CultureInfo.InvariantCulture, $"  {count,6} x {type}  on {_names.GetValueOrDefault(thread, "?")} ({thread})");
            }
        }
        return text.ToString();
    }

    /// <summary>The system's id of the calling thread, where the system lists its threads as files; else 0.</summary>
    private static long CurrentOsThread()
    {
        try
        {
            var target = new FileInfo("/proc/thread-self").LinkTarget;
            return target != null && long.TryParse(Path.GetFileName(target), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private string ThreadName(long osThread)
    {
        try
        {
            var comm = $"/proc/self/task/{osThread}/comm";
            if (File.Exists(comm))
            {
                var name = File.ReadAllText(comm).Trim();
                return osThread == Environment.ProcessId ? name + ", main"
                    : osThread == _ownThread ? name + ", this sampler's own events" : name;
            }
        }
        catch (IOException)
        {
        }
        return "thread";
    }
}
