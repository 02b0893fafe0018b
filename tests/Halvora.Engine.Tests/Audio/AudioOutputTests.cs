using Halvora.Engine.Audio;
using Halvora.TestSupport;

namespace Halvora.Engine.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void TheRaylibOutputPathReachesTheSoundServer()
    {
        var defaultSink = CaptureSink.DefaultSink();
        using var sink = new CaptureSink();
        var mixer = TestMixer.Create();
        using var voice = new AudioVoice(mixer) { Clip = Signal.Sine(440f, 1f), Loop = true, Output = mixer.FindGroup(TestMixer.MUSIC) };
        voice.Play();

        Assert.True(AudioOutput.Open(mixer), "raylib found no audio device on the sound server");
        try
        {
            Assert.True(sink.MoveStreamsOf(Environment.ProcessId, TimeSpan.FromSeconds(5)), "the output's stream did not show on the sound server");
            // Let a good second of sound reach the test's sink (the device pulls ahead, so the mixer's clock
            // alone does not show what was heard).
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((mixer.FramesRendered < AudioMixer.SAMPLE_RATE * 3 / 2 || sink.RecordedSeconds < 1.5) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
        finally
        {
            AudioOutput.Close();
        }
        var recorded = sink.StopRecording();
        Assert.Equal(defaultSink, CaptureSink.DefaultSink());

        Assert.True(mixer.FramesRendered >= AudioMixer.SAMPLE_RATE, $"the device pulled only {mixer.FramesRendered} frames");
        Assert.Equal(0, AudioOutput.Failures);
        Assert.True(recorded.Length > AudioMixer.SAMPLE_RATE, $"recorded only {recorded.Length / 2} frames");
        // The server applies its own stream volume, so the level is only roughly the tone's 0.5 peak;
        // its pitch, counted from zero crossings where it sounds, must be the tone's.
        Assert.InRange(Signal.Peak(recorded, 1), 0.1f, 0.6f);
        Assert.InRange(Signal.Rms(recorded, 0), 0.05f, 0.5f);
        Assert.InRange(Signal.SoundingFrequency(recorded, 0, AudioMixer.SAMPLE_RATE), 430f, 450f);
    }
}
