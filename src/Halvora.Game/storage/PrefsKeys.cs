namespace Halvora;

/// <summary>
/// Every key the game keeps in the preference store. Guarded keys go through <see cref="PlayerPrefsSafe"/>
/// and are stored under derived names; the others are records of <see cref="CustomPlayerPrefs"/> under
/// exactly these names.
/// </summary>
public static class PrefsKeys
{
    /// <summary>Guarded int: the points balance.</summary>
    public const string POINTS = "Points";

    /// <summary>Guarded int, followed by a card's guid: the purchase marker, a stable hash of the guid.</summary>
    public const string CARD_PREFIX = "card_";

    /// <summary>Int 0 or 1, followed by a card's guid: a bought card is switched on (1) or off (0); missing means on.</summary>
    public const string ACTIVE_PREFIX = "active_";

    /// <summary>String: the player's display name on the leaderboard.</summary>
    public const string NICKNAME = "Nickname";

    /// <summary>Int 0..5: graphics quality; the settings keys are read only when this one exists.</summary>
    public const string GRAPHICS_QUALITY = "GraphicsQuality";

    /// <summary>Int 0 or 1: anti-aliasing on.</summary>
    public const string ANTI_ALIASING = "AntiAliasing";

    /// <summary>Int 0..3: shadow level.</summary>
    public const string SHADOWS = "Shadows";

    /// <summary>Int 0 or 1: frame-rate limit on.</summary>
    public const string LIMIT_FPS = "LimitFPS";

    /// <summary>Int 0 or 1: frame-rate display on.</summary>
    public const string SHOW_FPS = "ShowFPS";

    /// <summary>Float: music volume.</summary>
    public const string MUSIC_VOLUME = "MusicVolume";

    /// <summary>Float: sound-effect volume.</summary>
    public const string SOUND_VOLUME = "SoundVolume";

    /// <summary>Int 0 or 1: music on.</summary>
    public const string MUSIC_ENABLED = "MusicEnabled";

    /// <summary>Int 0 or 1: sound effects on.</summary>
    public const string SOUND_ENABLED = "SoundEnabled";

    /// <summary>Float: steering sensitivity factor.</summary>
    public const string SENSITIVITY = "Sensitivity";

    /// <summary>Int 0 or 1: borderless fullscreen (1) or a window (0).</summary>
    public const string DISPLAY_MODE = "DisplayMode";

    /// <summary>Float: the interface scale factor.</summary>
    public const string UI_SCALE = "UIScale";

    /// <summary>Int: launches counted by the rate prompt.</summary>
    public const string LAUNCH_COUNT = "launch_count";

    /// <summary>Int: the launch count from which the rate prompt may show.</summary>
    public const string LAUNCH_POPUP = "launch_popup";

    /// <summary>String "yyyy-MM-dd": the day from which the rate prompt's waiting days are counted.</summary>
    public const string FIRST_DAY = "first_day";

    /// <summary>Int 1: the player declined to rate.</summary>
    public const string NO_RATE = "no_rate";

    /// <summary>Int 1: the player chose to rate.</summary>
    public const string RATED = "rated";

    /// <summary>Empty string, written straight into the platform store: the browser build's flush marker; never read.</summary>
    public const string FORCE_SAVE = "forceSave";
}
