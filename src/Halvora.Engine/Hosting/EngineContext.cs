using Halvora.Engine.Audio;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora.Engine.Hosting;

/// <summary>
/// All state of one running engine: scene graph, lifecycle lists, clocks, routines, physics world, UI,
/// input, mixer, render and quality settings, platform and preference store, and the registry of the
/// game's services. A host creates one; the static facades (<see cref="Clock"/>, <see cref="Physics.Physics"/>,
/// <see cref="Input.Input"/>, each service's <c>Instance</c>) read the current one. Starting afresh means
/// a new context, never a list of things to reset.
/// </summary>
/// <remarks>
/// The current context follows the async flow (an <see cref="AsyncLocal{T}"/>) rather than the thread
/// or the process: two hosts on two test threads never see each other's state, a test that awaits keeps
/// its host when it resumes on another thread, and work a host starts with <c>Task.Run</c> sees that host.
/// A flow that never entered a context gets a fresh one on first use.
/// </remarks>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> _current = new();

    /// <summary>The context of the calling flow; a fresh one when the flow has none yet.</summary>
    public static EngineContext Current => _current.Value ??= new EngineContext();

    /// <summary>Makes this context the calling flow's current one (and of the work it starts from now on).</summary>
    public void MakeCurrent() => _current.Value = this;

    /// <summary>True while this is the calling flow's context.</summary>
    public bool IsCurrent => ReferenceEquals(_current.Value, this);

    /// <summary>Leaves the calling flow without a context; the next use makes a fresh one.</summary>
    public static void Leave() => _current.Value = null;

    /// <summary>The game's services (managers, registries), one of each type per context.</summary>
    public ServiceRegistry Services { get; } = new();

    internal Clock.State Clock { get; } = new();
    internal Routines.State Routines { get; } = new();
    internal SceneGraph.State Scene { get; } = new();
    internal Lifecycle.State Lifecycle { get; } = new();
    internal EngineLoop.State Loop { get; } = new();
    internal PhysicsWorld.State Physics { get; } = new();
    internal PhysicsLayers.State Layers { get; } = new();
    internal UISystem.State UI { get; } = new();
    internal Input.Input.State Input { get; } = new();
    internal AudioMixer.State Mixer { get; } = new();
    internal RenderWorld.State Render { get; } = new();
    internal RenderSettings.State RenderSettings { get; } = new();
    internal QualitySettings.State Quality { get; } = new();
    internal Screen.State Screen { get; } = new();
    internal Mathematics.Random.State Random { get; } = new();
    internal Platform.PlatformSettings.State Platform { get; } = new();
    internal Storage.Preferences.State Preferences { get; } = new();

    /// <summary>Writes pending preferences and frees the physics world; the context is not used again.</summary>
    public void Dispose()
    {
        var previous = _current.Value;
        MakeCurrent();
        try
        {
            Storage.Preferences.Close();
            Loop.Physics?.Dispose();
            Loop.Physics = null;
        }
        finally
        {
            _current.Value = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}
