using System.Globalization;
using Halvora.Core;
using Halvora.Engine.Hosting;
using Halvora.Engine.Input;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>
/// The menu window in which the player edits the user settings. Every control writes its value into
/// <see cref="Settings"/> at once and applies it; sliders, which change many times a second while
/// dragged, are written at most every <see cref="SAVE_INTERVAL"/> and at once when let go, when the
/// window closes or is switched off with the menu, and when the game quits.
/// </summary>
public sealed class SettingsUI : Window
{
    /// <summary>Least real time between two writes of the settings while a slider moves.</summary>
    public const float SAVE_INTERVAL = 0.5f;

    /// <summary>Least real time between two clicks of the sound slider.</summary>
    public const float CLICK_INTERVAL = 0.12f;

    [Header("Graphics")]
    public Slider graphicsQualitySlider = null!;
    public Slider shadowsSlider = null!;
    public Toggle antiAliasingToggle = null!;
    public Toggle limitFpsToggle = null!;
    public Toggle showFpsToggle = null!;
    public Toggle displayModeToggle = null!;
    public Slider uiScaleSlider = null!;

    [Header("Controls")]
    public Slider sensitivitySlider = null!;

    [Header("Audio")]
    public Slider soundSlider = null!;
    public Slider musicSlider = null!;

    [Header("Texts")]
    public Text graphicsQualityText = null!;
    public Text shadowText = null!;
    public Text sensitivityText = null!;
    public Text soundValueText = null!;
    public Text musicValueText = null!;
    public Text uiScaleText = null!;

    /// <summary>Says what the frame-rate toggle does here: the display paces the frames, or a fixed cap.</summary>
    public Text limitFpsText = null!;

    private readonly string[] _graphicsQualityValues;
    private readonly string[] _shadowValues;
    private float _lastWrite = float.NegativeInfinity;
    private float _lastClick = float.NegativeInfinity;

    public SettingsUI()
    {
        showDelay = 0.3f;
        hideDelay = 0.3f;
        _graphicsQualityValues = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
        _shadowValues = ["Disabled", "Low", "Medium", "High"];
    }

    /// <summary>Name of a quality level, 0..5.</summary>
    public string QualityName(int level) => _graphicsQualityValues[Math.Clamp(level, 0, _graphicsQualityValues.Length - 1)];

    /// <summary>Name of a shadow level, 0..3.</summary>
    public string ShadowName(int level) => _shadowValues[Math.Clamp(level, 0, _shadowValues.Length - 1)];

    /// <summary>"x" and the factor with one decimal, in the invariant culture: x1.5, never x1,5.</summary>
    public static string SensitivityLabel(float sensitivity) => "x" + sensitivity.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// A volume as a whole percentage, cut rather than rounded (45.9 % is 45). The tiny allowance keeps a
    /// float such as 0.29, which is stored a hair below, from reading as 28.
    /// </summary>
    public static string VolumeLabel(float volume) => ((int)MathF.Floor(volume * 100f + 1e-3f)).ToString(CultureInfo.InvariantCulture);

    /// <summary>What the frame-rate toggle does on the desktop.</summary>
    public static string FrameRateLabel(bool limitFps) => limitFps ? "Display sync" : "Capped at 60";

