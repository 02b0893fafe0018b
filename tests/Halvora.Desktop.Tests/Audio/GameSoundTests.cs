using Halvora.Engine.Tests.Audio;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Audio;

/// <summary>The real game, run as its own process, plays its title music on the sound device.</summary>
public class GameSoundTests
{
    [WindowFact]
    public void TheTitleMusicReachesTheSoundServer()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var defaultSink = CaptureSink.DefaultSink();
        using var sink = new CaptureSink();
        // Enough frames for a second of music even where the title draws at a thousand frames a second.
        using (var game = GameProcess.Start(["--audio", "--frames", "1500", "--screenshot", "title.png"], configure: sink.Route, sound: true))
        {
            var status = game.WaitForExit(TimeSpan.FromMinutes(2));
            Assert.True(status == 0, "exit code " + status + ": " + game.Output);
            Assert.DoesNotContain("no sound device", game.Output, StringComparison.Ordinal);
        }
        var recorded = sink.StopRecording();
        Assert.Equal(defaultSink, CaptureSink.DefaultSink());

        Assert.True(recorded.Length > 48_000, $"recorded only {recorded.Length / 2} frames");
        // The title menu plays the muffled mix: clearly audible, not clipping.
        Assert.InRange(Signal.Rms(recorded, 0), 0.005f, 0.7f);
        Assert.InRange(Signal.Peak(recorded, 0), 0.03f, 1f);
    }
}
