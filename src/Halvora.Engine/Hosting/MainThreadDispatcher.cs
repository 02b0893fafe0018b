using System.Collections.Concurrent;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Hands work from other threads to the main thread: the engine loop pumps it once per frame and runs the
/// frame with it as the synchronisation context, so an <c>await</c> in game code resumes on the main
/// thread in a later frame, never inside a frame's hooks on another thread. Only what was queued before a
/// pump runs in it, so a continuation that queues more waits for the next frame. Each engine context
/// has its own: replies still on their way to an ended one are dropped.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    /// <summary>The dispatcher of the calling flow's engine context.</summary>
    public static MainThreadDispatcher Instance => EngineContext.Current.Loop.Dispatcher;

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
}
