/*
 * Renders audio from the default AudioMixer and judges by its RMS level whether something can be
 * heard. Rendering consumes the sound, so calls to Render also move playback on, and their order
 * between host steps matters.
 */
using Halvora.Engine.Audio;

namespace Halvora.Content.Tests.Scene;

/// <summary>The real content's interface sounds, measured in the mixer's output.</summary>
public sealed class InterfaceSoundScenarioTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static float Rms(float[] buffer)
    {
        double sum = 0;
        foreach (var s in buffer)
        {
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    private static float[] Render(float seconds)
    {
        // Cuts to whole sample frames before multiplying by the channels, so the buffer never ends
        // in the middle of a frame.
        var buffer = new float[(int)(AudioMixer.SAMPLE_RATE * seconds) * AudioMixer.CHANNELS];
        AudioMixer.Default.Render(buffer);
        return buffer;
    }

    [Fact]
    public void TheTitleMusicPlaysAndAButtonClickAddsASoundOnTheEffectsGroup()
    {
        _game.Host.Step(5);
        Assert.True(Rms(Render(0.5f)) > 0.005f, "the title music is silent");

        // With the music group silenced only effects remain: nothing until the click.
        AudioMixer.Default.SetFloat(GameMixer.MUSIC, -80f);
        // Discarded: it carries the mixer past the volume change, so the next measurement does not
        // include the end of the music.
        Render(0.1f);
        Assert.True(Rms(Render(0.2f)) < 1e-4f);
        _game.Scene.Screens.Start.Click();
        _game.Host.Step();
        Assert.True(Rms(Render(0.08f)) > 0.005f, "the click was not heard");
    }

    [Fact]
    public void DraggingTheSoundSliderClicksNowAndThenNotEveryFrame()
    {
        _game.Host.Step(5);
        var windows = _game.Scene.Screens.Windows;
        windows.Buttons[0].ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        // The slider re-applies the audio settings: the music is switched off there, not only in the mixer.
        Core.Settings.MusicEnabled = false;
        Core.Settings.ApplyAudio();
        // Discards what was still sounding from the window click and the music.
        Render(0.5f);
        var rect = windows.Settings.soundSlider.RectTransform.ScreenRect;
        var input = _game.Host.Input;
        input.PointerPosition = new(rect.X + rect.Width * 0.5f, rect.Center.Y);
        _game.Host.Step();
        input.PointerHeld = true;
        int quiet = 0;
        int loud = 0;
        const int FRAMES = 60;
        for (int i = 0; i < FRAMES; i++)
        {
            // Drags from the middle of the slider towards its right end: 0.5 at frame 0, 0.75 at
            // frame 30, just over 0.99 at frame 59, hence a volume above 0.9 afterwards.
            input.PointerPosition = new(rect.X + rect.Width * (0.5f + 0.5f * i / FRAMES), rect.Center.Y);
            _game.Host.Step();
            float rms = Rms(Render(1f / 60f));
            // Levels between 1e-3 and 5e-3 count as neither, so a fading click does not blur the
            // two totals.
            quiet += rms < 1e-3f ? 1 : 0;
            loud += rms > 5e-3f ? 1 : 0;
        }
        input.PointerHeld = false;
        _game.Host.Step();
        Assert.True(Core.Settings.SoundVolume > 0.9f);
        Assert.True(loud >= 6, $"only {loud} frames with a click");
        Assert.True(quiet >= 15, $"only {quiet} of {FRAMES} frames without a click");
    }
}
