using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Halvora.Services.Storage;

/// <summary>
/// The store in one SQLite file in WAL mode. Reads run in parallel on pooled connections. Writes go
/// through one writer that commits whatever has queued up in a single transaction (each write in its own
/// savepoint, so one failing write fails alone). A commit only writes the log (synchronous=NORMAL); a
/// flush loop then flushes the log file to the disk and only after that acknowledges the batch. The
/// writer goes on with the next batch while the disk works, instead of waiting for each flush in turn as
/// synchronous=FULL would, and a batch committed while one flush runs starts its own on a second loop
/// (the disk serves overlapping flushes of one file about as fast as one) instead of waiting for it.
/// Checkpoints (copying the log into the database file) run on a connection of their own in the
/// background, so the writer never stalls on one.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    private const int MAX_BATCH = 256;
    private const int FLUSH_LOOPS = 2;

    private readonly string _connectionString;
    private readonly Channel<QueuedWrite> _writes = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = true });
    private const int MAX_CACHED_PAGES = 64;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(long, int, int), (long Version, ScorePage Page)> _pages = new();
    private readonly Lock _watchGate = new();
    private SqliteConnection? _watch;
    private SqliteCommand? _dataVersion;
    private readonly Channel<List<QueuedWrite>> _committed = Channel.CreateUnbounded<List<QueuedWrite>>(new UnboundedChannelOptions { SingleWriter = true });
    private SqliteConnection? _writer;
    private FileStream? _log;
    private SqliteConnection? _checkpointer;
    private readonly CancellationTokenSource _stopping = new();
    private Task? _writerLoop;
    private Task? _flushLoops;
    private Task? _checkpointLoop;

    /// <summary>How often the log is copied into the database file; tests shorten it.</summary>
    internal TimeSpan CheckpointInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Checkpoints run so far; tests read it.</summary>
    internal long CheckpointsRun => Volatile.Read(ref _checkpoints);

    // Transactions committed, the one made at opening included: the checkpoint loop compares it with the
    // count it last copied.
    private long _commits;
    private long _checkpoints;

    /// <summary>Runs just before each flush of the log; tests hold or fail flushes with it.</summary>
    internal Action? BeforeFlush { get; set; }

    public SqliteLeaderboardStore(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
        if (builder.Mode == SqliteOpenMode.Memory || string.IsNullOrEmpty(builder.DataSource) || builder.DataSource == ":memory:")
        {
            throw new ArgumentException("the SQLite store needs a file", nameof(connectionString));
        }
        _connectionString = builder.ToString();
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    public async Task OpenAsync(CancellationToken cancellation)
    {
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(cancellation);
        await LeaderboardSql.ExecuteAsync(_writer, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;", cancellation);
        LeaderboardSql.ReuseCommandsOn(_writer);
        await using (var transaction = (SqliteTransaction)await _writer.BeginTransactionAsync(cancellation))
        {
            // SQLite's INTEGER holds 64 bits, and its text compares byte-wise unless told otherwise.
            await LeaderboardSql.ExecuteAsync(_writer, transaction, LeaderboardSql.CreateSchema(bytes: "BLOB", int64: "INTEGER", key: "TEXT"), cancellation);
            await LeaderboardSql.CheckSchemaVersionAsync(_writer, transaction, cancellation);
            // Always a change, so that this commit writes the log and SQLite flushes it and its folder entry
            // (the log file is made anew at each first open); later commits leave the flushing to us.
            await LeaderboardSql.ExecuteAsync(_writer, transaction,
                "INSERT INTO meta (name, value) VALUES ('opens', '1') ON CONFLICT (name) DO UPDATE SET value = CAST(value AS INTEGER) + 1",
                cancellation);
            await transaction.CommitAsync(cancellation);
        }
        _commits = 1;
        // That commit ran with synchronous=FULL, so the log file is on the disk with its folder entry.
        // Without WAL (a file system that cannot share memory) every commit stays a full flush.
        if (Pragma("journal_mode") == "wal")
        {
            _log = new FileStream(Pragma("database_list", column: 2) + "-wal", FileMode.Open, FileAccess.ReadWrite,
                FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            await LeaderboardSql.ExecuteAsync(_writer, null, "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0", cancellation);
            // A checkpoint on a synchronous=FULL connection flushes the log before and the database file after it.
            _checkpointer = new SqliteConnection(_connectionString);
            await _checkpointer.OpenAsync(cancellation);
            await LeaderboardSql.ExecuteAsync(_checkpointer, null, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000", cancellation);
        }
        _watch = new SqliteConnection(_connectionString);
        await _watch.OpenAsync(cancellation);
        _writerLoop = Task.Run(WriteLoopAsync, CancellationToken.None);
        _flushLoops = Task.WhenAll(Enumerable.Range(0, FLUSH_LOOPS).Select(_ => Task.Run(FlushLoopAsync, CancellationToken.None)));
        if (_checkpointer != null)
        {
            _checkpointLoop = Task.Run(CheckpointLoopAsync, CancellationToken.None);
        }
    }

    /// <summary>
    /// Copies what the log holds into the database file, beside the writer, which goes on appending. A tick
    /// with nothing committed since the last complete checkpoint does nothing: an idle server (the game's
    /// own, through a whole run) costs no work and no garbage.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointInterval);
        long copied = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token))
            {
                var commits = Volatile.Read(ref _commits);
                if (commits == copied)
                {
                    continue;
                }
                try
                {
                    if (await CheckpointAsync(_stopping.Token))
                    {
                        copied = commits;
                    }
                }
                catch (SqliteException)
                {
                    // Busy (another process checkpointing) or the disk failed: the next tick tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    /// <summary>One passive checkpoint; true when it copied the whole log (readers can hold part of it back).</summary>
    private async Task<bool> CheckpointAsync(CancellationToken cancellation)
    {
        Interlocked.Increment(ref _checkpoints);
        await using var command = _checkpointer!.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        // One row: busy, frames in the log, frames copied.
        return await reader.ReadAsync(cancellation) && reader.GetInt64(0) == 0 && reader.GetInt64(1) == reader.GetInt64(2);
    }

    private string Pragma(string name, int column = 0)
    {
        using var command = _writer!.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetString(column) : "";
    }

    public Task<byte[]> GetOrCreateSigningKeyAsync(byte[] candidate, CancellationToken cancellation)
        => WriteAsync((c, t) => LeaderboardSql.GetOrCreateSigningKeyAsync(c, t, candidate, cancellation));

    public Task CreatePlayerAsync(PlayerRecord player, CancellationToken cancellation)
        => WriteAsync<object?>(async (c, t) =>
        {
            await LeaderboardSql.CreatePlayerAsync(c, t, player, cancellation);
            return null;
        });

    public async Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken cancellation)
    {
        await using var connection = await OpenReaderAsync(cancellation);
        return await LeaderboardSql.FindPlayerAsync(connection, playerId, cancellation);
    }

    public Task<SubmitOutcome> SubmitAsync(ScoreWrite write, Func<EntryRecord, string> formatReply, CancellationToken cancellation)
        => WriteAsync((c, t) => LeaderboardSql.SubmitAsync(c, t, write, formatReply, CancellationToken.None));

    public async Task<EntryRecord?> GetEntryAsync(long week, string playerId, CancellationToken cancellation)
    {
        await using var connection = await OpenReaderAsync(cancellation);
        return await LeaderboardSql.GetEntryAsync(connection, null, week, playerId, cancellation);
    }

    /// <summary>
    /// Pages are kept until the file changes: PRAGMA data_version on one watching connection moves with
    /// every commit of any connection, this service's writer or another process on the same file.
    /// </summary>
    public async Task<ScorePage> GetPageAsync(long week, int offset, int limit, CancellationToken cancellation)
    {
        var version = DataVersion();
        var key = (week, offset, limit);
        if (_pages.TryGetValue(key, out var cached) && cached.Version == version)
        {
            return cached.Page;
        }
        await using var connection = await OpenReaderAsync(cancellation);
        var page = await LeaderboardSql.GetPageAsync(connection, week, offset, limit, cancellation);
        if (_pages.Count > MAX_CACHED_PAGES)
        {
            _pages.Clear();
        }
        _pages[key] = (version, page);
        return page;
    }

    private long DataVersion()
    {
        lock (_watchGate)
        {
            _dataVersion ??= _watch!.CreateCommand();
            _dataVersion.CommandText = "PRAGMA data_version";
            return (long)_dataVersion.ExecuteScalar()!;
        }
    }

    public Task PurgeIdempotencyKeysAsync(long before, CancellationToken cancellation)
        => WriteAsync<object?>(async (c, t) =>
        {
            await LeaderboardSql.PurgeIdempotencyKeysAsync(c, t, before, CancellationToken.None);
            return null;
        });

    private async Task<SqliteConnection> OpenReaderAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellation);
        return connection;
    }

    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work)
    {
        var write = new QueuedWrite(async (c, t) => await work(c, t));
        if (!_writes.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteLeaderboardStore));
        }
        return (T)(await write.Done.Task)!;
    }

    private async Task WriteLoopAsync()
    {
        var writer = _writer!;
        // Every failure ends in the writes it concerns, never in this loop: a loop that died would leave
        // every later write, and the flush loops waiting for it, hanging for good.
        try
        {
            while (await _writes.Reader.WaitToReadAsync())
            {
                // A new list each time: the flush loop holds on to it until the batch is on the disk.
                var batch = new List<QueuedWrite>();
                while (batch.Count < MAX_BATCH && _writes.Reader.TryRead(out var next))
                {
                    batch.Add(next);
                }
                try
                {
                    using var transaction = writer.BeginTransaction(deferred: false);
                    foreach (var write in batch)
                    {
                        await LeaderboardSql.ExecuteAsync(writer, transaction, "SAVEPOINT w", CancellationToken.None);
                        try
                        {
                            write.Result = await write.Work(writer, transaction);
                            await LeaderboardSql.ExecuteAsync(writer, transaction, "RELEASE w", CancellationToken.None);
                        }
                        catch (Exception error)
                        {
                            await LeaderboardSql.ExecuteAsync(writer, transaction, "ROLLBACK TO w; RELEASE w", CancellationToken.None);
                            write.Error = error;
                        }
                    }
                    transaction.Commit();
                    Interlocked.Increment(ref _commits);
                }
                catch (Exception error)
                {
                    // Nothing of the batch was committed: every write of it fails.
                    foreach (var write in batch)
                    {
                        write.Done.TrySetException(error);
                    }
                    continue;
                }
                _committed.Writer.TryWrite(batch);
            }
        }
        finally
        {
            _committed.Writer.TryComplete();
        }
    }

    /// <summary>
    /// Flushes the log once for every batch committed and not yet taken by another flush, then acknowledges
    /// them. The log is only ever appended to or, after a checkpoint that SQLite has itself flushed, written
    /// over from its start, and a flush covers every byte written to the file before it began: so when a
    /// batch is acknowledged, it and every batch before it are on the disk, even when the two loops finish
    /// out of order (recovery reads the log's frames only up to the first one missing).
    /// </summary>
    private async Task FlushLoopAsync()
    {
        var flushed = new List<List<QueuedWrite>>();
        while (await _committed.Reader.WaitToReadAsync())
        {
            flushed.Clear();
            while (_committed.Reader.TryRead(out var batch))
            {
                flushed.Add(batch);
            }
            Exception? failed = null;
            try
            {
                BeforeFlush?.Invoke();
                _log?.Flush(flushToDisk: true);
            }
            catch (IOException error)
            {
                // Committed but maybe not on the disk: no acknowledgement. A client that sends the same
                // idempotency key again gets the stored reply.
                failed = error;
            }
            foreach (var batch in flushed)
            {
                foreach (var write in batch)
                {
                    if ((failed ?? write.Error) is { } error)
                    {
                        write.Done.TrySetException(error);
                    }
                    else
                    {
                        write.Done.TrySetResult(write.Result);
                    }
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        if (_checkpointLoop != null)
        {
            await _checkpointLoop;
        }
        if (_checkpointer != null)
        {
            await _checkpointer.DisposeAsync();
        }
        _writes.Writer.TryComplete();
        if (_writerLoop != null)
        {
            await _writerLoop;
        }
        if (_flushLoops != null)
        {
            await _flushLoops;
        }
        if (_writer != null)
        {
            await _writer.DisposeAsync();
        }
        _dataVersion?.Dispose();
        if (_watch != null)
        {
            await _watch.DisposeAsync();
        }
        SqliteConnection.ClearAllPools();
        // Closed after SQLite's own handles of the file.
        _log?.Dispose();
        _stopping.Dispose();
    }

    private sealed record QueuedWrite(Func<SqliteConnection, SqliteTransaction, Task<object?>> Work)
    {
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public object? Result { get; set; }

        public Exception? Error { get; set; }
    }
}
