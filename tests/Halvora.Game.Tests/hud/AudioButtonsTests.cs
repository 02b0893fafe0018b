/*
 * Follows a click on the sound or music button through to the setting, the mixer level and the
 * stored preference. The buttons are wired by hand to AudioButtons, whose first activation must
 * show the settings as they stand.
 */
using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Tests.presentation;
using Halvora.Tests.screens;
using Halvora.Tests.storage;
using Halvora.UI;

namespace Halvora.Tests.hud;

public sealed class AudioButtonsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PrefsFixture _prefs = new();

    public void Dispose()
    {
        _prefs.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TheButtonsShowTheSettingsAndSwitchTheChannelsAndSaveThem()
    {
        var rig = new AudioRig();
        rig.Sound.InitInstance();
        Settings.Load();
        // Switched off before the buttons wake, so that the two start in different states: State1
        // for on and State2 for off.
        Settings.MusicEnabled = false;
        var canvas = WindowRig.NewCanvas().Transform;
        var o = new SceneObject("AudioButtons");
        // Kept inactive until both toggles are assigned, because activation reads them to show the
        // settings.
        o.SetActive(false);
        var buttons = o.AddComponent<AudioButtons>();
        buttons.soundToggle = WindowRig.NewFadeButton(canvas, "Sound");
        buttons.musicToggle = WindowRig.NewFadeButton(canvas, "Music");
        buttons.soundToggle.onClick.AddListener(buttons.ToggleSound);
        buttons.musicToggle.onClick.AddListener(buttons.ToggleMusic);
        o.SetActive(true);
        Assert.Equal(ButtonFadeAnimationState.State1, buttons.soundToggle.CurrentState);
        Assert.Equal(ButtonFadeAnimationState.State2, buttons.musicToggle.CurrentState);

        buttons.soundToggle.ButtonClick();
        Assert.False(Settings.SoundEnabled);
        // Switching effects off drops their mixer channel to -80 dB, and the flag is stored as the
        // integer 0.
        Assert.Equal(-80f, rig.Level(GameMixer.EFFECTS));
        Assert.Equal(0, CustomPlayerPrefs.GetInt("SoundEnabled"));

        buttons.musicToggle.ButtonClick();
        Assert.True(Settings.MusicEnabled);
        Assert.Equal(1, CustomPlayerPrefs.GetInt("MusicEnabled"));
        // Switching music back on leaves it at full volume.
        Assert.Equal(1f, Settings.MusicVolume);
    }
}
