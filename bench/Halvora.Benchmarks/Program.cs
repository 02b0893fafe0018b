namespace Halvora.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: dotnet run --project bench/Halvora.Benchmarks -c Release -- <benchmark>");
        return 0;
    }
}
