using Halvora.Engine.Physics;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Hooks are virtual methods that the engine calls only on classes
/// that override them. Public instance fields are authored values (see <see cref="AuthoredFields"/>).
/// </summary>
public abstract class Component
{
    internal const int SLOT_UPDATE = 0;
    internal const int SLOT_PHYSICS = 1;
    internal const int SLOT_LATE = 2;

    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal readonly int[] _slots = [-1, -1, -1];
    internal ComponentTypeInfo _info = null!;
    internal bool _created;
    internal bool _live;
    internal bool _started;
    internal bool _startQueued;
    internal bool _destroyed;
    internal int _routineCount;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>False once the component or its scene object has been destroyed.</summary>
    public bool Exists => !_destroyed && _sceneObject != null && _sceneObject.Exists;

    /// <summary>Switching a component off calls its disable hook but leaves its routines running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject == null || _destroyed)
            {
                return;
            }
            if (value)
            {
                Lifecycle.GoLive(this);
            }
            else
            {
                Lifecycle.GoDormant(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _info = ComponentTypeInfo.Of(GetType());
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    // ---- hooks ------------------------------------------------------------------------------------

    /// <summary>Once, the first time the component is active in the hierarchy.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, before the component's first frame or physics step.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    /// <summary>Each physics step of <see cref="Clock.FIXED_DELTA_TIME"/> seconds of game time.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>After every component's frame hook and the routines of the frame.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>A collider entered a trigger on this object (or this object's collider entered one).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Two solid bodies started touching; called on both sides.</summary>
    protected virtual void OnCollision(Collision collision)
    {
    }

    /// <summary>When the component or its object is destroyed, if its creation hook ran.</summary>
    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The engine calls hooks through these, so that overrides everywhere can stay protected.
    internal void CallCreate() => OnCreate();

    internal void CallEnable() => OnEnable();

    internal void CallDisable() => OnDisable();

    internal void CallStart() => OnStart();

    internal void CallUpdate() => OnUpdate();

    internal void CallPhysicsStep() => OnPhysicsStep();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallDestroy() => OnDestroy();

    internal void CallApplicationQuit() => OnApplicationQuit();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallCollision(Collision collision) => OnCollision(collision);

    // ---- routines ---------------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine: its first step runs at once, inside this call. It ends when it finishes,
    /// when stopped, or when this component's scene object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- conveniences ------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
