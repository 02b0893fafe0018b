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

    /// <summary>Sorts <paramref name="values"/> (in place) and returns their 50th and 99th percentiles.</summary>
    public static (double P50, double P99) Percentiles(double[] values)
    {
        Array.Sort(values);
        return (values[values.Length / 2], values[(int)(values.Length * 0.99)]);
    }
}
