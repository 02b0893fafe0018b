using Halvora.Engine.Diagnostics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Hosting;

/// <summary>
/// One frame of the engine, in this order: poll the input; advance the clocks; start hooks; run the
/// physics steps the game clock owes (each: step hooks, world step, contact hooks, routines waiting for
/// the step, then start hooks of what the step created); start hooks; UI layout and pointer and focus
/// events; frame hooks; routines whose wait is over; after-update hooks; objects destroyed at the end of
/// the frame; <see cref="FrameEnded"/>; the preference store's pending changes written.
/// Drawing is the host's business after <see cref="RunFrame"/>. Hosts drive it; the game never does.
/// </summary>
public static class EngineLoop
{
    /// <summary>The loop's own state in one engine context.</summary>
    internal sealed class State
    {
        internal IPhysicsSystem? Physics;
        internal Action? FrameEnded;
        internal bool QuitHooksCalled;
        internal bool RethrowHookErrors = true;
        internal readonly MainThreadDispatcher Dispatcher = new();
    }

    private static State S => EngineContext.Current.Loop;

    /// <summary>The physics world, once plugged in; without one, physics steps run only hooks and routines.</summary>
    public static IPhysicsSystem? Physics
    {
        get => S.Physics;
        set => S.Physics = value;
    }

    /// <summary>Called once per frame after the game logic, before drawing (for engine systems such as audio and UI).</summary>
    public static event Action? FrameEnded { add => S.FrameEnded += value; remove => S.FrameEnded -= value; }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void RunFrame(double realDeltaSeconds)
    {
        using (new DispatcherScope(S.Dispatcher))
        {
            RunFrameOnMainThread(realDeltaSeconds);
        }
    }

    private static void RunFrameOnMainThread(double realDeltaSeconds)
    {
        Input.Input.BeginFrame();
        int steps = Clock.BeginFrame(realDeltaSeconds);
        // Replies from other threads (network, background work) are handled here, once per frame.
        using (AllocationTrace.Enter("replies from other threads"))
        {
            S.Dispatcher.Pump();
        }
        Lifecycle.FlushStarts();
        for (int i = 0; i < steps; i++)
        {
            RunPhysicsStep();
        }
        Lifecycle.FlushStarts();
        using (AllocationTrace.Enter("UI input"))
        {
            UI.UISystem.ProcessInput();
        }
        Lifecycle.S.Update.Walk(static c =>
        {
            if (!Lifecycle.StartPending(c))
            {
                HookErrors.Guard(c, "Update", static x => x.CallUpdate());
            }
        });
        Routines.AfterUpdate();
        Lifecycle.S.Late.Walk(static c =>
        {
            if (!Lifecycle.StartPending(c))
            {
                HookErrors.Guard(c, "LateUpdate", static x => x.CallLateUpdate());
            }
        });
        using (AllocationTrace.Enter("destroyed at the end of the frame"))
        {
            SceneGraph.FlushDestroyed();
        }
        using (AllocationTrace.Enter("frame-ended systems (audio, UI)"))
        {
            S.FrameEnded?.Invoke();
        }
        // What the frame changed in the preference store reaches the disk now, at most one write per frame.
        using (AllocationTrace.Enter("preference store"))
        {
            Storage.Preferences.Flush();
        }
    }

    private static void RunPhysicsStep()
    {
        Clock.BeginStep();
        try
        {
            Lifecycle.S.Physics.Walk(static c =>
            {
                if (!Lifecycle.StartPending(c))
                {
                    HookErrors.Guard(c, "PhysicsStep", static x => x.CallPhysicsStep());
                }
            });
            using (AllocationTrace.Enter("physics world step"))
            {
                S.Physics?.Step(Clock.FIXED_DELTA_TIME);
            }
            using (AllocationTrace.Enter("contacts"))
            {
                S.Physics?.DispatchContacts();
            }
            Routines.AfterPhysicsStep();
        }
        finally
        {
            Clock.EndStep();
        }
        Lifecycle.FlushStarts();
    }

    /// <summary>Calls every quit hook once per session, however often hosts call it while closing, then writes pending preferences (trying again a write that failed).</summary>
    public static void Quit()
    {
        if (!S.QuitHooksCalled)
        {
            S.QuitHooksCalled = true;
            using (new DispatcherScope(S.Dispatcher))
            {
                Lifecycle.NotifyQuit();
            }
        }
        Storage.Preferences.SaveAtQuit();
    }

    /// <summary>Starts afresh (tests, benchmarks): the calling flow gets a new, empty engine context.</summary>
    public static void Reset() => new EngineContext().MakeCurrent();

    /// <summary>
    /// Game code run inside it posts its continuations (awaits, replies) to the loop's dispatcher; the
    /// caller's own context comes back at the end. A struct, so a frame allocates nothing for it.
    /// </summary>
    private readonly struct DispatcherScope : IDisposable
    {
        private readonly SynchronizationContext? _outer;

        public DispatcherScope(MainThreadDispatcher dispatcher)
        {
            _outer = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(dispatcher);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_outer);
    }
}
