/*
 * Kills the service process while many players submit scores, restarts it on the same store and
 * compares the stored bests with what was acknowledged. Each player runs one stream of submits,
 * and the streams share a counter that triggers the kill after a third of the total. The derived
 * classes supply only the store, so the same test runs on SQLite and on Postgres.
 */
using System.Collections.Concurrent;

namespace Halvora.Services.Tests;

/// <summary>A kill -9 of the service in the middle of many players' submits loses no acknowledged score.</summary>
public abstract class CrashTests
{
    private const int PLAYERS = 24;
    private const int SUBMITS_EACH = 400;

    protected abstract Task<StoreKind> NewStoreAsync();

    [Fact]
    public async Task No_acknowledged_score_is_lost_when_the_service_is_killed()
    {
        var store = await NewStoreAsync();
        // All players share one address and submit without pause, so the rate limits are raised
        // far above the 9600 submits.
        var settings = new[] { "--RateLimits:SubmitsPerPlayerPerMinute=100000", "--RateLimits:RequestsPerAddressPerMinute=1000000" };
        var acknowledged = new ConcurrentDictionary<string, long>();
        var sent = new ConcurrentDictionary<string, ConcurrentBag<long>>();
        var players = new List<ApiClient>();
        using (var service = await ServiceProcess.StartAsync(store, settings))
        {
            using var http = new HttpClient { BaseAddress = service.Address, Timeout = TimeSpan.FromSeconds(20) };
            for (var i = 0; i < PLAYERS; i++)
            {
                players.Add(await ApiClient.SignUpAsync(http));
            }
            var acks = 0;
            var killAt = new TaskCompletionSource();
            var streams = players.Select(player => Task.Run(async () =>
            {
                var submitted = sent.GetOrAdd(player.PlayerId, _ => []);
                var random = new System.Random(player.PlayerId.GetHashCode());
                for (var n = 0; n < SUBMITS_EACH; n++)
                {
                    var score = random.Next(1, 1_000_000);
                    // Noted before sending, so a score that was stored but never answered is still
                    // known as sent.
                    submitted.Add(score);
                    Reply reply;
                    try
                    {
                        reply = await player.SubmitAsync(score, 3600);
                    }
                    catch (HttpRequestException)
                    {
                        return; // the service is gone
                    }
                    catch (TaskCanceledException)
                    {
                        return;
                    }
                    if (reply.Status == 200)
                    {
                        // The board is expected to keep a player's best, so only the highest
                        // acknowledged score matters.
                        acknowledged.AddOrUpdate(player.PlayerId, score, (_, best) => Math.Max(best, score));
                        // Increment gives each value to one caller only, so exactly one stream
                        // sees 24 * 400 / 3 = 3200 and triggers the kill.
                        if (Interlocked.Increment(ref acks) == PLAYERS * SUBMITS_EACH / 3)
                        {
                            killAt.TrySetResult();
                        }
                    }
                }
            })).ToArray();
            // Also waits for the streams, so a run in which they all end early fails below instead
            // of hanging.
            await Task.WhenAny(killAt.Task, Task.WhenAll(streams));
            Assert.True(killAt.Task.IsCompleted, "the stream ended before a third of it was acknowledged");
            service.Kill();
            // Requests cut off by the kill throw and end their streams, so both records are final
            // before they are compared.
            await Task.WhenAll(streams);
        }

        using var restarted = await ServiceProcess.StartAsync(store, settings);
        using var reader = new HttpClient { BaseAddress = restarted.Address };
        foreach (var player in players)
        {
            // Uses the token from before the kill, so the session must outlive the restart as
            // well.
            var me = await new ApiClient(reader) { Token = player.Token }.GetAsync("/v1/leaderboards/weekly/scores/me");
            Assert.Equal(200, me.Status);
            var best = me.Json.GetProperty("score").GetInt64();
            // A submit in flight at the kill may have been stored without its reply: then it is higher, and one that was sent.
            Assert.True(best >= acknowledged[player.PlayerId], $"acknowledged {acknowledged[player.PlayerId]}, stored {best}");
            Assert.Contains(best, sent[player.PlayerId]);
        }
    }
}

public sealed class SqliteCrashTests : CrashTests, IDisposable
{
    /// <summary>
    /// A unique folder per instance keeps runs apart, and the restarted service finds the same
    /// files in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "halvora-crash-" + Guid.NewGuid().ToString("N"));

    protected override Task<StoreKind> NewStoreAsync() => Task.FromResult(StoreKind.SqliteIn(_folder));

    public void Dispose()
    {
        // The folder may be missing if the test failed before anything was stored.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}

[Collection(PostgresCollection.NAME)]
public sealed class PostgresCrashTests(PostgresFixture cluster) : CrashTests
{
    /// <summary>
    /// Each call creates a database of its own on the shared cluster.
    /// </summary>
    protected override async Task<StoreKind> NewStoreAsync() => new("postgres", await cluster.CreateDatabaseAsync());
}
