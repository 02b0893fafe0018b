/*
 * Copies the sound and music settings into two buttons on creation; after that each toggle method
 * copies its button's state back into the settings, applies the audio and saves.
 */
using Halvora.Core;
using Halvora.Engine.Scene;

namespace Halvora.UI;

/// <summary>Two two-state buttons that switch the sound effects and the music on (first state) and off.</summary>
public sealed class AudioButtons : Component
{
    public ButtonFadeAnimation soundToggle = null!;
    public ButtonFadeAnimation musicToggle = null!;

    protected override void OnCreate()
    {
        soundToggle.InitState(Settings.SoundEnabled ? ButtonFadeAnimationState.State1 : ButtonFadeAnimationState.State2);
        musicToggle.InitState(Settings.MusicEnabled ? ButtonFadeAnimationState.State1 : ButtonFadeAnimationState.State2);
    }

    public void ToggleSound()
    {
        SoundManager.Instance?.ButtonClick();
        // Read from the button, not inverted here, so the button must have switched state before
        // this runs, or the old value is stored again.
        Settings.SoundEnabled = soundToggle.CurrentState == ButtonFadeAnimationState.State1;
        Settings.ApplyAudio();
        Settings.Save();
    }

    public void ToggleMusic()
    {
        SoundManager.Instance?.ButtonClick();
        // State1 stores true and any other state false, the same mapping OnCreate uses in reverse.
        Settings.MusicEnabled = musicToggle.CurrentState == ButtonFadeAnimationState.State1;
        Settings.ApplyAudio();
        Settings.Save();
    }
}
