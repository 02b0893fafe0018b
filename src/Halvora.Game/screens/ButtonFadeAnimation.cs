using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>
/// A two-state button: cross-fades between two icons with a turn on the real clock. An interrupted
/// cross-fade continues from its mirror point, so going back takes as long as the way there took.
/// </summary>
public sealed class ButtonFadeAnimation : Component
{
    /// <summary>Degrees the icons turn by, scaled by <see cref="rotationCurve"/>; the second icon turns the other way.</summary>
    public float endAngle = -90f;
    public Text textIcon1 = null!;
    public Text textIcon2 = null!;

    /// <summary>Raised whenever <see cref="SetState"/> changes the state.</summary>
    public UIEvent onClick = new();

    /// <summary>Seconds of real time the cross-fade takes.</summary>
    public float playTime = 0.25f;

    /// <summary>Maps an icon's fade amount (0 shown .. 1 gone) to a factor on <see cref="endAngle"/>.</summary>
    public AnimationCurve rotationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private Routine? _fade;
    private float _progress = 1f;
    private readonly UnscaledTimer _timer = new();

    public ButtonFadeAnimationState CurrentState { get; private set; }

    /// <summary>Progress of the cross-fade, 1 when settled.</summary>
    public float Progress => _progress;

    protected override void OnCreate()
    {
        _progress = 1f;
        ShowProgress(1f);
    }

    /// <summary>Switches to the other state with the animation.</summary>
    public void ButtonClick() => SetState(CurrentState == ButtonFadeAnimationState.State1 ? ButtonFadeAnimationState.State2 : ButtonFadeAnimationState.State1);

    /// <summary>Animated change; raises <see cref="onClick"/> when the state changes.</summary>
    public void SetState(ButtonFadeAnimationState newState)
    {
        if (newState == CurrentState)
        {
            return;
        }
        StopFade();
        CurrentState = newState;
        _fade = StartRoutine(CrossFade());
        onClick.Invoke();
    }

    /// <summary>Immediate change without animation and without <see cref="onClick"/>.</summary>
    public void InitState(ButtonFadeAnimationState newState)
    {
        StopFade();
        CurrentState = newState;
        _progress = 1f;
        ShowProgress(1f);
    }

    public void SetActiveIcon(string icon, UIFont? font)
    {
        var label = CurrentState == ButtonFadeAnimationState.State1 ? textIcon1 : textIcon2;
        label.text = icon;
        label.font = font;
    }

    public void SetInactiveIcon(string icon, UIFont? font)
    {
        var label = CurrentState == ButtonFadeAnimationState.State1 ? textIcon2 : textIcon1;
        label.text = icon;
        label.font = font;
    }

    private void StopFade()
    {
        if (_fade != null)
        {
            StopRoutine(_fade);
            _fade = null;
        }
    }

    private IEnumerator<Wait> CrossFade()
    {
        _timer.Activate(playTime, 1f - _progress);
        _progress = _timer.Progress;
        while (true)
        {
            if (!_timer.IsActive)
            {
                _progress = 1f;
                ShowProgress(1f);
                _fade = null;
                yield break;
            }
            _progress = _timer.Progress;
            ShowProgress(_progress);
            yield return Wait.NextFrame;
        }
    }

    private void ShowProgress(float p)
    {
        if (CurrentState == ButtonFadeAnimationState.State2)
        {
            SetGraphicProgress(textIcon1, p, endAngle);
            SetGraphicProgress(textIcon2, 1f - p, -endAngle);
        }
        else
        {
            SetGraphicProgress(textIcon1, 1f - p, endAngle);
            SetGraphicProgress(textIcon2, p, -endAngle);
        }
    }

    private void SetGraphicProgress(Text icon, float q, float angleScale)
    {
        var c = icon.color;
        icon.color = new Color(c.R, c.G, c.B, 1f - q);
        icon.Transform.Rotation = Rotation.AngleAxis(rotationCurve.Evaluate(q) * angleScale, Vector3.UnitZ);
        bool visible = q < 1f;
        if (icon.SceneObject.ActiveSelf != visible)
        {
            icon.SceneObject.SetActive(visible);
        }
    }
}
