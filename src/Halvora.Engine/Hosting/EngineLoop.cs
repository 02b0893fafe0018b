using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Hosting;

/// <summary>
/// One frame of the engine, in this order: advance the clocks; run the physics steps the game clock owes
/// (each: step hooks, world step, contact hooks, routines waiting for the step); start hooks; UI layout
/// and pointer and focus events; frame hooks;
/// routines whose wait is over; after-update hooks; objects destroyed at the end of the frame.
/// Drawing is the host's business after <see cref="RunFrame"/>. Hosts drive it; the game never does.
/// </summary>
public static class EngineLoop
{
    private static IPhysicsSystem? _physics;

    /// <summary>The physics world, once plugged in; without one, physics steps run only hooks and routines.</summary>
    public static IPhysicsSystem? Physics
    {
        get => _physics;
        set => _physics = value;
    }

    /// <summary>Called once per frame after the game logic, before drawing (for engine systems such as audio and UI).</summary>
    public static event Action? FrameEnded;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void RunFrame(double realDeltaSeconds)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadDispatcher.Instance);
        try
        {
            RunFrameOnMainThread(realDeltaSeconds);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private static void RunFrameOnMainThread(double realDeltaSeconds)
    {
        Input.Input.BeginFrame();
        int steps = Clock.BeginFrame(realDeltaSeconds);
        // Replies from other threads (network, background work) are handled here, once per frame.
        MainThreadDispatcher.Instance.Pump();
        Lifecycle.FlushStarts();
        for (int i = 0; i < steps; i++)
        {
            RunPhysicsStep();
        }
        Lifecycle.FlushStarts();
        UI.UISystem.ProcessInput();
        Lifecycle._update.Walk(static c =>
        {
            if (!Lifecycle.StartPending(c))
            {
                HookErrors.Guard(c, static x => x.CallUpdate());
            }
        });
        Routines.AfterUpdate();
        Lifecycle._late.Walk(static c =>
        {
            if (!Lifecycle.StartPending(c))
            {
                HookErrors.Guard(c, static x => x.CallLateUpdate());
            }
        });
        SceneGraph.FlushDestroyed();
        FrameEnded?.Invoke();
        // What the frame changed in the preference store reaches the disk now, at most one write per frame.
        Storage.Preferences.Flush();
    }

    private static void RunPhysicsStep()
    {
        Clock.BeginStep();
        try
        {
            Lifecycle._physics.Walk(static c =>
            {
                if (!Lifecycle.StartPending(c))
                {
                    HookErrors.Guard(c, static x => x.CallPhysicsStep());
                }
            });
            _physics?.Step(Clock.FIXED_DELTA_TIME);
            _physics?.DispatchContacts();
            Routines.AfterPhysicsStep();
        }
        finally
        {
            Clock.EndStep();
        }
        Lifecycle.FlushStarts();
    }

    private static bool _quitHooksCalled;

    /// <summary>Calls every quit hook once per session, however often hosts call it while closing, then writes pending preferences.</summary>
    public static void Quit()
    {
        if (!_quitHooksCalled)
        {
            _quitHooksCalled = true;
            var outer = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(MainThreadDispatcher.Instance);
            try
            {
                Lifecycle.NotifyQuit();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(outer);
            }
        }
        Storage.Preferences.Flush();
    }

    /// <summary>Forgets the scene, the routines and the clocks, for a host that starts afresh (tests, benchmarks).</summary>
    public static void Reset()
    {
        SceneGraph.Reset();
        Routines.Reset();
        Clock.Reset();
        _physics?.Reset();
        FrameEnded = null;
        Input.Input.Reset();
        if (!Audio.AudioOutput.IsOpen)
        {
            Audio.AudioMixer.ResetDefault();
        }
        UI.UISystem.Reset();
        Mathematics.Random.InitState(0);
        Platform.Application.Reset();
        _quitHooksCalled = false;
        MainThreadDispatcher.Reset();
    }
}
