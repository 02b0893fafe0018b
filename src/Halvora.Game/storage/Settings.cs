using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.UI;

namespace Halvora.Core;

/// <summary>
/// The player's settings for graphics, frame rate, audio and steering: values of the running engine context, read from the
/// preference store once at start-up, pushed to the renderer and the sound manager, and written back with
/// <see cref="Save"/>, which announces the change through <see cref="OnChanged"/>.
/// </summary>
public static class Settings
{
    private const int MULTISAMPLES = 2;
    private const int DEFAULT_FRAME_RATE = 60;

    /// <summary>Smallest and largest interface scale the settings accept.</summary>
    public const float MIN_UI_SCALE = 0.8f;
    public const float MAX_UI_SCALE = 1.5f;

    /// <summary>The player's settings of one engine context, at their defaults until loaded.</summary>
    private sealed class State
    {
        internal bool Initiated;
        internal SimpleHandler? OnChanged;
        internal int GraphicsQuality = 5;
        internal bool AntiAliasing = true;
        internal int Shadows = 3;
        internal bool LimitFPS;
        internal bool ShowFPS = true;
        internal float MusicVolume = 1f;
        internal bool MusicEnabled = true;
        internal float SoundVolume = 1f;
        internal bool SoundEnabled = true;
        internal float Sensitivity = 1f;
        internal bool Fullscreen;
        internal float UIScale = 1f;
        internal bool HasUnsavedChanges;
    }

    private static State S => EngineContext.Current.Services.GetOrAdd<State>();

    /// <summary>Index of the renderer's quality level, 0..5.</summary>
    public static int GraphicsQuality { get => S.GraphicsQuality; set => S.GraphicsQuality = value; }

    /// <summary>Multisampling on.</summary>
    public static bool AntiAliasing { get => S.AntiAliasing; set => S.AntiAliasing = value; }

    /// <summary>0 no shadows; 1, 2, 3 hard shadows at low, medium, high resolution.</summary>
    public static int Shadows { get => S.Shadows; set => S.Shadows = value; }

    /// <summary>True leaves the frame rate to the platform's default; false aims at 60 frames per second.</summary>
    public static bool LimitFPS { get => S.LimitFPS; set => S.LimitFPS = value; }

    /// <summary>Whether the frame-rate display shows.</summary>
    public static bool ShowFPS { get => S.ShowFPS; set => S.ShowFPS = value; }

    /// <summary>Music volume, 0..1; kept while the music is switched off.</summary>
    public static float MusicVolume { get => S.MusicVolume; set => S.MusicVolume = value; }

    public static bool MusicEnabled { get => S.MusicEnabled; set => S.MusicEnabled = value; }

    /// <summary>Sound-effect volume, 0..1; kept while the effects are switched off.</summary>
    public static float SoundVolume { get => S.SoundVolume; set => S.SoundVolume = value; }

    public static bool SoundEnabled { get => S.SoundEnabled; set => S.SoundEnabled = value; }

    /// <summary>Factor on the steering speed.</summary>
    public static float Sensitivity { get => S.Sensitivity; set => S.Sensitivity = value; }

    /// <summary>Borderless fullscreen instead of a window.</summary>
    public static bool Fullscreen { get => S.Fullscreen; set => S.Fullscreen = value; }

    /// <summary>Factor on the size of the interface, <see cref="MIN_UI_SCALE"/>..<see cref="MAX_UI_SCALE"/>.</summary>
    public static float UIScale { get => S.UIScale; set => S.UIScale = value; }

    /// <summary>Values changed since the last <see cref="Save"/> (see <see cref="NotifyChanged"/>).</summary>
    public static bool HasUnsavedChanges => S.HasUnsavedChanges;

    /// <summary>Raised by <see cref="Save"/> and <see cref="NotifyChanged"/>.</summary>
    public static event SimpleHandler? OnChanged { add => S.OnChanged += value; remove => S.OnChanged -= value; }

    /// <summary>Reads the stored settings, once per process, and applies them; without a stored quality level the defaults stay.</summary>
    public static void Load()
    {
        if (S.Initiated)
        {
            return;
        }
        S.Initiated = true;
        if (CustomPlayerPrefs.HasKey(PrefsKeys.GRAPHICS_QUALITY))
        {
            GraphicsQuality = CustomPlayerPrefs.GetInt(PrefsKeys.GRAPHICS_QUALITY);
            AntiAliasing = CustomPlayerPrefs.GetInt(PrefsKeys.ANTI_ALIASING) != 0;
            Shadows = CustomPlayerPrefs.GetInt(PrefsKeys.SHADOWS);
            LimitFPS = CustomPlayerPrefs.GetInt(PrefsKeys.LIMIT_FPS) != 0;
            ShowFPS = CustomPlayerPrefs.GetInt(PrefsKeys.SHOW_FPS) != 0;
            MusicVolume = CustomPlayerPrefs.GetFloat(PrefsKeys.MUSIC_VOLUME);
            SoundVolume = CustomPlayerPrefs.GetFloat(PrefsKeys.SOUND_VOLUME);
            MusicEnabled = CustomPlayerPrefs.GetInt(PrefsKeys.MUSIC_ENABLED) != 0;
            SoundEnabled = CustomPlayerPrefs.GetInt(PrefsKeys.SOUND_ENABLED) != 0;
            Sensitivity = CustomPlayerPrefs.GetFloat(PrefsKeys.SENSITIVITY);
        }
        // Added after the first release: stores without them keep the defaults.
        if (CustomPlayerPrefs.HasKey(PrefsKeys.DISPLAY_MODE))
        {
            Fullscreen = CustomPlayerPrefs.GetInt(PrefsKeys.DISPLAY_MODE) != 0;
        }
        if (CustomPlayerPrefs.HasKey(PrefsKeys.UI_SCALE))
        {
            float scale = CustomPlayerPrefs.GetFloat(PrefsKeys.UI_SCALE);
            UIScale = float.IsFinite(scale) ? Math.Clamp(scale, MIN_UI_SCALE, MAX_UI_SCALE) : 1f;
        }
        ApplyGraphics(false);
        ApplyAudio();
    }

