/*
 * Checks how the static Settings class loads, applies, announces and stores the player's options.
 * Launch resets Settings, opens a HeadlessHost over the temp folder, installs the desktop backend
 * and publishes a sound manager; Relaunch repeats this over the same folder to stand for the next
 * start. The tests set properties, call Load, Save, ApplyGraphics or ApplyAudio, and read the
 * outcome from QualitySettings, the mixer levels or the stored keys. Settings and QualitySettings
 * are static and outlive a test, so the constructor and Dispose have to bring them to a known
 * state.
 */
using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Storage;
using Halvora.Engine.UI;
using Halvora.Tests.presentation;

namespace Halvora.Tests.storage;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Stored names spelled out, so the test for an untouched first launch does not depend on the
    /// PrefsKeys constants.
    /// </summary>
    private static readonly string[] _keys =
    [
        "GraphicsQuality", "AntiAliasing", "Shadows", "LimitFPS", "ShowFPS",
        "MusicVolume", "SoundVolume", "MusicEnabled", "SoundEnabled", "Sensitivity",
    ];

    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-settings-").FullName;
    /// <summary>
    /// Not readonly, because Relaunch replaces the host within a test.
    /// </summary>
    private HeadlessHost _host;
    private AudioRig _rig = null!;

    public SettingsTests()
    {
        _host = Launch();
        // The renderer's controls are process-wide: start every test away from the defaults.
        QualitySettings.SetQualityLevel(0);
        QualitySettings.AntiAliasing = 0;
        QualitySettings.ShadowsEnabled = false;
        QualitySettings.ShadowResolution = EShadowResolution.Low;
        // 30 is neither of the rates expected below, 60 and -1, so a passing check proves that
        // Settings set the rate.
        QualitySettings.TargetFrameRate = 30;
    }

    public void Dispose()
    {
        Settings.ResetForTests();
        _host.Dispose();
        // The folder goes last, since the host works over it until it is disposed.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A fresh process over the same data folder: new host, settings not yet loaded, sound manager published.</summary>
    private HeadlessHost Launch()
    {
        Settings.ResetForTests();
        var host = new HeadlessHost(dataFolder: _folder);
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        // A new rig for each launch, so levels read after Relaunch were set by that launch and are
        // not left over from the one before.
        _rig = new AudioRig();
        _rig.Sound.InitInstance();
        return host;
    }

    private void Relaunch()
    {
        // The old host is closed first, so that two are not open over one folder.
        _host.Dispose();
        _host = Launch();
    }

    [Fact]
    public void TheFirstLaunchAppliesTheDefaultsAndWritesNothing()
    {
        Settings.Load();

        Assert.Equal(5, Settings.GraphicsQuality);
        Assert.True(Settings.AntiAliasing);
        Assert.Equal(3, Settings.Shadows);
        Assert.False(Settings.LimitFPS);
        Assert.True(Settings.ShowFPS);
        Assert.Equal(1f, Settings.MusicVolume);
        Assert.True(Settings.MusicEnabled);
        Assert.Equal(1f, Settings.SoundVolume);
        Assert.True(Settings.SoundEnabled);
        Assert.Equal(1f, Settings.Sensitivity);

        Assert.Equal(5, QualitySettings.Level);
        Assert.Equal(2, QualitySettings.AntiAliasing);
        Assert.True(QualitySettings.ShadowsEnabled);
        Assert.Equal(EShadowResolution.High, QualitySettings.ShadowResolution);
        Assert.Equal(60, QualitySettings.TargetFrameRate);
        // Full volume is 0 decibels, that is, no attenuation.
        Assert.Equal(0f, _rig.Level(GameMixer.MUSIC));
        Assert.Equal(0f, _rig.Level(GameMixer.EFFECTS));

        // A frame and a relaunch give a delayed write the chance to show up before the keys are
        // checked.
        _host.Step();
        Relaunch();
        foreach (var key in _keys)
        {
            Assert.False(CustomPlayerPrefs.HasKey(key), key);
        }
    }

    [Fact]
    public void SavedSettingsAreReadBackByTheNextLaunch()
    {
        Settings.Load();
        int changes = 0;
        // Subscribed after Load, so the count covers the assignments and Save alone. Ten
        // assignments raise nothing and Save raises the event once.
        Settings.OnChanged += () => changes++;
        Settings.GraphicsQuality = 2;
        Settings.AntiAliasing = false;
        Settings.Shadows = 1;
        Settings.LimitFPS = true;
        Settings.ShowFPS = false;
        Settings.MusicVolume = 0.25f;
        Settings.SoundVolume = 0.75f;
        Settings.MusicEnabled = false;
        Settings.SoundEnabled = true;
        Settings.Sensitivity = 1.5f;
        Settings.Save();
        Assert.Equal(1, changes);

        Relaunch();
        // Until Load runs the properties hold the defaults, even though 2 is already in the store.
        Assert.Equal(5, Settings.GraphicsQuality);
        Settings.Load();

        Assert.Equal(2, Settings.GraphicsQuality);
        Assert.False(Settings.AntiAliasing);
        Assert.Equal(1, Settings.Shadows);
        Assert.True(Settings.LimitFPS);
        Assert.False(Settings.ShowFPS);
        Assert.Equal(0.25f, Settings.MusicVolume);
        Assert.Equal(0.75f, Settings.SoundVolume);
        Assert.False(Settings.MusicEnabled);
        Assert.True(Settings.SoundEnabled);
        Assert.Equal(1.5f, Settings.Sensitivity);

        // Loading applies them: the level, without deriving anything from it, and the volumes.
        Assert.Equal(2, QualitySettings.Level);
        Assert.Equal(0, QualitySettings.AntiAliasing);
        // A stored shadow value of 1 to 3 maps to the resolution one lower in the enum, so 1 is
        // Low; 0 switches shadows off.
        Assert.Equal(EShadowResolution.Low, QualitySettings.ShadowResolution);
        Assert.Equal(-1, QualitySettings.TargetFrameRate);
        // -80 decibels is the level of a muted channel: the stored 0.25 is left out because
        // MusicEnabled is false.
        Assert.Equal(-80f, _rig.Level(GameMixer.MUSIC));
        Assert.Equal(SoundManager.ToDecibels(0.75f), _rig.Level(GameMixer.EFFECTS));
    }

    [Fact]
    public void DisplayModeAndInterfaceScaleAreKeptAndApplied()
    {
        Settings.Load();
        Assert.False(Screen.Fullscreen);
        Assert.Equal(1f, Canvas.UserScale);
        Settings.Fullscreen = true;
        Settings.UIScale = 1.25f;
        Settings.Save();

        Relaunch();
        Settings.Load();
        Assert.True(Settings.Fullscreen);
        Assert.Equal(1.25f, Settings.UIScale);
        Assert.True(Screen.Fullscreen);
        Assert.Equal(1.25f, Canvas.UserScale);
        // Put back because the flag is static, and the opening assertion of this test expects
        // windowed mode.
        Screen.Fullscreen = false;
    }

    /// <summary>
    /// The accepted range is 0.8 to 1.5. NaN needs a case of its own, since comparisons with it are
    /// false and a plain clamp would let it through; it becomes the default 1.
    /// </summary>
    [Theory]
    [InlineData(7f, 1.5f)]
    [InlineData(0f, 0.8f)]
    [InlineData(float.NaN, 1f)]
    public void AStoredInterfaceScaleOutOfRangeIsClamped(float stored, float expected)
    {
        // Written straight to the store, so that Load is what meets the bad value.
        Preferences.SetFloat("UIScale", stored);
        Settings.Load();
        Assert.Equal(expected, Settings.UIScale);
    }

    /// <summary>
    /// Fullscreen and UIScale fall back to their own defaults when absent, even from a store that
    /// already holds other settings.
    /// </summary>
    [Fact]
    public void AStoreFromBeforeTheDesktopSettingsKeepsTheirDefaults()
    {
        Preferences.SetInt("GraphicsQuality", 1);
        Settings.Load();
        Assert.Equal(1, Settings.GraphicsQuality);
        Assert.False(Settings.Fullscreen);
        Assert.Equal(1f, Settings.UIScale);
    }

    [Fact]
    public void AnnouncedChangesAreWrittenOnlyWhenSaved()
    {
        Settings.Load();
        int changes = 0;
        Settings.OnChanged += () => changes++;
        Settings.MusicVolume = 0.4f;
        Settings.NotifyChanged();
        Assert.Equal(1, changes);
        // NotifyChanged raises the event and leaves the change pending; nothing is stored yet.
        Assert.True(Settings.HasUnsavedChanges);
        Assert.False(CustomPlayerPrefs.HasKey("MusicVolume"));
        Settings.SaveIfChanged();
        Assert.False(Settings.HasUnsavedChanges);
        Assert.Equal(0.4f, CustomPlayerPrefs.GetFloat("MusicVolume"));
        Settings.SaveIfChanged();
        // One event from NotifyChanged and one from the first SaveIfChanged. The second
        // SaveIfChanged finds nothing pending and stays silent, otherwise this would be 3.
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// The second Load must do nothing: reading again would overwrite a change made in memory, here
    /// 3 with the stored 0.5. ResetForTests, called by Launch, is what allows another read.
    /// </summary>
    [Fact]
    public void SettingsAreReadOnlyOncePerProcess()
    {
        Settings.Load();
        Settings.Sensitivity = 3f;
        Preferences.SetInt("GraphicsQuality", 1);
        Preferences.SetFloat("Sensitivity", 0.5f);
        Settings.Load();
        Assert.Equal(5, Settings.GraphicsQuality);
        Assert.Equal(3f, Settings.Sensitivity);
    }

    /// <summary>
    /// An empty store gives the defaults, but with these two keys present the missing values
    /// checked here come back as the store's zero or false: shadows 0 instead of 3, sensitivity 0
    /// instead of 1.
    /// </summary>
    [Fact]
    public void APartlyStoredSetReadsTheMissingValuesAsZero()
    {
        Preferences.SetInt("GraphicsQuality", 4);
        Preferences.SetFloat("MusicVolume", 0.5f);
        Settings.Load();
        Assert.Equal(4, Settings.GraphicsQuality);
        Assert.Equal(0.5f, Settings.MusicVolume);
        Assert.False(Settings.AntiAliasing);
        Assert.False(Settings.MusicEnabled);
        Assert.Equal(0, Settings.Shadows);
        Assert.Equal(0f, Settings.Sensitivity);
        Assert.False(QualitySettings.ShadowsEnabled);
    }

    /// <summary>
    /// Levels 0 and 1 have neither anti-aliasing nor shadows, 2 and 3 add shadows 1 and 2, and 4
    /// and 5 have anti-aliasing with shadows 3.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, 0)]
    [InlineData(5, 1, false, 0)]
    [InlineData(5, 2, false, 1)]
    [InlineData(2, 3, false, 2)]
    [InlineData(2, 4, true, 3)]
    [InlineData(0, 5, true, 3)]
    public void ANewQualityLevelResetsAntiAliasingAndShadowsToItsDefaults(int from, int to, bool antiAliasing, int shadows)
    {
        // The defaults are derived when the level changes, so the renderer has to start on a level
        // other than the target.
        QualitySettings.SetQualityLevel(from);
        Settings.AntiAliasing = !antiAliasing;
        // Starts from a wrong value in each row: 3 - shadows can't equal shadows, as 0 gives 3 and
        // 1 gives 2. A reset that did not happen would therefore fail.
        Settings.Shadows = 3 - shadows;
        Settings.GraphicsQuality = to;
        Settings.ApplyGraphics(true);

        Assert.Equal(to, QualitySettings.Level);
        Assert.Equal(antiAliasing, Settings.AntiAliasing);
        Assert.Equal(shadows, Settings.Shadows);
        Assert.Equal(antiAliasing, QualitySettings.AntiAliasing > 0);
        Assert.Equal(shadows != 0, QualitySettings.ShadowsEnabled);
        // With shadows at 0 there is no matching resolution, as 0 - 1 would lie below the enum.
        if (shadows != 0)
        {
            Assert.Equal((EShadowResolution)(shadows - 1), QualitySettings.ShadowResolution);
        }
    }

    /// <summary>
    /// Level 4 has the same defaults as level 5, so the step through 2 is needed to see them
    /// derived again. The second change must be compared with the level applied last, not with the
    /// one loaded.
    /// </summary>
    [Fact]
    public void ChangingTheQualityFromFiveToTwoAndOnToFourFollowsEachLevel()
    {
        Settings.Load();
        Settings.GraphicsQuality = 2;
        Settings.ApplyGraphics(true);
        Assert.False(Settings.AntiAliasing);
        Assert.Equal(1, Settings.Shadows);
        Settings.GraphicsQuality = 4;
        Settings.ApplyGraphics(true);
        Assert.True(Settings.AntiAliasing);
        Assert.Equal(3, Settings.Shadows);
    }

    [Fact]
    public void ThePlayersOwnShadowChoiceAtTheSameLevelIsKept()
    {
        Settings.Load();
        Settings.Shadows = 0;
        // Load has already applied level 5, so this call finds the level unchanged and must not
        // derive shadows 3 over the player's 0.
        Settings.ApplyGraphics(true);
        Assert.Equal(5, QualitySettings.Level);
        Assert.Equal(0, Settings.Shadows);
        Assert.True(Settings.AntiAliasing);
        Assert.False(QualitySettings.ShadowsEnabled);
        Assert.True(QualitySettings.AntiAliasing > 0);

        Settings.AntiAliasing = false;
        Settings.Shadows = 2;
        Settings.ApplyGraphics(true);
        Assert.Equal(0, QualitySettings.AntiAliasing);
        Assert.True(QualitySettings.ShadowsEnabled);
        Assert.Equal(EShadowResolution.Medium, QualitySettings.ShadowResolution);
    }

    /// <summary>
    /// With the flag on the rate becomes -1, which leaves it to the platform; with it off a fixed
    /// 60 is requested.
    /// </summary>
    [Theory]
    [InlineData(true, -1)]
    [InlineData(false, 60)]
    public void TheFrameRateLimitLeavesTheRateToThePlatform(bool limit, int rate)
    {
        Settings.LimitFPS = limit;
        Settings.ApplyGraphics(false);
        Assert.Equal(rate, QualitySettings.TargetFrameRate);
    }

    [Fact]
    public void MutedChannelsGetVolumeZeroAndKeepTheirStoredVolume()
    {
        Settings.Load();
        Settings.MusicVolume = 0.5f;
        Settings.SoundVolume = 0.25f;
        Settings.MusicEnabled = false;
        Settings.ApplyAudio();
        Assert.Equal(-80f, _rig.Level(GameMixer.MUSIC));
        Assert.Equal(SoundManager.ToDecibels(0.25f), _rig.Level(GameMixer.EFFECTS), 4);
        // Muting changes what reaches the mixer and not the setting, so unmuting below can return
        // to 0.5.
        Assert.Equal(0.5f, Settings.MusicVolume);

        Settings.MusicEnabled = true;
        Settings.SoundEnabled = false;
        Settings.ApplyAudio();
        Assert.Equal(SoundManager.ToDecibels(0.5f), _rig.Level(GameMixer.MUSIC), 4);
        Assert.Equal(-80f, _rig.Level(GameMixer.EFFECTS));
        Assert.Equal(0.25f, Settings.SoundVolume);
    }
}
