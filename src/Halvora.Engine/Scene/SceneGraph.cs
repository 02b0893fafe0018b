namespace Halvora.Engine.Scene;

/// <summary>The scene: its root objects and the objects waiting to be destroyed at the end of the frame.</summary>
public static class SceneGraph
{
    private static readonly List<SceneObject> _roots = [];
    private static readonly List<SceneObject> _destroyQueue = [];

    /// <summary>The scene's root objects, in the order they became roots (removal may reorder the tail).</summary>
    public static IReadOnlyList<SceneObject> Roots => _roots;

    internal static void AddRoot(SceneObject o)
    {
        if (o._rootIndex >= 0)
        {
            return;
        }
        o._rootIndex = _roots.Count;
        _roots.Add(o);
    }

    internal static void RemoveRoot(SceneObject o)
    {
        int i = o._rootIndex;
        if (i < 0)
        {
            return;
        }
        int last = _roots.Count - 1;
        if (i != last)
        {
            _roots[i] = _roots[last];
            _roots[i]._rootIndex = i;
        }
        _roots.RemoveAt(last);
        o._rootIndex = -1;
    }

    internal static int RootIndex(SceneObject o) => o._rootIndex;

    internal static void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);

    /// <summary>Destroys what was queued with <see cref="SceneObject.Destroy"/>; called at the end of each frame.</summary>
    internal static void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyImmediate();
        }
        _destroyQueue.Clear();
    }

    /// <summary>Finds a root object by name, or a descendant by an "a/b/c" path from a root.</summary>
    public static SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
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

    /// <summary>Forgets the whole scene without running any hook; for hosts starting afresh.</summary>
    internal static void Reset()
    {
        foreach (var r in _roots)
        {
            r._rootIndex = -1;
        }
        _roots.Clear();
        _destroyQueue.Clear();
        Lifecycle.Reset();
    }
}
