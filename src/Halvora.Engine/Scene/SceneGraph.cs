namespace Halvora.Engine.Scene;

/// <summary>The scene: its root objects and the objects waiting to be destroyed at the end of the frame.</summary>
public static class SceneGraph
{
    /// <summary>The scene of one engine context.</summary>
    internal sealed class State
    {
        internal readonly List<SceneObject> Roots = [];
        internal readonly List<SceneObject> DestroyQueue = [];
        internal Action<SceneObject>? LayerChanged;
        internal Action<SceneObject, bool>? ActiveChanged;
        internal Action<SceneObject>? ParentChanged;
        internal Action<Component>? ComponentAdded;
        internal Action<Component>? ComponentRemoved;
        internal int PoseChanges;
    }

    internal static State S => Hosting.EngineContext.Current.Scene;

    /// <summary>The scene's root objects, in the order they became roots (removal may reorder the tail).</summary>
    public static IReadOnlyList<SceneObject> Roots => S.Roots;

    internal static void AddRoot(SceneObject o)
    {
        if (o._rootIndex >= 0)
        {
            return;
        }
        o._rootIndex = S.Roots.Count;
        S.Roots.Add(o);
    }

    internal static void RemoveRoot(SceneObject o)
    {
        int i = o._rootIndex;
        if (i < 0)
        {
            return;
        }
        int last = S.Roots.Count - 1;
        if (i != last)
        {
            S.Roots[i] = S.Roots[last];
            S.Roots[i]._rootIndex = i;
        }
        S.Roots.RemoveAt(last);
        o._rootIndex = -1;
    }

    internal static int RootIndex(SceneObject o) => o._rootIndex;

    internal static void QueueDestroy(SceneObject o) => S.DestroyQueue.Add(o);

    /// <summary>Destroys what was queued with <see cref="SceneObject.Destroy"/>; called at the end of each frame.</summary>
    internal static void FlushDestroyed()
    {
        for (int i = 0; i < S.DestroyQueue.Count; i++)
        {
            S.DestroyQueue[i].DestroyImmediate();
        }
        S.DestroyQueue.Clear();
    }

    /// <summary>Finds a root object by name, or a descendant by an "a/b/c" path from a root.</summary>
    public static SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in S.Roots)
        {
            if (r.Name != rootName || !r.Exists)
            {
                continue;
            }
            if (slash < 0)
            {
                return r;
            }
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null)
            {
                return t.SceneObject;
            }
        }
        return null;
    }
}
