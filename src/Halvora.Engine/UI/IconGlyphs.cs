namespace Halvora.Engine.UI;

/// <summary>Code points of the icon face (<see cref="UIFonts.Icons"/>) as one-character texts.</summary>
public static class IconGlyphs
{
    public const string STAR = "\uF005";
    public const string CLOCK = "\uF017";
    public const string HEART = "\uF004";
    public const string USER = "\uF007";
    public const string USERS = "\uF0C0";
    public const string CROSSHAIRS = "\uF05B";
    public const string HOURGLASS = "\uF252";
    public const string EXPLOSION = "\uE4DC";
    public const string BULLSEYE = "\uF140";

    public const string SOUND_ON = "\uF028";
    public const string SOUND_OFF = "\uF6A9";
    public const string MUSIC_ON = "\uF001";

    /// <summary>The free face has no slashed note; a crossed circle reads as "off" beside it.</summary>
    public const string MUSIC_OFF = "\uF05E";
    public const string STORE = "\uF54E";
    public const string SETTINGS = "\uF013";
    public const string TROPHY = "\uF091";
    public const string LEADERBOARD = "\uE561";
    public const string CLOSE = "\uF00D";
    public const string BACK = "\uF060";
    public const string PLAY = "\uF04B";
    public const string PAUSE = "\uF04C";
    public const string RETRY = "\uF2F9";
    public const string CHECK = "\uF00C";
    public const string BOLT = "\uF0E7";
    public const string SHIELD = "\uF132";
    public const string COINS = "\uF51E";
    public const string HOME = "\uF015";

    /// <summary>Every glyph above, for checks that the shipped face has them.</summary>
    public static readonly string[] All =
    [
        STAR, CLOCK, HEART, USER, USERS, CROSSHAIRS, HOURGLASS, EXPLOSION, BULLSEYE,
        SOUND_ON, SOUND_OFF, MUSIC_ON, MUSIC_OFF, STORE, SETTINGS, TROPHY, LEADERBOARD, CLOSE, BACK,
        PLAY, PAUSE, RETRY, CHECK, BOLT, SHIELD, COINS, HOME,
    ];
}
