using System.Numerics;
using Halvora.Builder;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// A gate across the route with a choice on each side. When enabled it draws two different choices
/// (for the first nine gates of a run, one good and one bad), fades in once the fleet is near, and
/// the first ship into either area applies that area's choice; a marker lights up on that side and the
/// gate fades out. Each gate fades its own copies of its materials.
/// </summary>
public sealed class Selector : Component
{

    /// <summary>Gates before this one in a run offer a good and a bad choice.</summary>
    public const int BETTER_GATES = 10;

    /// <summary>Squared distance from the fleet at which the gate starts to appear.</summary>
    public float appearSqrDistance = 225f;

    public ChoiceListProfile profile = null!;

    public SelectArea leftArea = null!;
    public SelectArea rightArea = null!;

    /// <summary>Faded through "_Alpha" of their materials (this gate's own copies).</summary>
    public List<MeshRenderer> appearMeshes = [];

    /// <summary>Faded through their colour's alpha.</summary>
    public List<TextLabel> appearTexts = [];

    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public float appearTime = 1f;

    public ParticleSystem? effect;

    /// <summary>Marker shown on the chosen side.</summary>
    public Transform selectEffect = null!;

    public float selectOffset = 2f;

    private bool _triggered;
    private Transform? _target;
    private readonly Timer _appearTimer = new();
    private readonly Timer _disappearTimer = new();

    public bool Triggered => _triggered;

    /// <summary>0 hidden, 1 fully shown: what the last fade step set.</summary>
    public float Progress { get; private set; }

    protected override void OnCreate()
    {
        // Own copies of the faded materials, so that gates sharing a template fade one by one.
        foreach (var r in appearMeshes)
        {
            for (int i = 0; i < r.sharedMaterials.Count; i++)
            {
                r.GetMaterial(i);
            }
        }
    }

    protected override void OnEnable()
    {
        _target ??= Tracker.Instance?.Transform;
        _triggered = false;
        selectEffect.SceneObject.SetActive(false);
        var builder = BuilderManager.Instance;
        builder?.IncPlatforms();
        int platforms = builder?.Platforms ?? 0;
        int count = platforms < BETTER_GATES
            ? profile.GetBetterChoices(out var choice1, out var choice2)
            : profile.GetChoices(out choice1, out choice2);
        // With fewer than two choices on offer the gate shows what there is; an area without one stays shut.
        leftArea.SceneObject.SetActive(count >= 1);
        rightArea.SceneObject.SetActive(count >= 2);
        if (choice1 != null)
        {
            leftArea.Init(choice1);
        }
        if (choice2 != null)
        {
            rightArea.Init(choice2);
        }
        StartRoutine(Appear());
    }

    /// <summary>The choice of <paramref name="area"/> is taken; later entries into either area are ignored.</summary>
    public void OnSelect(SelectArea area)
    {
        if (_triggered)
        {
            return;
        }
        var local = area.Transform.LocalPosition;
        selectEffect.LocalPosition = new Vector3(local.X > 0f ? selectOffset : -selectOffset, local.Y, local.Z);
        selectEffect.SceneObject.SetActive(true);
        area.Apply();
        _triggered = true;
        StartRoutine(Dissapear());
    }

    private IEnumerator<Wait> Appear()
    {
        effect?.SceneObject.SetActive(false);
        SetProgress(0f);
        while (_target == null || (Transform.Position - _target.Position).LengthSquared() > appearSqrDistance)
        {
            yield return Wait.PhysicsStep;
        }
        _appearTimer.Activate(appearTime);
        while (!_appearTimer.IsFinished)
        {
            SetProgress(_appearTimer.Progress);
            yield return Wait.PhysicsStep;
        }
        SetProgress(1f);
        effect?.SceneObject.SetActive(true);
    }

    private IEnumerator<Wait> Dissapear()
    {
        _disappearTimer.Activate(appearTime);
        effect?.Stop();
        while (!_disappearTimer.IsFinished)
        {
            SetProgress(1f - _disappearTimer.Progress);
            yield return Wait.PhysicsStep;
        }
        SetProgress(0f);
    }

    private void SetProgress(float value)
    {
        Progress = value;
        foreach (var r in appearMeshes)
        {
            foreach (var m in r.sharedMaterials)
            {
                m.SetFloat(ShaderProperties.Alpha, value);
            }
        }
        var c = new Color(1f, 1f, 1f, value);
        foreach (var label in appearTexts)
        {
            label.color = c;
        }
        leftArea.SetAlpha(value);
        rightArea.SetAlpha(value);
    }
}
