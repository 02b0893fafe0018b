using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.Scene;

/// <summary>
/// What happens when a hook or routine throws: the game host logs it and plays on, the headless host
/// (tests) rethrows so that the fault is seen.
/// </summary>
public static class HookErrors
{
    /// <summary>When true, exceptions from hooks and routines propagate to the caller of the frame.</summary>
    public static bool Rethrow { get => Hosting.EngineContext.Current.Loop.RethrowHookErrors; set => Hosting.EngineContext.Current.Loop.RethrowHookErrors = value; }

    internal static void Guard(Component c, string name, Action<Component> hook)
    {
        if (AllocationTrace.Active != null)
        {
            using var traced = AllocationTrace.Enter(name, c.GetType());
            Guard(c, hook);
            return;
        }
        Guard(c, hook);
    }

    private static void Guard(Component c, Action<Component> hook)
    {
        if (Rethrow)
        {
            hook(c);
            return;
        }
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"in {c}");
        }
    }

    internal static void Report(Exception e, string where)
    {
        if (Rethrow)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        }
        Log.Exception(e, where);
    }
}
