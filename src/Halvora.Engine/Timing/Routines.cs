/*
 * Runs component coroutines cooperatively from one slot list held in the current engine context.
 * Start puts a routine in the list and runs it at once to its first wait; AfterPhysicsStep and
 * AfterUpdate then walk the list and advance those whose wait is over. Finish handles normal end,
 * failure and stopping alike, and only empties the slot, so indexes stay put during a walk.
 * Compact closes these holes later, when no walk is in progress.
 */
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Timing;

/// <summary>Schedules the timed routines of all components.</summary>
internal static class Routines
{
    /// <summary>Waits are given in float seconds; this absorbs their rounding against the double clocks.</summary>
    private const double WAIT_TOLERANCE = 1e-5;

    /// <summary>The running routines of one engine context.</summary>
    internal sealed class State
    {
        internal Routine?[] Running = new Routine?[64];
        /// <summary>
        /// Slots in use from index 0, holes included: with 10 slots and 3 holes, 7 routines are
        /// running.
        /// </summary>
        internal int Count;
        internal int Holes;
        /// <summary>
        /// Depth of nested walks; above zero, Compact must not move entries.
        /// </summary>
        internal int Walking;
    }

    private static State S => Hosting.EngineContext.Current.Routines;

    public static int RunningCount => S.Count - S.Holes;

    public static Routine Start(Component owner, IEnumerator<Wait> body)
    {
        using var traced = AllocationTrace.Enter("routine started by", owner.GetType());
        var r = new Routine(owner, body);
        if (!owner.Exists || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner} is not active");
            r._body = null;
            return r;
        }
        // Count and slot must be in place before the first step, because a routine that ends in
        // that step is taken out of both by Finish. The caller may thus receive a routine that is
        // no longer running.
        owner._routineCount++;
        Add(r);
        Advance(r);
        return r;
    }

    private static void Add(Routine r)
    {
        if (S.Count == S.Running.Length)
        {
            // Does nothing during a walk, so the array then doubles even if it has holes.
            Compact();
            if (S.Count == S.Running.Length)
            {
                Array.Resize(ref S.Running, S.Running.Length * 2);
            }
        }
        r._index = S.Count;
        S.Running[S.Count++] = r;
    }

    /// <summary>Runs the routine to its next wait, or to its end.</summary>
    private static void Advance(Routine r)
    {
        var body = r._body;
        if (body == null)
        {
            return;
        }
        bool more;
        try
        {
            using var traced = AllocationTrace.Enter("routine", r.Owner.GetType());
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            Finish(r);
            HookErrors.Report(e, $"routine of {r.Owner}");
            return;
        }
        if (r._body == null)
        {
            return; // stopped from inside its own step
        }
        if (!more)
        {
            Finish(r);
            return;
        }
        var wait = body.Current;
        r._kind = wait.Kind;
        r._frameYielded = Clock.FrameCount;
        r._stepYielded = Clock.StepCount;
        r._other = wait.Other;
        // The deadline is absolute: a 0.5 s wait begun at 2.0 ends at 2.5. Inside a physics step,
        // game time is the step's time.
        r._until = wait.Kind switch
        {
            Wait.EKind.GameSeconds => Clock.TimeAsDouble + wait.Duration,
            Wait.EKind.RealSeconds => Clock.RealTimeAsDouble + wait.Duration,
            _ => 0,
        };
    }

    private static void Finish(Routine r)
    {
        if (r._body == null)
        {
            return;
        }
        var body = r._body;
        // Cleared before Dispose, so a Stop called from the body's finally blocks returns early
        // and the owner's count drops only once.
        r._body = null;
        r.Owner._routineCount--;
        if (r._index >= 0)
        {
            S.Running[r._index] = null;
            r._index = -1;
            S.Holes++;
        }
        try
        {
            body.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"ending routine of {r.Owner}");
        }
    }

    public static void Stop(Routine r) => Finish(r);

    public static void StopAll(Component owner)
    {
        if (owner._routineCount == 0)
        {
            return;
        }
        for (int i = 0; i < S.Count && owner._routineCount > 0; i++)
        {
            var r = S.Running[i];
            if (r != null && r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    /// <summary>Resumes the routines that waited for the physics step that just ran.</summary>
    public static void AfterPhysicsStep()
    {
        // A wait begun during step 5 is not due until the count reaches 6.
        Walk(static r => r._kind == Wait.EKind.PhysicsStep && r._stepYielded < Clock.StepCount);
    }

    /// <summary>Resumes the routines whose frame, game-time, real-time or routine wait is over.</summary>
    public static void AfterUpdate()
    {
        Walk(static r =>
        {
            // Even a zero-second wait lasts until a later frame.
            if (r._frameYielded >= Clock.FrameCount)
            {
                return false;
            }
            return r._kind switch
            {
                Wait.EKind.NextFrame => true,
                Wait.EKind.GameSeconds => Clock.TimeAsDouble >= r._until - WAIT_TOLERANCE,
                Wait.EKind.RealSeconds => Clock.RealTimeAsDouble >= r._until - WAIT_TOLERANCE,
                Wait.EKind.Routine => r._other == null || !r._other.IsRunning,
                _ => false,
            };
        });
    }

    private static void Walk(Func<Routine, bool> due)
    {
        // Routines started during the walk lie beyond n and have already taken their first step.
        int n = S.Count;
        S.Walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = S.Running[i];
                if (r != null && due(r))
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            S.Walking--;
            // Integer division: 10 slots need 3 holes, while 3 slots need just one.
            if (S.Walking == 0 && S.Holes > 0 && S.Holes > S.Count / 4)
            {
                Compact();
            }
        }
    }

    private static void Compact()
    {
        if (S.Walking > 0)
        {
            return;
        }
        int w = 0;
        for (int i = 0; i < S.Count; i++)
        {
            var r = S.Running[i];
            if (r == null)
            {
                continue;
            }
            // Keeps the order and updates the index Finish relies on: [A, null, B] becomes [A, B].
            r._index = w;
            S.Running[w++] = r;
        }
        Array.Clear(S.Running, w, S.Count - w);
        S.Count = w;
        S.Holes = 0;
    }
}
