using System.Diagnostics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Benchmarks;

/// <summary>
/// Take, activate and release of pooled instances in steady state, headless: time and bytes allocated per
/// cycle, without and with a <see cref="PooledLifetime"/> (whose countdown routine costs an allocation).
/// </summary>
public static class BenchmarkPool
{
    private const int BATCH = 200;
    private const int ROUNDS = 2000;

    private sealed class Shot : Component
    {
        public int enables;

        protected override void OnEnable() => enables++;
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        Measure("take/activate/release", withLifetime: false);
        Measure("with PooledLifetime", withLifetime: true);
    }

    private static void Measure(string label, bool withLifetime)
    {
        var template = SceneObject.CreateTemplate(label).AddComponent<Shot>();
        if (withLifetime)
        {
            template.SceneObject.AddComponent<PooledLifetime>().lifetime = 100f;
        }
        var pool = Pool.GetPrefabPool(template, BATCH);
        var taken = new Shot[BATCH];
        Cycle(pool, taken, 50); // warm up: every instance created once, code jitted
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Cycle(pool, taken, ROUNDS);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double cycles = (double)ROUNDS * BATCH;
        Console.WriteLine($"{label}: {watch.Elapsed.TotalNanoseconds / cycles:F0} ns and {bytes / cycles:F1} bytes per instance cycle");
    }

    private static void Cycle(PrefabPool pool, Shot[] taken, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i] = pool.Take<Shot>()!;
                taken[i].SceneObject.SetActive(true);
            }
            for (int i = taken.Length - 1; i >= 0; i--)
            {
                pool.Release(taken[i]);
            }
        }
    }
}
