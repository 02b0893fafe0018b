using System.Diagnostics;
using Halvora.Content.Audio;
using Halvora.Content.Scene;
using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;
using Halvora.Player;

namespace Halvora.Benchmarks;

/// <summary>
/// The real game headless on the menu after a lost run, while the leaderboard cannot reach its server
/// (a loopback port nobody listens on) and keeps retrying the pending run, against the same with no run
/// pending: the longest frame, the median frame and the bytes per frame of each. Frames are spaced by a
/// millisecond of real time, so that the retries' replies arrive while frames run.
/// </summary>
public static class BenchmarkLeaderboardOffline
{
    private const int FRAMES = 2000;

    public static void Run()
    {
        var audio = AudioCache.LoadOrBuild(Path.Combine(Path.GetTempPath(), "halvora-bench-audio.bin"));
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var host = new HeadlessHost(frameTime: 1f / 60f);
        GameServicesEndpoint.Configured = new Uri($"http://127.0.0.1:{port}/");
        var scene = GameScene.Build(audio);
        var leaderboard = scene.Leaderboard.Leaderboard;
        Measure(host, "offline, nothing pending", 600);
        scene.Screens.Start.Click();
        host.Step(10);
        ScoresManager.Instance!.Add(40);
        Game.Instance!.InvokeDefeat(59.9f);
        if (leaderboard.Pending == null)
        {
            throw new InvalidOperationException("the lost run should be pending");
        }
        Measure(host, "offline, a run pending and retried", FRAMES);
    }

    private static void Measure(HeadlessHost host, string what, int frames)
    {
        var times = new double[frames];
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Thread.Sleep(1);
        }
        Array.Sort(times);
        Console.WriteLine($"BenchmarkLeaderboardOffline, {what}: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, " +
            $"longest {times[^1]:0.000} ms, {(double)bytes / frames:0.0} bytes per frame over {frames} frames");
    }
}
