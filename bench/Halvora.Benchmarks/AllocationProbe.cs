namespace Halvora.Benchmarks;

/// <summary>
/// Samples the runtime's allocation ticks (one per ~100 KB allocated) and counts them by type, to find
/// what still allocates in a loop that should not. Set HALVORA_BENCH_TRACE to use it.
/// </summary>
internal sealed class AllocationProbe : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _types = [];

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == "GCAllocationTick_V4" && e.Payload != null)
        {
            var name = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
            lock (_types)
            {
                _types[name] = _types.GetValueOrDefault(name) + 1;
            }
        }
    }

    public void Print()
    {
        lock (_types)
        {
            foreach (var (k, v) in _types.OrderByDescending(p => p.Value))
            {
                Console.WriteLine($"    alloc {v} x {k}");
            }
        }
    }
}
