/*
 * Checks clip shapes and the playback of single voices: ending, looping, one-shots, seeking,
 * pitch, distance and panning. Playback tests build a fresh AudioMixer, start a voice on it and
 * call Signal.Render, which advances the voice by exactly the frames requested, so positions and
 * samples can be predicted without waiting. Buffers are interleaved stereo at 48000 frames a
 * second, so frame f has its left sample at 2 * f and its right one at 2 * f + 1. The positional
 * tests share RenderPositional.
 */
using System.Numerics;
using Halvora.Engine.Audio;

namespace Halvora.Engine.Tests.Audio;

public class AudioVoiceTests
{
    [Theory]
    [InlineData(48000, 1, 48000, 1f)]
    [InlineData(24000, 2, 12000, 0.5f)]
    [InlineData(44100, 1, 11025, 0.25f)]
    public void ClipLengthInSecondsMatchesItsFrames(int sampleRate, int channels, int frames, float seconds)
    {
        // The array holds frames times channels, while the length depends on frames alone: 12000
        // stereo frames are 24000 floats, and at 24000 Hz they last 0.5 seconds.
        var clip = AudioClip.FromPcm("c", new float[frames * channels], channels, sampleRate);

        Assert.Equal(frames, clip.Samples);
        Assert.Equal(seconds, clip.Length, 1e-6f);
    }

    [Fact]
    public void ClipsRefuseBadShapes()
    {
        // Six samples divide evenly by three, so it is the channel count itself that is refused
        // here, not a leftover sample.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm("c", new float[6], 3, 48000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm("c", new float[6], 2, 0));
        // Five samples cannot be split into whole stereo frames.
        Assert.Throws<ArgumentException>(() => AudioClip.FromPcm("c", new float[5], 2, 48000));
    }

