using Halvora.Engine.Timing;

namespace Halvora.Engine.Scene;

/// <summary>
/// Moves components between their states (dormant, live, destroyed) and keeps the per-frame hook
/// lists in step. All hook calls that come from state changes go through here.
/// </summary>
internal static class Lifecycle
{
    internal static readonly HookList _update = new(Component.SLOT_UPDATE);
    internal static readonly HookList _physics = new(Component.SLOT_PHYSICS);
    internal static readonly HookList _late = new(Component.SLOT_LATE);
    internal static readonly List<Component> _pendingStart = [];
    internal static readonly List<Component> _quitListeners = [];

    /// <summary>Creates the component if needed and, when it is enabled on an active object, makes it live.</summary>
    public static void Activate(Component c)
    {
        if (c._destroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c._created)
        {
            c._created = true;
            if (c._info.Has(Hooks.ApplicationQuit))
            {
                _quitListeners.Add(c);
            }
            if (c._info.Has(Hooks.Create))
            {
                HookErrors.Guard(c, static x => x.CallCreate());
            }
        }
        if (c.Enabled)
        {
            GoLive(c);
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
            _update.Add(c);
        }
        if (info.Has(Hooks.PhysicsStep))
        {
            _physics.Add(c);
        }
        if (info.Has(Hooks.LateUpdate))
        {
            _late.Add(c);
        }
        if (!c._started && !c._startQueued && info.Has(Hooks.Start))
        {
            c._startQueued = true;
            _pendingStart.Add(c);
        }
        if (info.Has(Hooks.Enable))
        {
            HookErrors.Guard(c, static x => x.CallEnable());
        }
    }

    public static void GoDormant(Component c)
    {
        if (!c._live)
        {
            return;
        }
        c._live = false;
        _update.Remove(c);
        _physics.Remove(c);
        _late.Remove(c);
        if (c._info.Has(Hooks.Disable))
        {
            HookErrors.Guard(c, static x => x.CallDisable());
        }
    }

    /// <summary>Runs the start hook of every live component that has not started yet.</summary>
    public static void FlushStarts()
    {
        // Start hooks may enable further components; those join the list and start in this same flush.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c._startQueued = false;
            if (c._live && !c._started && !c._destroyed)
            {
                c._started = true;
                HookErrors.Guard(c, static x => x.CallStart());
            }
        }
        _pendingStart.Clear();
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
                _quitListeners.Remove(c);
            }
            if (c._info.Has(Hooks.Destroy))
            {
                HookErrors.Guard(c, static x => x.CallDestroy());
            }
        }
    }

    public static void NotifyQuit()
    {
        var snapshot = _quitListeners.ToArray();
        foreach (var c in snapshot)
        {
            if (!c._destroyed)
            {
                HookErrors.Guard(c, static x => x.CallApplicationQuit());
            }
        }
    }

    public static void Reset()
    {
        _update.Clear();
        _physics.Clear();
        _late.Clear();
        _pendingStart.Clear();
        _quitListeners.Clear();
    }
}
