using Halvora.Engine.Platform;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Profiles;

namespace Halvora.UI;

/// <summary>
/// Asks the player now and then to rate the game. Launches and days are counted in the preference store;
/// once both thresholds are reached the prompt fades in at start-up, over the title menu. Rate now opens
/// the game's page in the browser, later postpones it by the same thresholds, no thanks ends it for good.
/// </summary>
public sealed class RateUs : Component
{
    public const string LAUNCH_COUNT = PrefsKeys.LAUNCH_COUNT;
    public const string LAUNCH_POPUP = PrefsKeys.LAUNCH_POPUP;
    public const string FIRST_DAY = PrefsKeys.FIRST_DAY;
    public const string NO_POPUP = PrefsKeys.NO_RATE;
    public const string RATED = PrefsKeys.RATED;

    /// <summary>How "first_day" is written.</summary>
    public const string DATE_FORMAT = "yyyy-MM-dd";

    public AppProfile appProfile = null!;

    /// <summary>The prompt: its alpha, interactivity and scene object are driven here.</summary>
    public CanvasGroup window = null!;

    /// <summary>The control focused when the prompt shows.</summary>
    public Selectable? firstSelected;

    public bool forceToPopup;
    public int daysToPopup = 3;
    public int launchesToPopup = 7;

    /// <summary>Seconds of real time the fade-in takes.</summary>
    public float showDelay = 0.3f;

    private readonly UnscaledTimer _timer = new();
    private Selectable? _focusBefore;

    /// <summary>The prompt is up (or fading in).</summary>
    public bool IsOpen => window.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        if (window.SceneObject.ActiveSelf)
        {
            window.SceneObject.SetActive(false);
        }
        LaunchCheck();
    }

    /// <summary>Counts this launch and starts the prompt when it is due; once per launch.</summary>
    private void LaunchCheck()
    {
        if ((CustomPlayerPrefs.HasKey(NO_POPUP) || CustomPlayerPrefs.HasKey(RATED)) && !forceToPopup)
        {
            return;
        }
        var now = SystemServices.LocalNow;
        int days = 0;
        if (CustomPlayerPrefs.HasKey(FIRST_DAY)
            && SystemServices.TryParseDateExact(CustomPlayerPrefs.GetString(FIRST_DAY), DATE_FORMAT, out var firstDay))
        {
            days = (int)(now - firstDay).TotalDays;
        }
        else
        {
            // Missing, or damaged: a day that cannot be read would stop the prompt for good, so the
            // waiting starts again from today.
            CustomPlayerPrefs.SetString(FIRST_DAY, SystemServices.FormatDate(now, DATE_FORMAT));
        }
        int launches = CustomPlayerPrefs.HasKey(LAUNCH_COUNT) ? CustomPlayerPrefs.GetInt(LAUNCH_COUNT) + 1 : 1;
        CustomPlayerPrefs.SetInt(LAUNCH_COUNT, launches);
        int threshold;
        if (CustomPlayerPrefs.HasKey(LAUNCH_POPUP))
        {
            threshold = CustomPlayerPrefs.GetInt(LAUNCH_POPUP);
        }
        else
        {
            threshold = launchesToPopup;
            CustomPlayerPrefs.SetInt(LAUNCH_POPUP, threshold);
        }
        CustomPlayerPrefs.Save();
        if ((launches >= threshold && days >= daysToPopup) || forceToPopup)
        {
            StartRoutine(Show());
        }
    }

    private IEnumerator<Wait> Show()
    {
        _timer.Activate(showDelay);
        window.interactable = false;
        window.alpha = 0f;
        window.SceneObject.SetActive(true);
        // Modal: keyboard and gamepad focus moves into the prompt and comes back when it closes.
        _focusBefore = Selectable.Focused;
        firstSelected?.Select(Selectable.FocusVisible);
        while (true)
        {
            if (_timer.IsFinished)
            {
                window.alpha = 1f;
                window.interactable = true;
                yield break;
            }
            window.alpha = _timer.Progress;
            yield return Wait.RealSeconds(Clock.RealDeltaTime);
        }
    }

    public void ButtonRateNow()
    {
        CustomPlayerPrefs.SetInt(RATED, 1);
        CustomPlayerPrefs.Save();
        Close();
        SystemServices.OpenAddress(appProfile.AppLink);
    }

    public void ButtonLater()
    {
        CustomPlayerPrefs.SetString(FIRST_DAY, SystemServices.FormatDate(SystemServices.LocalNow, DATE_FORMAT));
        int threshold = CustomPlayerPrefs.HasKey(LAUNCH_POPUP) ? CustomPlayerPrefs.GetInt(LAUNCH_POPUP) : 0;
        CustomPlayerPrefs.SetInt(LAUNCH_POPUP, threshold + launchesToPopup);
        CustomPlayerPrefs.Save();
        Close();
    }

    public void ButtonNoThanks()
    {
        CustomPlayerPrefs.SetInt(NO_POPUP, 1);
        CustomPlayerPrefs.Save();
        Close();
    }

    private void Close()
    {
        SoundManager.Instance?.ButtonClick();
        StopAllRoutines();
        window.SceneObject.SetActive(false);
        if (_focusBefore != null && _focusBefore.Exists && _focusBefore.IsActiveAndEnabled)
        {
            _focusBefore.Select(Selectable.FocusVisible);
        }
        _focusBefore = null;
    }
}