    /// <summary>The interface scale as a whole percentage.</summary>
    public static string ScaleLabel(float scale) => MathF.Round(scale * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnCreate()
    {
        ShowTexts();
    }

    protected override void OnEnable() => LoadSettings();

    protected override void OnShow()
    {
        // F11 may have switched the display mode since the settings were last written.
        Settings.FollowDisplayMode();
        LoadSettings();
    }

    protected override void OnHide() => Settings.SaveIfChanged();

    // The menu can go with the window still open (the pad's Start resumes the run from it); this frame
    // update then stops, so a change left for later is written here rather than at quit.
    protected override void OnDisable() => Settings.SaveIfChanged();

    protected override void OnApplicationQuit() => Settings.SaveIfChanged();

    protected override void OnUpdate()
    {
        if (Settings.FollowDisplayMode())
        {
            displayModeToggle.SetIsOnWithoutNotify(Settings.Fullscreen);
        }
        if (Settings.HasUnsavedChanges && (Input.PointerReleased || Clock.RealTime - _lastWrite >= SAVE_INTERVAL))
        {
            Write();
        }
    }

    /// <summary>Sets every control to the current value without raising its change event.</summary>
    public void LoadSettings()
    {
        graphicsQualitySlider.SetValueWithoutNotify(Settings.GraphicsQuality);
        shadowsSlider.SetValueWithoutNotify(Settings.Shadows);
        antiAliasingToggle.SetIsOnWithoutNotify(Settings.AntiAliasing);
        limitFpsToggle.SetIsOnWithoutNotify(Settings.LimitFPS);
        showFpsToggle.SetIsOnWithoutNotify(Settings.ShowFPS);
        displayModeToggle.SetIsOnWithoutNotify(Settings.Fullscreen);
        uiScaleSlider.SetValueWithoutNotify(Settings.UIScale * 100f);
        sensitivitySlider.SetValueWithoutNotify(Settings.Sensitivity * 10f);
        soundSlider.SetValueWithoutNotify(Settings.SoundVolume);
        musicSlider.SetValueWithoutNotify(Settings.MusicVolume);
        ShowTexts();
    }

    public void OnMusicChanged(float value)
    {
        musicValueText.text = VolumeLabel(value);
        Settings.MusicVolume = value;
        Settings.ApplyAudio();
        SaveSoon();
    }

    public void OnSoundChanged(float value)
    {
        soundValueText.text = VolumeLabel(value);
        Settings.SoundVolume = value;
        Settings.ApplyAudio();
        SaveSoon();
        // Heard at the new volume, but not every frame of a drag.
        if (Clock.RealTime - _lastClick >= CLICK_INTERVAL)
        {
            _lastClick = Clock.RealTime;
            Click();
        }
    }

    public void OnSensitivityChanged(float value)
    {
        // The slider's range starts above 0: a sensitivity of 0 would stop the steering.
        Settings.Sensitivity = value / 10f;
        SaveSoon();
        sensitivityText.text = SensitivityLabel(Settings.Sensitivity);
    }

    public void OnShowFpsChanged(bool value)
    {
        Click();
        Settings.ShowFPS = value;
        Settings.ApplyGraphics(true);
        Write();
    }

    public void OnLimitFpsChanged(bool value)
    {
        Click();
        Settings.LimitFPS = value;
        limitFpsText.text = FrameRateLabel(value);
        Settings.ApplyGraphics(true);
        Write();
    }

    public void OnAntiAliasingChanged(bool value)
    {
        Click();
        Settings.AntiAliasing = value;
        Settings.ApplyGraphics(true);
        Write();
    }

    public void OnDisplayModeChanged(bool value)
    {
        Click();
        Settings.Fullscreen = value;
        Settings.ApplyGraphics(true);
        Write();
    }

    public void OnUIScaleChanged(float value)
    {
        Settings.UIScale = Math.Clamp(value / 100f, Settings.MIN_UI_SCALE, Settings.MAX_UI_SCALE);
        uiScaleText.text = ScaleLabel(Settings.UIScale);
        Settings.ApplyGraphics(true);
        SaveSoon();
    }

    public void OnShadowsChanged(float value)
    {
        int level = (int)value;
        shadowText.text = ShadowName(level);
        Settings.Shadows = level;
        Settings.ApplyGraphics(true);
        SaveSoon();
    }

    public void OnGraphicsQualityChanged(float value)
    {
        int level = (int)value;
        graphicsQualityText.text = QualityName(level);
        Settings.GraphicsQuality = level;
        Settings.ApplyGraphics(true);
        antiAliasingToggle.SetIsOnWithoutNotify(Settings.AntiAliasing);
        shadowsSlider.SetValueWithoutNotify(Settings.Shadows);
        shadowText.text = ShadowName(Settings.Shadows);
        SaveSoon();
    }

    private void ShowTexts()
    {
        graphicsQualityText.text = QualityName(Settings.GraphicsQuality);
        shadowText.text = ShadowName(Settings.Shadows);
        sensitivityText.text = SensitivityLabel(Settings.Sensitivity);
        soundValueText.text = VolumeLabel(Settings.SoundVolume);
        musicValueText.text = VolumeLabel(Settings.MusicVolume);
        uiScaleText.text = ScaleLabel(Settings.UIScale);
        limitFpsText.text = FrameRateLabel(Settings.LimitFPS);
    }

    /// <summary>Writes now when the last write is old enough, else announces the change and writes it later.</summary>
    private void SaveSoon()
    {
        if (Clock.RealTime - _lastWrite >= SAVE_INTERVAL)
        {
            Write();
        }
        else
        {
            Settings.NotifyChanged();
        }
    }

    private void Write()
    {
        _lastWrite = Clock.RealTime;
        Settings.Save();
    }

    private static void Click() => SoundManager.Instance?.ButtonClick();
}
