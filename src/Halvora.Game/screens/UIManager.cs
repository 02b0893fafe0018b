using Halvora.Engine.Hosting;
using Halvora.Engine.Input;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>
/// The screen flow: title menu, running game with its HUD, pause menu and defeat screen. Panels fade and
/// the time scale ramps on the real clock, so they play while the game is frozen.
/// </summary>
public sealed class UIManager : Component, ISingleton
{
    /// <summary>Frames per second of a menu nobody touches: it shows a still picture.</summary>
    public const int MENU_IDLE_FRAME_RATE = 30;

    public float fadeTime = 0.25f;
    public float showTime = 0.5f;
    public float wastedTime = 0.28f;
    public float wastedTime2 = 0.28f;
    public CanvasGroup background = null!;
    public CanvasGroup menuUI = null!;
    public CanvasGroup gameUI = null!;
    public CanvasGroup wastedUI = null!;

    /// <summary>The defeat banner inside <see cref="wastedUI"/>; hidden while a window other than the default one is open.</summary>
    public SceneObject? wastedBanner;
    public SceneObject buttonResume = null!;
    public SceneObject buttonRetry = null!;
    public SceneObject buttonStart = null!;
    public SceneObject textTitle = null!;

    /// <summary>The menu's windows: Escape leads from an open window back to the default one.</summary>
    public WindowToggler? windowToggler;

    /// <summary>The rate prompt: Escape answers it with "later" before anything else.</summary>
    public RateUs? rateUs;

    private bool _running;
    private bool _togglePending;

    public static UIManager? Instance { get => EngineContext.Current.Services.Get<UIManager>(); private set => EngineContext.Current.Services.Set(value); }

    public void InitInstance() => Instance = this;

    public void Initialize()
    {
        Game.Instance!.OnDefeat += OnDefeat;
        HideWasted();
        buttonResume.SetActive(false);
        gameUI.SceneObject.SetActive(false);
        Show(menuUI);
        Show(background);
        Clock.TimeScale = 0f;
        Screen.IdleFrameRate = MENU_IDLE_FRAME_RATE;
    }

    public void ButtonStart() => EnterRun(fadeBanner: false, newRun: true);

    public void ButtonRetry() => EnterRun(fadeBanner: true, newRun: true);

    public void ButtonResume() => EnterRun(fadeBanner: false, newRun: false);

    /// <summary>Start, Retry and Resume: the menu goes, the HUD comes, time thaws; a new run starts frozen.</summary>
    private void EnterRun(bool fadeBanner, bool newRun)
    {
        Click();
        Music?.SelectLayer(false);
        StartRoutine(FadeUI(background));
        if (fadeBanner)
        {
            StartRoutine(FadeUI(wastedUI));
        }
        StartRoutine(FadeUI(menuUI));
        StartRoutine(ShowUI(gameUI));
        StartRoutine(ResumeTime());
        _running = true;
        Screen.IdleFrameRate = 0;
        if (newRun)
        {
            Game.Instance!.StartGame();
        }
    }

    public void ButtonMenu()
    {
        Click();
        Music?.SelectLayer(true);
        HideWasted();
        buttonResume.SetActive(true);
        Focus(buttonResume);
        StartRoutine(FadeUI(gameUI));
        StartRoutine(ShowUI(menuUI));
        StartRoutine(ShowUI(background));
        StartRoutine(PauseTime(0f));
        _running = false;
        Screen.IdleFrameRate = MENU_IDLE_FRAME_RATE;
    }

    public void ButtonQuit()
    {
        Click();
        Halvora.Engine.Platform.Application.Quit();
    }

    public void OnDefeat(float passedTime)
    {
        _running = false;
        _togglePending = false;
        Screen.IdleFrameRate = MENU_IDLE_FRAME_RATE;
        StartRoutine(Wasted());
    }

