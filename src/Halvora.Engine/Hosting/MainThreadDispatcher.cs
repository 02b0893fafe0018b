using System.Collections.Concurrent;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Hands work from other threads to the main thread: the engine loop pumps it once per frame and runs the
/// frame with it as the synchronisation context, so an <c>await</c> in game code resumes on the main
/// thread in a later frame, never inside a frame's hooks on another thread. Only what was queued before a
/// pump runs in it, so a continuation that queues more waits for the next frame. A new session (reset)
/// gets a new dispatcher: replies still on their way to the old one are dropped.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public static MainThreadDispatcher Instance { get; private set; } = new();

    /// <summary>The number of callbacks waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>Waiting for the main thread could stall a frame or deadlock it; only posting is offered.</summary>
    public override void Send(SendOrPostCallback d, object? state)
        => throw new NotSupportedException("work is only posted to the main thread, never waited for");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the callbacks queued before this call, in order.</summary>
    public void Pump()
    {
        for (var count = _queue.Count; count > 0 && _queue.TryDequeue(out var work); count--)
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception e)
            {
                HookErrors.Report(e, "a main-thread callback");
            }
        }
    }

    internal static void Reset() => Instance = new MainThreadDispatcher();
}
