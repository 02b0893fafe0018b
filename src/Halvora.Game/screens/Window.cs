using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>
/// A full-panel window of the menu: fades in and out on the real clock and tells its subclass when it is
/// shown or hidden. <see cref="Active"/> changes at once; the visuals follow over the delays.
/// </summary>
public class Window : Component
{
    public CanvasGroup canvasGroup = null!;

    /// <summary>Seconds of real time the fade-in takes.</summary>
    public float showDelay = 0.3f;

    /// <summary>Seconds of real time the fade-out takes.</summary>
    public float hideDelay = 0.3f;

    /// <summary>The control that gets the keyboard and gamepad focus when the window is shown; the first control when not set.</summary>
    public Selectable? firstSelected;

    /// <summary>The window is logically shown.</summary>
    public bool Active { get; private set; }

    public void Show(bool skipAnimation)
    {
        if (Active)
        {
            return;
        }
        Active = true;
        OnShow();
        SceneObject.SetActive(true);
        if (skipAnimation)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.interactable = true;
            return;
        }
        StopAllRoutines();
        StartRoutine(FadeIn());
    }

    public void Hide(bool skipAnimation)
    {
        if (!Active)
        {
            return;
        }
        Active = false;
        OnHide();
        if (skipAnimation)
        {
            SceneObject.SetActive(false);
            return;
        }
        StopAllRoutines();
        StartRoutine(FadeOut());
    }

    /// <summary>The control a keyboard or gamepad player starts on in this window, if it has any.</summary>
    public Selectable? FirstControl()
    {
        if (firstSelected != null && firstSelected.IsActiveAndEnabled)
        {
            return firstSelected;
        }
        foreach (var control in SceneObject.GetComponentsInChildren<Selectable>())
        {
            if (control.interactable)
            {
                return control;
            }
        }
        return null;
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    private IEnumerator<Wait> FadeIn()
    {
        canvasGroup.alpha = 0f;
        canvasGroup.interactable = false;
        while (canvasGroup.alpha < 1f)
        {
            canvasGroup.alpha += Clock.RealDeltaTime / showDelay;
            yield return Wait.NextFrame;
        }
        canvasGroup.alpha = 1f;
        canvasGroup.interactable = true;
    }

    private IEnumerator<Wait> FadeOut()
    {
        canvasGroup.alpha = 1f;
        canvasGroup.interactable = false;
        while (canvasGroup.alpha > 0f)
        {
            canvasGroup.alpha -= Clock.RealDeltaTime / hideDelay;
            yield return Wait.NextFrame;
        }
        canvasGroup.alpha = 0f;
        SceneObject.SetActive(false);
    }
}
