namespace Halvora.Benchmarks;

/// <summary>The figures the benchmarks report over their runs.</summary>
public static class RunFigures
{
    /// <summary>The least of <paramref name="values"/> and their median (the mean of the middle two for an even count).</summary>
    public static (double Min, double Median) MinMedian(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return (v[0], v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2);
    }
}
