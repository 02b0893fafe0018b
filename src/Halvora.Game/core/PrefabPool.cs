using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// The pool of one template: hands out inactive copies, last released first, and takes them back under
/// its folder. Instances are never destroyed except by <see cref="DestroyImmediate"/>.
/// </summary>
public sealed class PrefabPool
{
    private readonly Component _prefab;
    private readonly Transform _folder;
    private readonly Stack<Component> _inactive;
    private int _made;

    public PrefabPool(Component prefab, Transform root, int count)
    {
        _prefab = prefab;
        // Copies take the template's active flag: an inactive template makes inactive copies.
        if (prefab.SceneObject.ActiveSelf)
        {
            prefab.SceneObject.SetActive(false);
        }
        _inactive = new Stack<Component>(Math.Max(count, 4));
        var folder = new SceneObject($"{prefab.Name} ({prefab.GetType().Name})");
        folder.Transform.SetParent(root, keepWorldPose: false);
        _folder = folder.Transform;
        for (int i = 0; i < count; i++)
        {
            _inactive.Push(Make());
        }
    }

    /// <summary>The pool's folder object, under which parked instances sit.</summary>
    public Transform Folder => _folder;

    /// <summary>Number of instances parked and ready to be handed out (destroyed ones included until skipped).</summary>
    public int ParkedCount => _inactive.Count;

    /// <summary>Number of instances this pool has made so far, out or parked.</summary>
    public int MadeCount => _made;

    /// <summary>The template the pool copies.</summary>
    public Component Template => _prefab;

    /// <summary>
    /// Makes parked instances until the pool has made <paramref name="count"/> in all, and runs their
    /// creation hooks now, so that handing them out later costs nothing. A pool that has made as many
    /// already makes none.
    /// </summary>
    public void Reserve(int count)
    {
        if (_made >= count)
        {
            return;
        }
        _inactive.EnsureCapacity(_inactive.Count + count - _made);
        while (_made < count)
        {
            var copy = Make();
            copy.SceneObject.RunCreationHooks();
            _inactive.Push(copy);
        }
    }

    /// <summary>An inactive instance, parked or newly made, as a <typeparamref name="T"/>; null if it is not one.</summary>
    public T? Take<T>() where T : class
    {
        while (_inactive.Count > 0)
        {
            var parked = _inactive.Pop();
            if (parked.Exists)
            {
                return Handout<T>(parked);
            }
        }
        return Handout<T>(Make());
    }

    /// <summary>Parks an instance of this pool: back under the folder, deactivated, ready to be taken again.</summary>
    public void Release(Component obj)
    {
        var member = obj.GetComponent<PoolMember>();
        if (member == null || member.IsParked)
        {
            // Parking an instance twice would hand it out to two takers at once.
            return;
        }
        var transform = obj.Transform;
        if (transform.Parent != _folder)
        {
            // Keep the local pose: a world pose kept under a scaled parent would leave the copy rescaled for good.
            transform.SetParent(_folder, keepWorldPose: false);
        }
        obj.SceneObject.SetActive(false);
        member.IsParked = true;
        _inactive.Push(obj);
    }

    /// <summary>Destroys every parked instance now; instances that are out are left alone and the pool stays usable.</summary>
    public void DestroyImmediate()
    {
        while (_inactive.Count > 0)
        {
            var parked = _inactive.Pop();
            if (parked.Exists)
            {
                parked.SceneObject.DestroyImmediate();
            }
        }
    }

    private static T? Handout<T>(Component instance) where T : class
    {
        instance.GetComponent<PoolMember>()!.IsParked = false;
        return instance as T;
    }

    private Component Make()
    {
        _made++;
        var copy = SceneObject.Instantiate(_prefab, _folder);
        // The copy is inactive, so its hooks first run at activation, with its marker already in place.
        var member = copy.SceneObject.GetOrAddComponent<PoolMember>();
        member.MyPool = this;
        member.Obj = copy;
        return copy;
    }
}
