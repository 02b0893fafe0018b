/*
 * Picks one benchmark by the first command-line argument and turns the outcome into the exit
 * status. Main wraps Run, so an InvalidOperationException from a benchmark becomes one line on the
 * error stream and status 1; other exceptions are not caught here.
 */
namespace Halvora.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // The handler below can read args[0] because only a named benchmark throws this
            // exception; with no arguments Run just prints the usage.
            return Run(args);
        }
        catch (InvalidOperationException e)
        {
            // A benchmark that cannot run here (no display, a game that will not start) says why in one line.
            Console.Error.WriteLine(args[0] + ": " + e.Message);
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        // The match is exact, including case; no argument becomes "" and falls through to the
        // usage text.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "BenchmarkPhysics":
                BenchmarkPhysics.Run();
                return 0;
            case "BenchmarkRendering":
                // Gets the whole array, its own name included, and finds its options by name.
                BenchmarkRendering.Run(args);
                return 0;
            case "BenchmarkStartup":
                BenchmarkStartup.Run(args);
                return 0;
            case "BenchmarkInstancing":
                BenchmarkInstancing.Run();
                return 0;
            case "BenchmarkFleet":
                BenchmarkFleet.Run();
                return 0;
            case "BenchmarkFlock":
                BenchmarkFlock.Run();
                return 0;
            case "BenchmarkBusyRun":
                BenchmarkBusyRun.Run();
                return 0;
            case "BenchmarkGame":
                BenchmarkGame.Run();
                return 0;
            case "BenchmarkLeaderboardOffline":
                BenchmarkLeaderboardOffline.Run();
                return 0;
            case "BenchmarkServices":
                // GetResult rethrows the original exception; Wait would wrap it in an
                // AggregateException, which Main does not catch.
                BenchmarkServices.RunAsync(args).GetAwaiter().GetResult();
                return 0;
            case "BenchmarkWeapons":
                BenchmarkWeapons.Run();
                return 0;
            case "BenchmarkPool":
                BenchmarkPool.Run();
                return 0;
            default:
                Console.WriteLine("usage: dotnet run --project bench/Halvora.Benchmarks -c Release -- <benchmark>");
                Console.WriteLine("benchmarks: BenchmarkBusyRun, BenchmarkFleet, BenchmarkGame, BenchmarkFlock, BenchmarkPhysics, BenchmarkPool, BenchmarkWeapons, BenchmarkInstancing (needs a display),");
                Console.WriteLine("  BenchmarkServices [sqlite|postgres], BenchmarkLeaderboardOffline");
                Console.WriteLine("  BenchmarkRendering, BenchmarkStartup [--peer DIR] [--runs N] [--frames N]: the built game (src/Halvora.Desktop, Release) on the display,");
                Console.WriteLine("  beside the yardstick program built in DIR (../shared/perf-peer); BenchmarkStartup publishes the game as players get it first");
                Console.WriteLine("  (--built: the development build instead)");
                // An unknown name also ends here with status 0.
                return 0;
        }
    }
}
