using Halvora.Engine.Diagnostics;
using Halvora.Engine.Scene;

namespace Halvora;

public static partial class Extensions
{
    /// <summary>Returns a pooled object to its pool; only objects that came from a pool can be released.</summary>
    public static void Release(this SceneObject target)
    {
        var member = target.GetComponent<PoolMember>();
        if (member == null)
        {
            Log.Warning($"{target.Name} did not come from a pool and cannot be released");
            return;
        }
        member.Release();
    }

    /// <summary>Returns the pooled object that carries <paramref name="target"/> to its pool.</summary>
    public static void Release(this Component target) => target.SceneObject.Release();
}
