/*
 * Checks the mixer by rendering known signals into buffers and measuring their peak or RMS level.
 * Most of the level and filter tests follow one path: play a looping tone through a group, measure
 * it, change an exposed parameter, then measure again and compare the two. Where a change needs
 * time to take effect, a short block is rendered and thrown away before the second measurement.
 * The other tests cover reading parameters back and refusing unknown names, foreign groups and
 * duplicates.
 */
using Halvora.Engine.Audio;

namespace Halvora.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Looping keeps the tone sounding across successive renders, so a drop in level comes from the
    /// mixer and not from the clip running out.
    /// </summary>
    private static (AudioMixer Mixer, AudioVoice Voice) ToneOn(string group, float frequency)
    {
        var mixer = TestMixer.Create();
        var voice = new AudioVoice(mixer) { Clip = Signal.Sine(frequency, 1f), Loop = true, Output = mixer.FindGroup(group) };
        voice.Play();
        return (mixer, voice);
    }

    [Theory]
    [InlineData(AudioMixer.MASTER)]
    [InlineData(TestMixer.MUSIC)]
    [InlineData(TestMixer.EFFECTS)]
    public void MinusSixDecibelsOnAGroupHalvesTheAmplitude(string group)
    {
        // For the master case the tone plays through the music group, which shows that the master
        // level also acts on what its child groups carry.
        var (mixer, _) = ToneOn(group == AudioMixer.MASTER ? TestMixer.MUSIC : group, 440f);
        var full = Signal.Peak(Signal.Render(mixer, 0.2f), 0);

        Assert.True(mixer.SetFloat(group, -6f));
        // Discarded, so that the gain ramp does not raise the peak measured next.
        Signal.Render(mixer, 0.05f);
        var reduced = Signal.Peak(Signal.Render(mixer, 0.2f), 0);

        Assert.Equal(0.5f, full, 0.01f);
        // Decibels convert to amplitude as 10^(dB/20), so -6 gives 10^(-0.3), about 0.501.
        Assert.Equal(0.501f, reduced / full, 0.005f);
    }

    [Theory]
    [InlineData(-80f)]
    [InlineData(-200f)]
    [InlineData(float.NaN)]
    public void EightyDecibelsDownAndBelowIsSilence(float decibels)
    {
        var (mixer, _) = ToneOn(TestMixer.EFFECTS, 440f);
        Signal.Render(mixer, 0.05f);

        mixer.SetFloat(TestMixer.EFFECTS, decibels);
        Signal.Render(mixer, 0.05f);

        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.1f), 0));
        Assert.True(mixer.GetFloat(TestMixer.EFFECTS, out var stored));
        // Both -200 and NaN read back as -80, so the floor applies to the stored value and not
        // just to the sound.
        Assert.Equal(-80f, stored);
    }

    [Fact]
    public void ExposedParametersAreReadBackByNameAndUnknownNamesAreRefused()
    {
        var mixer = TestMixer.Create();

        Assert.True(mixer.SetFloat(TestMixer.MUSIC, -13.9f));
        Assert.True(mixer.SetFloat(TestMixer.MUSIC_CUTOFF, 2000f));
        Assert.True(mixer.SetFloat(AudioMixer.MASTER, 30f));

        Assert.True(mixer.GetFloat(TestMixer.MUSIC, out var music));
        Assert.Equal(-13.9f, music);
        Assert.True(mixer.GetFloat(TestMixer.MUSIC_CUTOFF, out var cutoff));
        Assert.Equal(2000f, cutoff);
        Assert.True(mixer.GetFloat(AudioMixer.MASTER, out var master));
        // The 30 set above is held to an upper limit of 20, yet SetFloat still returned true:
        // out-of-range values are clamped, and only unknown names are refused.
        Assert.Equal(20f, master);
        Assert.False(mixer.SetFloat("Voices", 0f));
        Assert.False(mixer.GetFloat("Voices", out var missing));
        Assert.Equal(0f, missing);
    }

    /// <summary>
    /// With the cutoff at 500 Hz, the 100 Hz tone must keep at least 90% of its RMS level, while
    /// 4000 Hz, three octaves above the cutoff, may keep at most 3%.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.9f, 1.05f)]
    [InlineData(4000f, 0f, 0.03f)]
    public void MusicCutoffAt500HzKeepsLowTonesAndCutsHighOnes(float frequency, float minRatio, float maxRatio)
    {
        var (mixer, _) = ToneOn(TestMixer.MUSIC, frequency);
        var open = Signal.Rms(Signal.Render(mixer, 0.5f), 0);

        mixer.SetFloat(TestMixer.MUSIC_CUTOFF, 500f);
        Signal.Render(mixer, 0.1f);
        var filtered = Signal.Rms(Signal.Render(mixer, 0.5f), 0);

        Assert.InRange(filtered / open, minRatio, maxRatio);
    }

    [Fact]
    public void CutoffOnlyAffectsTheMusicGroup()
    {
        var (mixer, _) = ToneOn(TestMixer.EFFECTS, 4000f);
        var open = Signal.Rms(Signal.Render(mixer, 0.2f), 0);

        mixer.SetFloat(TestMixer.MUSIC_CUTOFF, 500f);
        var afterCut = Signal.Rms(Signal.Render(mixer, 0.2f), 0);

        Assert.Equal(open, afterCut, 0.001f);
    }

    /// <summary>
    /// The 12 kHz tone must vanish completely at cutoff zero and stay within 1% of its open level
    /// at 22000 Hz and at 100000 Hz.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(22000f, 0.99f, 1.01f)]
    [InlineData(100000f, 0.99f, 1.01f)]
    public void CutoffZeroIsSilentAndAboveHearingPassesEverything(float cutoff, float minRatio, float maxRatio)
    {
        var (mixer, _) = ToneOn(TestMixer.MUSIC, 12000f);
        var open = Signal.Rms(Signal.Render(mixer, 0.2f), 0);

        mixer.SetFloat(TestMixer.MUSIC_CUTOFF, cutoff);
        Signal.Render(mixer, 0.05f);
        var result = Signal.Rms(Signal.Render(mixer, 0.2f), 0);

        Assert.InRange(result / open, minRatio, maxRatio);
    }

    [Fact]
    public void VolumeChangesRampInsteadOfJumping()
    {
        var mixer = TestMixer.Create();
        // With a constant signal each output value shows the gain at that moment, which a sine's
        // own movement would hide.
        var voice = new AudioVoice(mixer) { Clip = Signal.Constant(0.5f, 48000), Loop = true };
        voice.Play();
        Signal.Render(mixer, 0.01f);

        mixer.SetFloat(AudioMixer.MASTER, -80f);
        // Room for 64 stereo frames, so index 0 is the first frame and ^2 is the same channel in
        // the last one. The ramp must start near 0.5 and be almost finished within these 64
        // frames.
        var chunk = new float[64 * 2];
        mixer.Render(chunk);

        // The first frame after the change still carries most of the old level.
        Assert.InRange(chunk[0], 0.45f, 0.5f);
        Assert.InRange(chunk[^2], 0f, 0.05f);
    }

    [Fact]
    public void GroupsOfAnotherMixerAreRefused()
    {
        var mixer = TestMixer.Create();
        var other = TestMixer.Create();
        var voice = new AudioVoice(mixer);

        // Three separate refusals: an output group from another mixer, a parent group from another
        // mixer, and a name this mixer already uses.
        Assert.Throws<ArgumentException>(() => voice.Output = other.FindGroup(TestMixer.MUSIC));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Extra", other.Master));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup(TestMixer.MUSIC, mixer.Master));
    }
}