    protected override void OnUpdate()
    {
        // The banner stands behind the menu's panels, which are translucent: an open window would show it through.
        if (wastedBanner != null)
        {
            bool bannerShown = windowToggler == null || !windowToggler.IsAwayFromDefault;
            if (wastedBanner.ActiveSelf != bannerShown)
            {
                wastedBanner.SetActive(bannerShown);
            }
        }
        // Escape and the pad's B go back one step: a prompt first, then an open window, then the Menu
        // button during a run and Resume on the pause menu. The pad's Start pauses and resumes.
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadB);
        if (back && rateUs != null && rateUs.IsOpen)
        {
            rateUs.ButtonLater();
            return;
        }
        if (back && windowToggler != null && windowToggler.IsAwayFromDefault && menuUI.SceneObject.ActiveSelf && menuUI.interactable)
        {
            windowToggler.ShowDefault();
            return;
        }
        if (back || Input.GetKeyDown(Key.GamepadStart))
        {
            // A press while the HUD or the pause menu is still fading in is kept until it can be served.
            _togglePending = !_togglePending;
        }
        if (!_togglePending)
        {
            return;
        }
        if (_running && gameUI.interactable)
        {
            _togglePending = false;
            ButtonMenu();
        }
        else if (!_running && buttonResume.ActiveSelf && menuUI.interactable)
        {
            _togglePending = false;
            ButtonResume();
        }
        else if (!_running && !buttonResume.ActiveSelf)
        {
            // The title menu and the defeat screen have nothing to resume.
            _togglePending = false;
        }
    }

    private static MusicManager? Music => MusicManager.Instance;

    private static void Click() => SoundManager.Instance?.ButtonClick();

    private IEnumerator<Wait> Wasted()
    {
        SoundManager.Instance?.Wasted();
        Music?.Defeat();
        HideWasted();
        textTitle.SetActive(false);
        buttonResume.SetActive(false);
        buttonStart.SetActive(false);
        buttonRetry.SetActive(true);
        Focus(buttonRetry);
        StartRoutine(FadeUI(gameUI));
        StartRoutine(ShowUI(background));
        StartRoutine(PauseTime(0.3f));
        yield return Wait.RealSeconds(wastedTime);

        StartRoutine(ShowUI(wastedUI));
        yield return Wait.RealSeconds(wastedTime2);

        Music?.SelectLayer(true);
        StartRoutine(ShowUI(menuUI));
        StartRoutine(PauseTime(0f));
    }

    /// <summary>Keyboard and gamepad focus on the button a player most likely wants next.</summary>
    private static void Focus(SceneObject button) => button.GetComponent<Selectable>()?.Select();

    private void HideWasted()
    {
        textTitle.SetActive(true);
        wastedUI.alpha = 0f;
        wastedUI.SceneObject.SetActive(false);
        buttonRetry.SetActive(false);
        buttonStart.SetActive(true);
    }

    private static void Show(CanvasGroup group)
    {
        group.SceneObject.SetActive(true);
        group.alpha = 1f;
        group.interactable = true;
    }

    private IEnumerator<Wait> FadeUI(CanvasGroup group)
    {
        group.alpha = 1f;
        group.interactable = false;
        while (group.alpha > 0f)
        {
            yield return Wait.NextFrame;
            group.alpha -= Clock.RealDeltaTime / fadeTime;
        }
        group.alpha = 0f;
        group.SceneObject.SetActive(false);
    }

    private IEnumerator<Wait> ShowUI(CanvasGroup group)
    {
        group.alpha = 0f;
        group.SceneObject.SetActive(true);
        while (group.alpha < 1f)
        {
            yield return Wait.NextFrame;
            group.alpha += Clock.RealDeltaTime / showTime;
        }
        group.alpha = 1f;
        group.interactable = true;
    }

    private IEnumerator<Wait> ResumeTime()
    {
        while (Clock.TimeScale < 1f)
        {
            yield return Wait.NextFrame;
            Clock.TimeScale += Clock.RealDeltaTime / showTime;
        }
        Clock.TimeScale = 1f;
    }

    private IEnumerator<Wait> PauseTime(float minValue)
    {
        while (Clock.TimeScale > minValue)
        {
            yield return Wait.NextFrame;
            Clock.TimeScale = MathF.Max(minValue, Clock.TimeScale - Clock.RealDeltaTime / fadeTime);
        }
        Clock.TimeScale = minValue;
    }
}
