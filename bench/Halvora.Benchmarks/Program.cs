namespace Halvora.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "BenchmarkPhysics":
                BenchmarkPhysics.Run();
                return 0;
            case "BenchmarkRendering":
                BenchmarkRendering.Run();
                return 0;
            case "BenchmarkFleet":
                BenchmarkFleet.Run();
                return 0;
            case "BenchmarkFlock":
                BenchmarkFlock.Run();
                return 0;
            case "BenchmarkGame":
                BenchmarkGame.Run();
                return 0;
            case "BenchmarkWeapons":
                BenchmarkWeapons.Run();
                return 0;
            case "BenchmarkPool":
                BenchmarkPool.Run();
                return 0;
            default:
                Console.WriteLine("usage: dotnet run --project bench/Halvora.Benchmarks -c Release -- <benchmark>");
                Console.WriteLine("benchmarks: BenchmarkFleet, BenchmarkGame, BenchmarkFlock, BenchmarkPhysics, BenchmarkPool, BenchmarkWeapons, BenchmarkRendering (needs a display)");
                return 0;
        }
    }
}
