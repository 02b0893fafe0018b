using Halvora.Services.Storage;

namespace Halvora.Services.Tests;

/// <summary>The SQLite store's own behaviour: its cached pages follow writes made through another store on the same file.</summary>
public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "halvora-store-" + Guid.NewGuid().ToString("N"));

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    private static async Task AddAsync(ILeaderboardStore store, string player, long score)
    {
        await store.CreatePlayerAsync(new PlayerRecord(player, "P " + player, [1], [2], 1, 0), default);
        var outcome = await store.SubmitAsync(new ScoreWrite(player, "k-" + player, [3], 1, score, "{}", score), e => e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), default);
        Assert.Equal(200, outcome.Status);
    }

    [Fact]
    public async Task A_cached_page_shows_what_another_process_wrote_to_the_file()
    {
        var connection = "Data Source=" + Path.Combine(_folder, "board.db");
        await using var reader = new SqliteLeaderboardStore(connection);
        await using var writer = new SqliteLeaderboardStore(connection);
        await reader.OpenAsync(default);
        await writer.OpenAsync(default);
        await AddAsync(reader, "a", 10);
        Assert.Equal(1, (await reader.GetPageAsync(1, 0, 100, default)).Total);
        Assert.Equal(1, (await reader.GetPageAsync(1, 0, 100, default)).Total);

        await AddAsync(writer, "b", 20);

        var page = await reader.GetPageAsync(1, 0, 100, default);
        Assert.Equal(2, page.Total);
        Assert.Equal(["b", "a"], page.Entries.Select(e => e.PlayerId));
    }

    [Fact]
    public async Task A_failing_write_fails_alone_and_the_rest_of_its_batch_is_kept()
    {
        await using var store = new SqliteLeaderboardStore("Data Source=" + Path.Combine(_folder, "batch.db"));
        await store.OpenAsync(default);
        await store.CreatePlayerAsync(new PlayerRecord("dup", "P", [1], [2], 1, 0), default);

        // Queued together, so they share a transaction: the duplicate player fails, the others commit.
        var writes = new[]
        {
            store.CreatePlayerAsync(new PlayerRecord("x", "P", [1], [2], 1, 0), default),
            store.CreatePlayerAsync(new PlayerRecord("dup", "P", [1], [2], 1, 0), default),
            store.CreatePlayerAsync(new PlayerRecord("y", "P", [1], [2], 1, 0), default),
        };
        await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => writes[1]);
        await writes[0];
        await writes[2];

        Assert.NotNull(await store.FindPlayerAsync("x", default));
        Assert.NotNull(await store.FindPlayerAsync("y", default));
    }
}
