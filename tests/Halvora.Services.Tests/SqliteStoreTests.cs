/*
 * Drives SqliteLeaderboardStore directly, without the HTTP service, on database files in a
 * temporary folder. The tests cover the page cache, batched writes, the flush that precedes an
 * acknowledgement and the background checkpoint loop. They steer the store through BeforeFlush,
 * which can hold up or fail a flush, and CheckpointInterval, and they observe the loop through
 * CheckpointsRun or the size of the file. A store must be opened before use, and its connections
 * must be released before the folder is deleted.
 */
using Halvora.Services.Storage;

namespace Halvora.Services.Tests;

/// <summary>
/// The SQLite store's own behaviour: its cached pages follow writes made through another store on the same
/// file, and a write is acknowledged only once the log holding it has been flushed to the disk.
/// </summary>
public sealed class SqliteStoreTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test has its own folder. Nothing here
    /// creates it: the tests rely on the store to do that, and the delete at the end throws if it
    /// is missing.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "halvora-store-" + Guid.NewGuid().ToString("N"));

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        // Disposed stores can leave connections in the provider's pool, which would still hold the
        // files when the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Makes two writes, the player and then its score. The key is derived from the player id, so
    /// calls for different players never share one, and the formatter turns the stored entry into
    /// the reply body, "10" for a score of 10.
    /// </summary>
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
        // A second store on the same file stands in for another process: it shares the file with
        // the reader but not the reader's object, so the reader is not told of its writes.
        await using var writer = new SqliteLeaderboardStore(connection);
        await reader.OpenAsync(default);
        await writer.OpenAsync(default);
        await AddAsync(reader, "a", 10);
        Assert.Equal(1, (await reader.GetPageAsync(1, 0, 100, default)).Total);
        // Nothing was written since the previous read, so this one can come from the cache. It
        // must still say 1, and it leaves behind the page that the next write has to make stale.
        Assert.Equal(1, (await reader.GetPageAsync(1, 0, 100, default)).Total);

        await AddAsync(writer, "b", 20);

        var page = await reader.GetPageAsync(1, 0, 100, default);
        Assert.Equal(2, page.Total);
        // Higher scores come first: b with 20 stands before a with 10.
        Assert.Equal(["b", "a"], page.Entries.Select(e => e.PlayerId));
    }

    [Fact]
    public async Task A_failing_write_fails_alone_and_the_rest_of_its_batch_is_kept()
    {
        await using var store = new SqliteLeaderboardStore("Data Source=" + Path.Combine(_folder, "batch.db"));
        await store.OpenAsync(default);
        // Takes the id beforehand, so that the second write of the batch breaks on it.
        await store.CreatePlayerAsync(new PlayerRecord("dup", "P", [1], [2], 1, 0), default);

        // Queued together, so they share a transaction: the duplicate player fails, the others commit.
        var writes = new[]
        {
            store.CreatePlayerAsync(new PlayerRecord("x", "P", [1], [2], 1, 0), default),
            store.CreatePlayerAsync(new PlayerRecord("dup", "P", [1], [2], 1, 0), default),
            store.CreatePlayerAsync(new PlayerRecord("y", "P", [1], [2], 1, 0), default),
        };
        // Each queued write has its own task, so the error surfaces only on the duplicate's and
        // the other two can be awaited normally.
        await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => writes[1]);
        await writes[0];
        await writes[2];

        Assert.NotNull(await store.FindPlayerAsync("x", default));
        Assert.NotNull(await store.FindPlayerAsync("y", default));
    }

    [Fact]
    public async Task A_committed_write_waits_for_the_flush_of_the_log_before_it_is_acknowledged()
    {
        await using var store = new SqliteLeaderboardStore("Data Source=" + Path.Combine(_folder, "flush.db"));
        await store.OpenAsync(default);
        await store.CreatePlayerAsync(new PlayerRecord("a", "P a", [1], [2], 1, 0), default);
        using var release = new ManualResetEventSlim();
        var flushing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The hook tells the test that the flush has been reached, then holds it there until
        // release is set. The 30-second limit keeps a test that never sets it from blocking the
        // store for good.
        store.BeforeFlush = () =>
        {
            flushing.TrySetResult();
            release.Wait(TimeSpan.FromSeconds(30));
        };

        // Not awaited here: the task cannot finish while the hook holds the flush, so awaiting it
        // would stall the test until the hook's limit ran out.
        var submit = store.SubmitAsync(new ScoreWrite("a", "k", [3], 1, 40, "{}", 1), e => e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), default);
        await flushing.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // Committed (a reader sees it) but not yet on the disk: not acknowledged.
        Assert.Equal(40, (await store.GetEntryAsync(1, "a", default))!.Score);
        // Checked only after the hook has signalled, so the write is known to be at the flush and
        // not merely still queued.
        Assert.False(submit.IsCompleted);
        release.Set();
        Assert.Equal("40", (await submit).Body);
    }

    [Fact]
    public async Task A_failed_flush_fails_its_writes_and_a_resend_of_the_key_gets_the_stored_reply()
    {
        await using var store = new SqliteLeaderboardStore("Data Source=" + Path.Combine(_folder, "failed.db"));
        await store.OpenAsync(default);
        await store.CreatePlayerAsync(new PlayerRecord("a", "P a", [1], [2], 1, 0), default);
        var write = new ScoreWrite("a", "k", [3], 1, 40, "{}", 1);
        static string Format(EntryRecord e) => e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);

        store.BeforeFlush = () => throw new IOException("disk gone");
        await Assert.ThrowsAsync<IOException>(() => store.SubmitAsync(write, Format, default));
        // Cleared before the resend, which would otherwise run into the same exception.
        store.BeforeFlush = null;

        // The same record, with the same key, is sent again. A caller that saw the error can retry
        // this way and gets status 200 and body "40".
        var again = await store.SubmitAsync(write, Format, default);
        Assert.Equal((200, "40"), (again.Status, again.Body));
    }

    [Fact]
    public async Task The_log_is_copied_into_the_database_file_in_the_background()
    {
        var path = Path.Combine(_folder, "checkpoint.db");
        await using var store = new SqliteLeaderboardStore("Data Source=" + path) { CheckpointInterval = TimeSpan.FromMilliseconds(20) };
        await store.OpenAsync(default);
        // Measured after opening, so the tables made there do not count as growth.
        var before = new FileInfo(path).Length;

        await Task.WhenAll(Enumerable.Range(0, 500).Select(i => store.CreatePlayerAsync(new PlayerRecord("p" + i, "Player " + i, new byte[32], new byte[16], 1, 0), default)));

        // The writer never checkpoints; without the background loop the file would keep its first size for good.
        for (var tries = 0; new FileInfo(path).Length <= before && tries < 500; tries++)
        {
            // 500 tries of 20 ms allow at least 10 seconds, while a quick copy ends the loop
            // early.
            await Task.Delay(20);
        }
        Assert.True(new FileInfo(path).Length > before, $"the database file stayed at {before} bytes");
    }

    [Fact]
    public async Task An_idle_store_checkpoints_nothing_until_something_is_written()
    {
        await using var store = new SqliteLeaderboardStore("Data Source=" + Path.Combine(_folder, "idle.db")) { CheckpointInterval = TimeSpan.FromMilliseconds(20) };
        await store.OpenAsync(default);
        // The commit made at opening is copied once.
        for (var tries = 0; store.CheckpointsRun == 0 && tries < 500; tries++)
        {
            await Task.Delay(20);
        }
        var settled = store.CheckpointsRun;
        // The loop above also ends when its tries run out, so this tells a real checkpoint from a
        // timeout.
        Assert.True(settled > 0, "the opening's commit was never copied");

        // About fifteen ticks with nothing written: a checkpoint on each would allocate on the server's
        // threads all through a game's run.
        await Task.Delay(300);
        Assert.Equal(settled, store.CheckpointsRun);

        await AddAsync(store, "a", 10);
        for (var tries = 0; store.CheckpointsRun == settled && tries < 500; tries++)
        {
            await Task.Delay(20);
        }
        // Compared with "greater than" because AddAsync writes twice, and the loop may copy the
        // two writes in separate checkpoints.
        Assert.True(store.CheckpointsRun > settled, "the write was never copied into the database file");
    }
}
