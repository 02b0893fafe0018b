/*
 * Checks that the static CustomPlayerPrefs facade hands its calls to whichever backend Initialize
 * installed last. PrefsFixture installs the desktop backend over a store in a temp folder, so most
 * tests compare the facade with Preferences; the last one swaps in WebGLPlayerPrefs and looks
 * there instead.
 */
using Halvora.Engine.Storage;

namespace Halvora.Tests.storage;

public sealed class CustomPlayerPrefsTests : IDisposable
{
    private readonly PrefsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheFacadeWritesThroughToThePlatformStore()
    {
        CustomPlayerPrefs.SetInt(PrefsKeys.GRAPHICS_QUALITY, 3);
        CustomPlayerPrefs.SetFloat(PrefsKeys.MUSIC_VOLUME, 0.8f);
        CustomPlayerPrefs.SetString(PrefsKeys.FIRST_DAY, "2025-03-01");
        CustomPlayerPrefs.SetInt("active_x", 1);
        CustomPlayerPrefs.DeleteKey("active_x");
        CustomPlayerPrefs.Save();

        // Read back by literal names, which pins the text behind the PrefsKeys constants: renaming
        // one would orphan the values players already have.
        Assert.Equal(3, Preferences.GetInt("GraphicsQuality"));
        Assert.Equal(0.8f, Preferences.GetFloat("MusicVolume"));
        Assert.Equal("2025-03-01", Preferences.GetString("first_day"));
        Assert.False(Preferences.HasKey("active_x"));
    }

    [Fact]
    public void ValuesWrittenAreThereOnTheNextLaunch()
    {
        CustomPlayerPrefs.SetInt(PrefsKeys.LAUNCH_COUNT, 4);
        CustomPlayerPrefs.SetFloat(PrefsKeys.SENSITIVITY, 1.25f);
        CustomPlayerPrefs.SetString(PrefsKeys.NICKNAME, "Ace");

        // Relaunch flushes and then builds a new store from the same path, so the values below
        // come from the file and not from memory.
        _fixture.Relaunch();

        Assert.Equal(4, CustomPlayerPrefs.GetInt(PrefsKeys.LAUNCH_COUNT));
        Assert.Equal(1.25f, CustomPlayerPrefs.GetFloat(PrefsKeys.SENSITIVITY));
        Assert.Equal("Ace", CustomPlayerPrefs.GetString(PrefsKeys.NICKNAME));
    }

    [Fact]
    public void TheDesktopBackendGivesTheEmptyStringForAMissingString()
    {
        Assert.False(CustomPlayerPrefs.HasKey(PrefsKeys.NICKNAME));
        Assert.Equal("", CustomPlayerPrefs.GetString(PrefsKeys.NICKNAME));
        Assert.Equal(0, CustomPlayerPrefs.GetInt(PrefsKeys.RATED));
        Assert.Equal(0f, CustomPlayerPrefs.GetFloat(PrefsKeys.SOUND_VOLUME));
    }

    /// <summary>
    /// The browser backend returns null for a missing string, where the desktop one returns an
    /// empty string, so callers have to cope with both.
    /// </summary>
    [Fact]
    public void EveryCallReachesTheInstalledBackend()
    {
        var web = new WebGLPlayerPrefs();
        CustomPlayerPrefs.Initialize(web);

        CustomPlayerPrefs.SetInt("k", 5);
        CustomPlayerPrefs.SetFloat("k", 2.5f);
        CustomPlayerPrefs.SetString("s", "x");

        Assert.Equal(5, web.GetInt("k"));
        Assert.Equal(2.5f, web.GetFloat("k"));
        Assert.Null(CustomPlayerPrefs.GetString("k"));
        // The desktop store must stay untouched once another backend is installed.
        Assert.False(Preferences.HasKey("k"));
        CustomPlayerPrefs.DeleteKey("s");
        Assert.False(web.HasKey("s"));
        CustomPlayerPrefs.Save();
        Assert.True(File.Exists(_fixture.BrowserFile));
    }
}
