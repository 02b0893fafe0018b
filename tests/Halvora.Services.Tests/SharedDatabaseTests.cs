namespace Halvora.Services.Tests;

/// <summary>Two service instances on one PostgreSQL database behave as one service.</summary>
[Collection(PostgresCollection.NAME)]
public sealed class SharedDatabaseTests(PostgresFixture cluster)
{
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));

    [Fact]
    public async Task A_score_sent_through_one_instance_is_read_through_the_other_and_a_key_is_stored_once()
    {
        var store = new StoreKind("postgres", await cluster.CreateDatabaseAsync());
        var settings = new[] { "--RateLimits:SubmitsPerPlayerPerMinute=1000" };
        await using var first = await TestServer.StartAsync(store, _clock, settings);
        await using var second = await TestServer.StartAsync(store, _clock, settings);

        // Signed up and signed in on one, the token is good on the other: the signing key is the store's.
        var player = await ApiClient.SignUpAsync(first.Client);
        var throughSecond = new ApiClient(second.Client) { Token = player.Token };
        Assert.Equal(200, (await player.SubmitAsync(40, 59)).Status);
        var read = await throughSecond.GetAsync("/v1/leaderboards/weekly/scores/me");
        Assert.Equal(200, read.Status);
        Assert.Equal(40, read.Json.GetProperty("score").GetInt64());

        // The same key raced through both instances at once, many times: one write each, same reply.
        for (var round = 0; round < 20; round++)
        {
            var key = "race-" + round;
            var score = 100 + round;
            var replies = await Task.WhenAll(
                player.SubmitAsync(score, 600, key), throughSecond.SubmitAsync(score, 600, key),
                player.SubmitAsync(score, 600, key), throughSecond.SubmitAsync(score, 600, key));
            Assert.All(replies, r => Assert.Equal(200, r.Status));
            Assert.All(replies, r => Assert.Equal(replies[0].Body, r.Body));
            Assert.Equal(409, (await throughSecond.SubmitAsync(score + 1, 600, key)).Status);
        }
        Assert.Equal(119, (await player.GetAsync("/v1/leaderboards/weekly/scores/me")).Json.GetProperty("score").GetInt64());

        // Racing submits of different scores keep the best, whichever instance commits last.
        var others = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? player : throughSecond).SubmitAsync(1000 + i, 600)).ToArray();
        await Task.WhenAll(others);
        var best = await throughSecond.GetAsync("/v1/leaderboards/weekly/scores/me");
        Assert.Equal(1039, best.Json.GetProperty("score").GetInt64());
        Assert.Equal(1, (await player.GetAsync("/v1/leaderboards/weekly/scores")).Json.GetProperty("total").GetInt64());
    }
}
