using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Scene;

/// <summary>Records every hook call as "label.Hook" into a shared journal.</summary>
public sealed class HookRecorder : Component
{
    public static readonly List<string> Journal = [];

    public string label = "?";

    /// <summary>Run inside the creation hook, to test scene changes made by hooks.</summary>
    [NonSerialized]
    public Action<HookRecorder>? onCreate;

    [NonSerialized]
    public Action<HookRecorder>? onEnable;

    protected override void OnCreate()
    {
        Journal.Add(label + ".Create");
        onCreate?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Journal.Add(label + ".Enable");
        onEnable?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add(label + ".Disable");

    protected override void OnStart() => Journal.Add(label + ".Start");

    protected override void OnUpdate() => Journal.Add(label + ".Update");

    protected override void OnPhysicsStep() => Journal.Add(label + ".Step");

    protected override void OnLateUpdate() => Journal.Add(label + ".Late");

    protected override void OnDestroy() => Journal.Add(label + ".Destroy");

    protected override void OnApplicationQuit() => Journal.Add(label + ".Quit");

    public static HookRecorder On(SceneObject o, string label)
    {
        // Added while the object is inactive so that the label is set before any hook runs.
        bool was = o.ActiveSelf;
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        r.label = label;
        o.SetActive(was);
        return r;
    }
}
