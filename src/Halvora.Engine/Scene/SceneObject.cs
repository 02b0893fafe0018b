using System.Buffers;

namespace Halvora.Engine.Scene;

/// <summary>
/// A named node of the scene with a transform, an ordered list of components, a layer and an active flag.
/// It is active in the hierarchy when it and all its ancestors are active and it belongs to the scene;
/// templates are scene objects outside the scene and never run hooks.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private readonly Transform _transform;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _inScene;
    private bool _destroyed;
    private bool _destroyQueued;
    private int _layer;
    internal int _rootIndex = -1;

    /// <summary>Creates an active object at the root of the scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, inScene: true)
    {
    }

    private SceneObject(string name, bool inScene)
    {
        Name = name;
        _inScene = inScene;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        if (inScene)
        {
            SceneGraph.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates an object outside the scene, to be used as a template for <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, inScene: false);

    internal static SceneObject CreateDetached(string name) => new(name, inScene: false);

    public string Name { get; set; }

    public Transform Transform => _transform;

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            }
            _layer = value;
            SceneGraph.S.LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, for systems that cache it (physics).</summary>
    internal static event Action<SceneObject>? LayerChanged { add => SceneGraph.S.LayerChanged += value; remove => SceneGraph.S.LayerChanged -= value; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>False for templates and their children.</summary>
    public bool IsInScene => _inScene;

    /// <summary>False once the object has been destroyed.</summary>
    public bool Exists => !_destroyed;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => _transform.Parent?.SceneObject;

    // ---- activation ---------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_destroyed || _activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    /// <summary>
    /// Runs now, on an inactive object in the scene, the creation hooks its first activation would run
    /// (its components in list order, then its children's), without enabling anything; that activation
    /// then only enables. For copies made in advance, so that their first use costs no set-up.
    /// </summary>
    public void RunCreationHooks()
    {
        if (_destroyed || !_inScene)
        {
            return;
        }
        if (_activeInHierarchy)
        {
            throw new InvalidOperationException($"{Name} is active: its creation hooks have run");
        }
        for (int i = 0; i < _components.Count; i++)
        {
            Lifecycle.Create(_components[i]);
        }
        var t = _transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.RunCreationHooks();
        }
    }

    private bool ComputeActiveInHierarchy()
    {
        if (!_inScene || !_activeSelf || _destroyed)
        {
            return false;
        }
        var p = _transform.Parent;
        return p == null || p.SceneObject._activeInHierarchy;
    }

    /// <summary>Brings this subtree's active-in-hierarchy flags and hooks up to date.</summary>
    internal void UpdateActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        SceneGraph.S.ActiveChanged?.Invoke(this, now);
        if (now)
        {
            // Parent's components first, in list order, then the children.
            for (int i = 0; i < _components.Count; i++)
            {
                Lifecycle.Activate(_components[i]);
                if (_activeInHierarchy != now)
                {
                    return; // a hook switched us off again; that call has done the rest
                }
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                Lifecycle.GoDormant(c);
                Timing.Routines.StopAll(c);
                if (_activeInHierarchy != now)
                {
                    return;
                }
            }
        }
        var children = _transform.ChildList;
        int n = children.Count;
        if (n == 0)
        {
            return;
        }
        var snapshot = ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var child = snapshot[i];
                if (child.Parent == _transform)
                {
                    child.SceneObject.UpdateActiveInHierarchy();
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    /// <summary>Raised when an object becomes active or inactive in the hierarchy, for engine systems.</summary>
    internal static event Action<SceneObject, bool>? ActiveChanged { add => SceneGraph.S.ActiveChanged += value; remove => SceneGraph.S.ActiveChanged -= value; }

    internal void OnParentChanged(SceneObject? oldParent)
    {
        var parent = Parent;
        bool inScene = parent?._inScene ?? _inScene;
        if (oldParent == null && parent != null && _inScene)
        {
            SceneGraph.RemoveRoot(this);
        }
        else if (parent == null && oldParent != null && inScene)
        {
            SceneGraph.AddRoot(this);
        }
        if (inScene != _inScene)
        {
            SetInScene(inScene);
        }
        UpdateActiveInHierarchy();
        SceneGraph.S.ParentChanged?.Invoke(this);
    }

    /// <summary>Raised after an object was re-parented, for engine systems (physics re-resolves bodies).</summary>
    internal static event Action<SceneObject>? ParentChanged { add => SceneGraph.S.ParentChanged += value; remove => SceneGraph.S.ParentChanged -= value; }

    private void SetInScene(bool inScene)
    {
        _inScene = inScene;
        foreach (var c in _transform.ChildList)
        {
            c.SceneObject.SetInScene(inScene);
        }
    }

    // ---- components ---------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponent(Component c)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {Name}");
        }
        AttachSilently(c);
        SceneGraph.S.ComponentAdded?.Invoke(c);
        Lifecycle.Activate(c);
        return c;
    }

    /// <summary>Raised when a component is attached to an object, for engine systems.</summary>
    internal static event Action<Component>? ComponentAdded { add => SceneGraph.S.ComponentAdded += value; remove => SceneGraph.S.ComponentAdded -= value; }

    internal void AttachSilently(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && _inScene)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in _transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends every T on this object and below it, depth first; inactive objects only when asked.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && _inScene)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in _transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (!includeInactive && o._inScene && !o._activeInHierarchy)
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Destroys one component at once (its disable and destroy hooks run). The transform cannot be removed.</summary>
    public void RemoveComponent(Component c)
    {
        if (c is Transform || c.SceneObject != this)
        {
            throw new ArgumentException("only a component of this object other than its transform can be removed", nameof(c));
        }
        Lifecycle.DestroyComponent(c);
        _components.Remove(c);
        SceneGraph.S.ComponentRemoved?.Invoke(c);
    }

    /// <summary>Raised when a component is removed or its object destroyed, for engine systems.</summary>
    internal static event Action<Component>? ComponentRemoved { add => SceneGraph.S.ComponentRemoved += value; remove => SceneGraph.S.ComponentRemoved -= value; }

    // ---- destruction --------------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame; it exists until then.</summary>
    public void Destroy()
    {
        if (_destroyed || _destroyQueued)
        {
            return;
        }
        _destroyQueued = true;
        SceneGraph.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its children now: disable hooks, then destroy hooks, routines stopped.</summary>
    public void DestroyImmediate()
    {
        if (_destroyed)
        {
            return;
        }
        if (_activeInHierarchy)
        {
            // Deactivate first so every live component gets its disable hook, parent before children.
            _activeSelf = false;
            UpdateActiveInHierarchy();
        }
        if (_transform.Parent == null && _inScene)
        {
            SceneGraph.RemoveRoot(this);
        }
        _transform.DetachFromParent();
        DestroyTree();
    }

    private void DestroyTree()
    {
        _destroyed = true;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            Lifecycle.DestroyComponent(_components[i]);
            SceneGraph.S.ComponentRemoved?.Invoke(_components[i]);
        }
        var children = _transform.ChildList;
        while (children.Count > 0)
        {
            var child = children[^1];
            children.RemoveAt(children.Count - 1);
            child.SceneObject.DestroyTree();
        }
    }

    // ---- instantiation ------------------------------------------------------------------------------

    internal void CopyStateFrom(SceneObject src)
    {
        _activeSelf = src._activeSelf;
        _layer = src._layer;
    }

    /// <summary>Makes a freshly copied, parentless hierarchy part of the scene and runs its hooks.</summary>
    internal void EnterSceneAsRoot()
    {
        SetInScene(true);
        SceneGraph.AddRoot(this);
        UpdateActiveInHierarchy();
        SceneGraph.S.ParentChanged?.Invoke(this);
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its hierarchy into the scene, under <paramref name="parent"/>
    /// (or at the root) with the original's local pose. See <see cref="TemplateCopier"/> for what is copied.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => TemplateCopier.Instantiate(original, parent);

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's counterpart component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => TemplateCopier.Instantiate(original, parent);

    public override string ToString() => Name;
}