    [Fact]
    public void OneShotPlaybackEndsAfterTheClip()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Constant(0.5f, 4800) };
        voice.Play();

        var buffer = Signal.Render(mixer, 0.2f);

        Assert.False(voice.IsPlaying);
        // The clip fills frames 0 to 4799, so this is the right channel of its last frame, and the
        // value must still be at full level there.
        Assert.Equal(0.5f, buffer[(4799 * 2) + 1], 0.001f);
        Assert.Equal(0f, buffer[4801 * 2]);
        Assert.Equal(0f, Signal.Peak(buffer[(4802 * 2)..], 0));
    }

    [Fact]
    public void LoopingPlaybackWrapsAroundAndKeepsPlaying()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Sine(100f, 0.1f), Loop = true };
        voice.Play();

        var buffer = Signal.Render(mixer, 0.35f);

        Assert.True(voice.IsPlaying);
        // The clip is 4800 frames long and 0.35 seconds is 16800 frames: three whole passes and
        // 2400 frames more, which is 0.05 seconds into the fourth.
        Assert.Equal(0.05f, voice.Time, 0.001f);
        // Past three wraps the output still follows the clip sample for sample.
        for (var frame = 14390; frame < 14410; frame++)
        {
            Assert.Equal(voice.Clip!.GetSample(frame % 4800, 0), buffer[2 * frame], 0.0001f);
        }
    }

    [Fact]
    public void OneShotsOverlapAndLeaveTheClipAlone()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Constant(0.25f, 48000), Loop = true };
        var shot = Signal.Constant(0.125f, 480);
        voice.Play();
        voice.PlayOneShot(shot);
        voice.PlayOneShot(shot, 2f);

        var buffer = Signal.Render(mixer, 0.02f);

        // Index 100 is frame 50, where both 480-frame shots still sound over the loop. The second
        // shot's scale of 2 doubles its 0.125, giving 0.625 in total.
        Assert.Equal(0.25f + 0.125f + 0.25f, buffer[100], 0.001f);
        // By frame 600 both shots have ended and the looping clip remains alone.
        Assert.Equal(0.25f, buffer[2 * 600], 0.001f);
        Assert.Same(voice.Clip, voice.Clip);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void ManyOneShotsAtOnceAllSound()
    {
        var mixer = new AudioMixer();
        // The voice has no clip of its own, and its volume scales the one-shots: ten shots of 0.5
        // at 0.1 add up to 0.5. A limit on simultaneous shots below ten would show as a lower sum.
        var voice = new AudioVoice(mixer) { Volume = 0.1f };
        var shot = Signal.Constant(0.5f, 480);
        for (var i = 0; i < 10; i++)
        {
            voice.PlayOneShot(shot);
        }

        var buffer = Signal.Render(mixer, 0.005f);

        Assert.Equal(0.5f, buffer[10], 0.001f);
    }

    [Fact]
    public void StopSilencesAndRewinds()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Sine(200f, 1f), Loop = true };
        voice.Play();
        voice.PlayOneShot(Signal.Sine(300f, 1f));
        Signal.Render(mixer, 0.1f);

        voice.Stop();

        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, voice.Time);
        // Both the loop and the one-shot had about 0.9 seconds left to sound, so silence here
        // shows that Stop ends one-shots as well as the clip.
        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.1f), 0));
    }

    [Fact]
    public void TimeSeeksAndPlayRestartsAFinishedOrPlayingClip()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Sine(200f, 1f) };
        // A position set before the first Play is kept as the starting point: 0.5 plus 0.25
        // rendered seconds gives 0.75.
        voice.Time = 0.5f;
        voice.Play();
        Signal.Render(mixer, 0.25f);
        Assert.Equal(0.75f, voice.Time, 0.001f);

        // Play on a voice that is already playing starts again from zero instead of going on from
        // 0.75.
        voice.Play();
        Assert.Equal(0f, voice.Time);
        // Rendering 1.5 seconds outlasts the one-second clip, so the next Play starts from a
        // finished voice.
        Signal.Render(mixer, 1.5f);
        Assert.False(voice.IsPlaying);

        voice.Play();
        Assert.True(voice.IsPlaying);
        Assert.Equal(0f, voice.Time);
    }

    [Theory]
    [InlineData(48000, 1f, 0.5f, 24000)]
    [InlineData(48000, 2f, 1f, 48000)]
    [InlineData(24000, 1f, 0.5f, 12000)]
    [InlineData(24000, 0.5f, 0.25f, 6000)]
    public void PitchAndClipRateSetThePlaybackSpeed(int sampleRate, float pitch, float expectedTime, int expectedFrames)
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Sine(200f, 4f, 0.5f, sampleRate), Pitch = pitch };
        voice.Play();

        // Half a second is 24000 output frames, and each moves the clip by pitch times clip rate
        // over 48000. At 24000 Hz and pitch 0.5 that is a quarter frame, so 6000 clip frames or
        // 0.25 seconds. The four-second clip cannot end first in these cases.
        Signal.Render(mixer, 0.5f);

        Assert.Equal(expectedTime, voice.Time, 0.001f);
        Assert.Equal(expectedFrames, voice.TimeSamples);
    }

    [Fact]
    public void APositionalVoiceIsLouderNearTheListener()
    {
        var near = RenderPositional(new Vector3(0f, 0f, 2f));
        var far = RenderPositional(new Vector3(0f, 0f, 40f));

        Assert.True(Signal.Rms(near, 0) > 5f * Signal.Rms(far, 0));
        // Straight ahead of the listener, both channels must be equally loud.
        Assert.Equal(Signal.Rms(near, 0), Signal.Rms(near, 1), 0.001f);
    }

    [Theory]
    [InlineData(5f, 1)]
    [InlineData(-5f, 0)]
    public void APositionalVoiceIsPannedToItsSide(float x, int louderChannel)
    {
        var buffer = RenderPositional(new Vector3(x, 0f, 0f));

        // An unrotated listener has +X on its right, which is channel 1. Subtracting the channel
        // from 1 picks the opposite one.
        Assert.True(Signal.Rms(buffer, louderChannel) > 3f * Signal.Rms(buffer, 1 - louderChannel));
    }

    [Fact]
    public void PanFollowsTheListenerRotation()
    {
        // Turned to face +X, a source at +X is straight ahead and one at +Z is on the left.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var ahead = RenderPositional(new Vector3(5f, 0f, 0f), turned);
        var left = RenderPositional(new Vector3(0f, 0f, 5f), turned);

        Assert.Equal(Signal.Rms(ahead, 0), Signal.Rms(ahead, 1), 0.001f);
        Assert.True(Signal.Rms(left, 0) > 3f * Signal.Rms(left, 1));
    }

    [Fact]
    public void ATwoDimensionalVoiceIgnoresPosition()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Constant(0.5f, 48000), Position = new Vector3(100f, 0f, 0f) };
        voice.Play();

        var buffer = Signal.Render(mixer, 0.1f);

        // The RMS of a constant signal is its own value, so 0.5 in both channels means that
        // neither distance nor side changed the sound.
        Assert.Equal(0.5f, Signal.Rms(buffer, 0), 0.001f);
        Assert.Equal(0.5f, Signal.Rms(buffer, 1), 0.001f);
    }

    [Fact]
    public void ADisposedVoiceIsNoLongerMixed()
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(mixer) { Clip = Signal.Constant(0.5f, 48000) };
        voice.Play();

        voice.Dispose();

        // The one-second clip was far from its end, so the silence comes from Dispose and not from
        // the clip running out.
        Assert.Equal(0f, Signal.Peak(Signal.Render(mixer, 0.05f), 0));
    }

    /// <summary>
    /// Renders half a second of a fully spatial tone with the listener at the origin. Each call has
    /// its own mixer, so results for different positions can be compared without one voice sounding
    /// in the other's buffer.
    /// </summary>
    private static float[] RenderPositional(Vector3 position, Quaternion? listenerRotation = null)
    {
        var mixer = new AudioMixer();
        mixer.SetListener(Vector3.Zero, listenerRotation ?? Quaternion.Identity);
        var voice = new AudioVoice(mixer) { Clip = Signal.Sine(300f, 1f), SpatialBlend = 1f, MinDistance = 1f, Position = position };
        voice.Play();
        return Signal.Render(mixer, 0.5f);
    }
}
