using System.Diagnostics;
using Halvora.Engine.Tests.Audio;

namespace Halvora.Desktop.Tests.Audio;

/// <summary>The real game, run as its own process, plays its title music on the sound device.</summary>
public class GameSoundTests
{
    [Fact]
    public async Task TheTitleMusicReachesTheSoundServer()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var sink = new NullSink();
        var home = Directory.CreateTempSubdirectory("halvora-sound-home-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["XDG_DATA_HOME"] = home;
        psi.Environment["XDG_STATE_HOME"] = home;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halvora.dll"), "--audio", "--frames", "400", "--screenshot", Path.Combine(home, "title.png") })
        {
            psi.ArgumentList.Add(a);
        }
        using (var game = Process.Start(psi)!)
        {
            var errTask = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try
            {
                await game.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game did not quit");
            }
            var err = await errTask;
            Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + ": " + err);
            Assert.DoesNotContain("no sound device", err, StringComparison.Ordinal);
        }
        var recorded = sink.StopRecording();
        Directory.Delete(home, recursive: true);

        Assert.True(recorded.Length > 48_000, $"recorded only {recorded.Length / 2} frames");
        // The title menu plays the muffled mix: clearly audible, not clipping.
        Assert.InRange(Signal.Rms(recorded, 0), 0.005f, 0.7f);
        Assert.InRange(Signal.Peak(recorded, 0), 0.03f, 1f);
    }
}
