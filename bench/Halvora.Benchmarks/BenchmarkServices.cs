/*
 * Hosts the leaderboard service in this process and drives it with real HTTP requests, one fresh
 * host and database for each run. RunAsync prepares the storage and hands MeasureAsync a function
 * from run number to connection string. Within a run the order matters: sign-up fills the tokens
 * that later phases index, warm-up gives each player a score, then submits are timed, then page
 * reads. ForEachAsync carries each phase, its workers sharing one counter. A submit or read that
 * does not answer 200 throws, so a provider's figures are printed only when its runs went through.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Halvora.Services;
using Halvora.Services.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Halvora.Benchmarks;

/// <summary>
/// The leaderboard service on loopback with 1,000 simulated players: submits per second with p50/p99
/// latency (every 200 durable), then first-page reads per second, on SQLite and on PostgreSQL (a
/// throwaway cluster). Each figure is the min and median of several runs; every loop is bounded.
/// </summary>
public static class BenchmarkServices
{
    private const int PLAYERS = 1000;
    private const int SUBMITS_PER_PLAYER = 10;
    private const int READS = 20_000;
    /// <summary>
    /// Each worker waits for its reply before taking the next job, so this is also the most
    /// requests in flight at once.
    /// </summary>
    private const int CLIENTS = 32;
    /// <summary>
    /// Should divide CLIENTS evenly: 32 / 4 gives 8 connections a pool, and worker % 4 puts 8
    /// workers on each, so none queues for a connection.
    /// </summary>
    private const int CLIENT_POOLS = 4;
    private const int RUNS = 3;

    public static async Task RunAsync(string[] args)
    {
        // args[0] is the benchmark's own name; without a second argument both providers are
        // measured.
        var only = args.Length > 1 ? args[1] : "";
        Console.WriteLine($"load average {LoadAverage()} on {Environment.ProcessorCount} cores");
        if (only is "" or "sqlite")
        {
            var folder = Directory.CreateTempSubdirectory("halvora-bench-").FullName;
            try
            {
                // Probes the folder that will hold the databases, so the figure is for the same
                // disk.
                MeasureDiskFlush(folder);
                await MeasureAsync("sqlite", run => "Data Source=" + Path.Combine(folder, $"run{run}.db"));
            }
            finally
            {
                // Pooled connections can keep the database files open after the service stops;
                // they are closed first so that the folder can be deleted.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            }
        }
        if (only is "" or "postgres")
        {
            var cluster = new PostgresCluster();
            await cluster.StartAsync();
            try
            {
                // Made before measuring because creating a database is asynchronous while the
                // connection string function is not; index and run number match.
                var databases = new List<string>();
                for (var i = 0; i < RUNS; i++)
                {
                    databases.Add(await cluster.CreateDatabaseAsync());
                }
                await MeasureAsync("postgres", run => databases[run]);
            }
            finally
            {
                await cluster.StopAsync();
            }
        }
    }

    private static async Task MeasureAsync(string provider, Func<int, string> connectionString)
    {
        var submitRates = new List<double>();
        var submitP50 = new List<double>();
        var submitP99 = new List<double>();
        var readRates = new List<double>();
        var readP50 = new List<double>();
        var readP99 = new List<double>();
        for (var run = 0; run < RUNS; run++)
        {
            // Port 0 lets the system pick a free one. The limits are raised because all traffic
            // comes from one address: 2,000 sign-up requests, 3,000 for warm-up, 10,000 submits
            // and 20,000 reads, 35,000 a run.
            await using var app = LeaderboardService.Build(
                ["--urls", "http://127.0.0.1:0", "--Storage:Provider=" + provider, "--Storage:ConnectionString=" + connectionString(run),
                 "--Secrets:HashIterations=1000", "--RateLimits:SubmitsPerPlayerPerMinute=1000000", "--RateLimits:RequestsPerAddressPerMinute=100000000"],
                builder => builder.Logging.ClearProviders());
            await LeaderboardService.StartAsync(app);
            // The port is known only once the service listens, so this must follow the start.
            var address = LeaderboardService.ListeningAddress(app);
            // Several connection pools, each worker on its own, so the pools' own locks do not limit the client.
            var pools = Enumerable.Range(0, CLIENT_POOLS)
                .Select(_ => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CLIENTS / CLIENT_POOLS }) { BaseAddress = address })
                .ToArray();

            // Each job writes only the slot of its own index, so the workers need no lock; the
            // latency arrays below rely on the same rule.
            var tokens = new string[PLAYERS];
            await ForEachAsync(PLAYERS, async (i, http) => tokens[i] = await SignUpAsync(http), pools);

            // Not measured: every player's first submit and some reads, so each run starts with compiled code
            // and a board that holds every player.
            await ForEachAsync(PLAYERS, (n, http) => SubmitAsync(http, tokens[n], "warm-" + n, 1 + n), pools);
            await ForEachAsync(READS / 10, (n, http) => ReadFirstPageAsync(http, tokens[n % PLAYERS]), pools);

            var submits = new double[PLAYERS * SUBMITS_PER_PLAYER];
            var clock = Stopwatch.StartNew();
            await ForEachAsync(submits.Length, async (n, http) =>
            {
                var started = Stopwatch.GetTimestamp();
                // The key is new for each submit and distinct from the warm-up keys, so none
                // repeats an earlier request. Scores run from 1 to 100,000: n = 13 gives 102,947,
                // remainder 2,947, score 2,948. 7919 shares no factor with 100,000, so the 10,000
                // scores differ, and the largest product, about 79 million, fits an int.
                await SubmitAsync(http, tokens[n % PLAYERS], "run-" + n, 1 + (n * 7919 % 100_000));
                submits[n] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }, pools);
            // Divides by the wall time of the whole phase, not by summed latencies, which overlap:
            // 10,000 submits in 4 s are 2,500 per second.
            submitRates.Add(submits.Length / clock.Elapsed.TotalSeconds);
            var (submitMiddle, submitTail) = RunFigures.Percentiles(submits);
            submitP50.Add(submitMiddle);
            submitP99.Add(submitTail);

            var reads = new double[READS];
            // Starts again from zero, leaving out the submits and the percentile work just done.
            clock.Restart();
            await ForEachAsync(READS, async (n, http) =>
            {
                var started = Stopwatch.GetTimestamp();
                await ReadFirstPageAsync(http, tokens[n % PLAYERS]);
                reads[n] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }, pools);
            readRates.Add(READS / clock.Elapsed.TotalSeconds);
            var (readMiddle, readTail) = RunFigures.Percentiles(reads);
            readP50.Add(readMiddle);
            readP99.Add(readTail);
            foreach (var pool in pools)
            {
                pool.Dispose();
            }
            await app.StopAsync();
        }
        Console.WriteLine($"{provider} (load average now {LoadAverage()}): {PLAYERS} players, {CLIENTS} concurrent clients in {CLIENT_POOLS} pools, {RUNS} runs (min / median)");
        // The lists hold one value per run, so a p99 here is the min or median of the runs' own
        // p99s, not one taken over all requests together.
        Console.WriteLine($"  submits/s  {Figures(submitRates, "0", 8)}   p50 ms {Figures(submitP50, "0.00")}   p99 ms {Figures(submitP99, "0.00")}");
        Console.WriteLine($"  pages/s    {Figures(readRates, "0", 8)}   p50 ms {Figures(readP50, "0.00")}   p99 ms {Figures(readP99, "0.00")}");
    }

    private static async Task SubmitAsync(HttpClient http, string token, string key, int score)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/weekly/scores")
        {
            Content = new StringContent($"{{\"score\":{score},\"metadata\":{{\"time\":\"3600\",\"timeText\":\"60:00\"}}}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("Idempotency-Key", key);
        using var reply = await http.SendAsync(request);
        // Only 200 passes; any other status, even another success code, ends the measurement.
        if ((int)reply.StatusCode != 200)
        {
            throw new InvalidOperationException("submit answered " + (int)reply.StatusCode);
        }
    }

    private static async Task ReadFirstPageAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/weekly/scores?offset=0&limit=100");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        var body = await reply.Content.ReadAsByteArrayAsync();
        // A body under 100 bytes is too short for a page of scores, so it counts as a failure
        // instead of a very fast read.
        if ((int)reply.StatusCode != 200 || body.Length < 100)
        {
            throw new InvalidOperationException("page answered " + (int)reply.StatusCode);
        }
    }

    /// <summary>
    /// What the disk alone takes to flush: 200 appends of 16 KB, each flushed, in <paramref name="folder"/>. No
    /// durable submit can be faster than one such flush, so this is the floor of its latency on this machine.
    /// </summary>
    private static void MeasureDiskFlush(string folder)
    {
        var path = Path.Combine(folder, "flush.probe");
        var times = new double[200];
        var block = new byte[16 * 1024];
        // With no buffer in the stream, Write hands the block straight to the system.
        using (var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
        {
            for (var i = 0; i < times.Length; i++)
            {
                file.Write(block);
                // Taken after the write, so only the flush is timed.
                var started = Stopwatch.GetTimestamp();
                file.Flush(flushToDisk: true);
                times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        }
        File.Delete(path);
        var (p50, p99) = RunFigures.Percentiles(times);
        Console.WriteLine($"disk flush (16 KB appended, fsync): p50 ms {p50:0.00}   p99 ms {p99:0.00}");
    }

    private static async Task<string> SignUpAsync(HttpClient http)
    {
        using var created = await http.PostAsync("/v1/players", new StringContent("{}", Encoding.UTF8, "application/json"));
        using var player = JsonDocument.Parse(await created.Content.ReadAsStringAsync());
        // The serializer keeps these property names as spelled, so they are the names the service
        // receives.
        var body = JsonSerializer.Serialize(new { playerId = player.RootElement.GetProperty("playerId").GetString(), secret = player.RootElement.GetProperty("secret").GetString() });
        using var session = await http.PostAsync("/v1/sessions", new StringContent(body, Encoding.UTF8, "application/json"));
        using var token = JsonDocument.Parse(await session.Content.ReadAsStringAsync());
        return token.RootElement.GetProperty("accessToken").GetString()!;
    }

    /// <summary>Runs <paramref name="count"/> jobs on <see cref="CLIENTS"/> workers that take the next index until none is left.</summary>
    private static async Task ForEachAsync(int count, Func<int, HttpClient, Task> job, HttpClient[] pools)
    {
        // Starts at -1 because Increment returns the new value, making the first index 0.
        var next = -1;
        var workers = Enumerable.Range(0, CLIENTS).Select(worker => Task.Run(async () =>
        {
            // The atomic step gives each index to one worker. Each worker stops on its first index
            // past the end: for count 1000 they stop on 1000 to 1031.
            for (var n = Interlocked.Increment(ref next); n < count; n = Interlocked.Increment(ref next))
            {
                await job(n, pools[worker % pools.Length]);
            }
        }));
        // The sequence is lazy: WhenAll enumerates it and so starts the workers; a second
        // enumeration would start another set. A job that throws ends only its own worker, and the
        // error surfaces here after the others have used up the indexes.
        await Task.WhenAll(workers);
    }

    /// <summary>
    /// The first field is the average over the last minute: "0.52 0.58 0.59 1/467 12345" gives
    /// "0.52".
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    /// <summary>"min / median", each right-aligned in <paramref name="width"/> characters.</summary>
    private static string Figures(List<double> values, string format, int width = 0)
    {
        var (min, median) = RunFigures.MinMedian(values);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        return $"{min.ToString(format, culture).PadLeft(width)} / {median.ToString(format, culture).PadLeft(width)}";
    }
}
