using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// Dissolves the object after its death: "_DissolveValue" falls from 1 to 0 over
/// <see cref="animationTime"/> seconds of game time, then the object is disposed of by
/// <see cref="action"/>. Deactivating the object earlier ends the dissolve without the action.
/// </summary>
public sealed class AnimateDissolve : BaseMaterial
{

    public Health health = null!;

    /// <summary>Seconds of game time.</summary>
    public float animationTime = 0.5f;

    public EDissolveAction action = EDissolveAction.None;

    private readonly Timer _timer = new();
    private bool _animating;

    /// <summary>The dissolve is running.</summary>
    public bool IsAnimating => _animating;

    protected override void OnCreate()
    {
        base.OnCreate();
        health.OnDeath += OnDeath;
        // The copies get the value now, so that a pooled copy's first enabling adds no entry to them.
        SetStartValues();
    }

    protected override void SetStartValues() => SetFloat(ShaderProperties.DissolveValue, 1f);

    // A pooled object must not start its next life dissolved, whatever else sits beside this component.
    protected override void OnEnable()
    {
        _animating = false;
        SetStartValues();
    }

    protected override void OnDisable()
    {
        _animating = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (health != null && health.Exists)
        {
            health.OnDeath -= OnDeath;
        }
        base.OnDestroy();
    }

    private void OnDeath(IDamagable sender)
    {
        ApplyMaterial();
        _timer.Activate(animationTime);
        _animating = true;
        SetFloat(ShaderProperties.DissolveValue, 1f);
    }

    // Polled on the game clock rather than run as a routine, so that a death allocates nothing; the
    // steps are those of a routine that sets the value each frame and waits a frame.
    protected override void OnUpdate()
    {
        if (!_animating)
        {
            return;
        }
        if (!_timer.IsFinished)
        {
            SetFloat(ShaderProperties.DissolveValue, 1f - _timer.Progress);
            return;
        }
        _animating = false;
        SetFloat(ShaderProperties.DissolveValue, 0f);
        Dispose(SceneObject, health, action);
    }

    /// <summary>Disposes of a dead object as <paramref name="action"/> says.</summary>
    internal static void Dispose(SceneObject target, Health health, EDissolveAction action)
    {
        switch (action)
        {
            case EDissolveAction.Disable:
                target.SetActive(false);
                break;
            case EDissolveAction.Release:
                target.Release();
                break;
            case EDissolveAction.Destruct:
                health.Destruct();
                break;
            case EDissolveAction.None:
            default:
                break;
        }
    }
}