    /// <summary>Writes the ten settings, then display mode and interface scale, saves the store, then raises <see cref="OnChanged"/>.</summary>
    public static void Save()
    {
        CustomPlayerPrefs.SetInt(PrefsKeys.GRAPHICS_QUALITY, GraphicsQuality);
        CustomPlayerPrefs.SetInt(PrefsKeys.ANTI_ALIASING, AntiAliasing ? 1 : 0);
        CustomPlayerPrefs.SetInt(PrefsKeys.SHADOWS, Shadows);
        CustomPlayerPrefs.SetInt(PrefsKeys.LIMIT_FPS, LimitFPS ? 1 : 0);
        CustomPlayerPrefs.SetInt(PrefsKeys.SHOW_FPS, ShowFPS ? 1 : 0);
        CustomPlayerPrefs.SetFloat(PrefsKeys.MUSIC_VOLUME, MusicVolume);
        CustomPlayerPrefs.SetFloat(PrefsKeys.SOUND_VOLUME, SoundVolume);
        CustomPlayerPrefs.SetInt(PrefsKeys.MUSIC_ENABLED, MusicEnabled ? 1 : 0);
        CustomPlayerPrefs.SetInt(PrefsKeys.SOUND_ENABLED, SoundEnabled ? 1 : 0);
        CustomPlayerPrefs.SetFloat(PrefsKeys.SENSITIVITY, Sensitivity);
        CustomPlayerPrefs.SetInt(PrefsKeys.DISPLAY_MODE, Fullscreen ? 1 : 0);
        CustomPlayerPrefs.SetFloat(PrefsKeys.UI_SCALE, UIScale);
        CustomPlayerPrefs.Save();
        S.HasUnsavedChanges = false;
        S.OnChanged?.Invoke();
    }

    /// <summary>
    /// Announces changed values without writing them yet, for edits that come many times a second (a
    /// dragged slider); <see cref="SaveIfChanged"/> writes them later.
    /// </summary>
    public static void NotifyChanged()
    {
        S.HasUnsavedChanges = true;
        S.OnChanged?.Invoke();
    }

    /// <summary>
    /// Takes over a display mode the host switched by itself (F11) as an unsaved change, so that it is kept
    /// and the next <see cref="ApplyGraphics"/> does not switch it back; true when it did.
    /// </summary>
    public static bool FollowDisplayMode()
    {
        if (!S.Initiated || Screen.Fullscreen == Fullscreen)
        {
            return false;
        }
        Fullscreen = Screen.Fullscreen;
        NotifyChanged();
        return true;
    }

    /// <summary>Writes the values if some were announced but not saved yet.</summary>
    public static void SaveIfChanged()
    {
        if (S.HasUnsavedChanges)
        {
            Save();
        }
    }

    /// <summary>
    /// Pushes the graphics values to the renderer. With <paramref name="readGraphics"/>, a quality level that
    /// actually changes also resets anti-aliasing and shadows to that level's defaults; the player's own
    /// choice of them is otherwise left alone.
    /// </summary>
    public static void ApplyGraphics(bool readGraphics)
    {
        if (QualitySettings.Level != GraphicsQuality)
        {
            QualitySettings.SetQualityLevel(GraphicsQuality);
            if (readGraphics)
            {
                AntiAliasing = GraphicsQuality > 3;
                Shadows = GraphicsQuality switch
                {
                    0 or 1 => 0,
                    2 => 1,
                    3 => 2,
                    4 or 5 => 3,
                    _ => Shadows,
                };
            }
        }
        QualitySettings.AntiAliasing = AntiAliasing ? MULTISAMPLES : 0;
        QualitySettings.ShadowsEnabled = Shadows != 0;
        if (Shadows >= 1)
        {
            QualitySettings.ShadowResolution = (EShadowResolution)(Shadows - 1);
        }
        QualitySettings.TargetFrameRate = LimitFPS ? -1 : DEFAULT_FRAME_RATE;
        Screen.Fullscreen = Fullscreen;
        Canvas.UserScale = UIScale;
    }

    /// <summary>Hands the volumes to the sound manager; a channel that is switched off gets 0.</summary>
    public static void ApplyAudio()
    {
        var sound = SoundManager.Instance!;
        sound.SetMusicVolume(MusicEnabled ? MusicVolume : 0f);
        sound.SetEfxVolume(SoundEnabled ? SoundVolume : 0f);
    }

    /// <summary>Back to defaults, not loaded, no subscribers (a new host already starts so).</summary>
    internal static void ResetForTests() => EngineContext.Current.Services.Set(new State());
}
