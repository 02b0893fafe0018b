/*
 * Checks that work posted to the dispatcher runs inside a frame, on the thread that steps the
 * host, and that a frame runs only what was queued before its pump began. The tests reach the
 * dispatcher through its static Instance, while the host made for each test drives it through
 * Step. Making another host empties the queue.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Hosting;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose() => _host.Dispose();

    private sealed class Awaiter : Component
    {
        public Task<int>? work;
        public readonly List<(int Frame, int Thread, int Value)> resumed = [];

        protected override void OnStart() => _ = RunAsync();

        /// <summary>
        /// OnStart calls this inside a frame, so the await captures the context that is current
        /// there, and the lines after it come back through the dispatcher instead of running on the
        /// thread that completes the task.
        /// </summary>
        private async Task RunAsync()
        {
            var value = await work!;
            resumed.Add((Engine.Timing.Clock.FrameCount, Environment.CurrentManagedThreadId, value));
        }
    }

    [Fact]
    public async Task An_await_in_a_frame_resumes_on_the_main_thread_in_a_later_frame()
    {
        var reply = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var awaiter = new SceneObject("A").AddComponent<Awaiter>();
        // Must be set before the first Step, because OnStart awaits it during that frame.
        awaiter.work = reply.Task;
        _host.Step();

        await Task.Run(() => reply.SetResult(7));
        // The reply came on another thread between frames: nothing runs until the next frame pumps.
        Assert.Empty(awaiter.resumed);
        Assert.Equal(1, MainThreadDispatcher.Instance.Pending);
        var frame = Engine.Timing.Clock.FrameCount;
        // The thread that runs the frames is the main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        _host.Step();

        Assert.Equal([(frame + 1, mainThread, 7)], awaiter.resumed);
        Assert.Equal(0, MainThreadDispatcher.Instance.Pending);
    }

    [Fact]
    public void Work_queued_by_a_callback_waits_for_the_next_frame()
    {
        var ran = new List<string>();
        var dispatcher = MainThreadDispatcher.Instance;
        // The inner Post happens while the queue is being pumped. A pump that ran until the queue
        // was empty would run both in one frame, and a callback that posts itself again would
        // never let the frame end.
        dispatcher.Post(_ => { ran.Add("first"); dispatcher.Post(_ => ran.Add("second"), null); }, null);

        _host.Step();
        Assert.Equal(["first"], ran);
        _host.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_new_session_drops_what_the_old_one_still_had_queued()
    {
        var ran = false;
        MainThreadDispatcher.Instance.Post(_ => ran = true, null);

        using var next = new HeadlessHost(frameTime: 1f / 60f);
        next.Step();

        Assert.False(ran);
    }

    [Fact]
    public void The_main_thread_is_never_waited_for()
        => Assert.Throws<NotSupportedException>(() => MainThreadDispatcher.Instance.Send(_ => { }, null));

    [Fact]
    public void A_frame_leaves_the_callers_context_as_it_was()
    {
        var before = SynchronizationContext.Current;
        _host.Step();
        Assert.Same(before, SynchronizationContext.Current);
    }
}
