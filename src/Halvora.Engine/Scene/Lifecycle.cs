using Halvora.Engine.Timing;

namespace Halvora.Engine.Scene;

/// <summary>
/// Moves components between their states (dormant, live, destroyed) and keeps the per-frame hook
/// lists in step. All hook calls that come from state changes go through here.
/// </summary>
internal static class Lifecycle
{
    /// <summary>The hook lists of one engine context.</summary>
    internal sealed class State
    {
        internal readonly HookList Update = new(Component.SLOT_UPDATE);
        internal readonly HookList Physics = new(Component.SLOT_PHYSICS);
        internal readonly HookList Late = new(Component.SLOT_LATE);
        internal readonly List<Component> PendingStart = [];
        internal readonly List<Component> QuitListeners = [];
    }

    internal static State S => Hosting.EngineContext.Current.Lifecycle;

    /// <summary>Creates the component if needed and, when it is enabled on an active object, makes it live.</summary>
    public static void Activate(Component c)
    {
        if (c._destroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Create(c);
        if (c.Enabled)
        {
            GoLive(c);
        }
    }

    /// <summary>Runs the component's creation hook, once in its life.</summary>
    public static void Create(Component c)
    {
        if (c._created || c._destroyed)
        {
            return;
        }
        c._created = true;
        if (c._info.Has(Hooks.ApplicationQuit))
        {
            S.QuitListeners.Add(c);
        }
        if (c._info.Has(Hooks.Create))
        {
            HookErrors.Guard(c, "Create", static x => x.CallCreate());
        }
    }

    public static void GoLive(Component c)
    {
        if (c._live || c._destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c._created)
        {
            Activate(c);
            return;
        }
        c._live = true;
        var info = c._info;
        if (info.Has(Hooks.Update))
        {
            S.Update.Add(c);
        }
        if (info.Has(Hooks.PhysicsStep))
        {
            S.Physics.Add(c);
        }
        if (info.Has(Hooks.LateUpdate))
        {
            S.Late.Add(c);
        }
        if (!c._started && !c._startQueued && info.Has(Hooks.Start))
        {
            c._startQueued = true;
            S.PendingStart.Add(c);
        }
        if (info.Has(Hooks.Enable))
        {
            HookErrors.Guard(c, "Enable", static x => x.CallEnable());
        }
    }

    public static void GoDormant(Component c)
    {
        if (!c._live)
        {
            return;
        }
        c._live = false;
        S.Update.Remove(c);
        S.Physics.Remove(c);
        S.Late.Remove(c);
        if (c._info.Has(Hooks.Disable))
        {
            HookErrors.Guard(c, "Disable", static x => x.CallDisable());
        }
    }

    /// <summary>Runs the start hook of every live component that has not started yet.</summary>
    public static void FlushStarts()
    {
        // Start hooks may enable further components; those join the list and start in this same flush.
        for (int i = 0; i < S.PendingStart.Count; i++)
        {
            var c = S.PendingStart[i];
            c._startQueued = false;
            if (c._live && !c._started && !c._destroyed)
            {
                c._started = true;
                HookErrors.Guard(c, "Start", static x => x.CallStart());
            }
        }
        S.PendingStart.Clear();
    }

    /// <summary>True when the component should not get frame or step hooks yet because its start hook is due.</summary>
    public static bool StartPending(Component c) => !c._started && c._startQueued;

    /// <summary>Destroys one component: disable, destroy hook, routines stopped.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c._destroyed)
        {
            return;
        }
        GoDormant(c);
        Routines.StopAll(c);
        c._destroyed = true;
        if (c._created)
        {
            if (c._info.Has(Hooks.ApplicationQuit))
            {
                S.QuitListeners.Remove(c);
            }
            if (c._info.Has(Hooks.Destroy))
            {
                HookErrors.Guard(c, "Destroy", static x => x.CallDestroy());
            }
        }
    }

    public static void NotifyQuit()
    {
        var snapshot = S.QuitListeners.ToArray();
        foreach (var c in snapshot)
        {
            if (!c._destroyed)
            {
                HookErrors.Guard(c, "ApplicationQuit", static x => x.CallApplicationQuit());
            }
        }
    }
}
