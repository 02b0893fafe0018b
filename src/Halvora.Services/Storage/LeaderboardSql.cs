/*
 * Runs the board's reads and writes on a connection, and where needed a transaction, that the
 * caller owns: nothing here opens, commits or rolls back. The text from CreateSchema has to be
 * executed before anything else, because even the version check reads the meta table. Each method
 * gets its command from Command, fills it through Add and disposes the Statement around it. The
 * one piece of shared state is the table of commands kept for connections registered with
 * ReuseCommandsOn. The ranking order is written out in the rank expression, the index and the page
 * query, and these must agree.
 */
using System.Data.Common;

namespace Halvora.Services.Storage;

/// <summary>
/// The statements both engines share. Ranks order by score descending, then the time the score was
/// reached, then player id; player ids compare byte-wise on both engines.
/// </summary>
internal static class LeaderboardSql
{
    /// <summary>
    /// CreateSchema leaves an existing table as it is, so raising this number does not by itself
    /// bring a changed column to an older store.
    /// </summary>
    public const int SCHEMA_VERSION = 1;

    // Two range scans of entries_rank (better scores, then ties reached earlier) instead of one scan of the
    // whole week with an OR that no index serves: a few times faster on both engines.
    private const string RANK_OF_E = """
        ((SELECT COUNT(*) FROM entries o WHERE o.week = e.week AND o.score > e.score)
          + (SELECT COUNT(*) FROM entries o WHERE o.week = e.week AND o.score = e.score
              AND (o.reached_at, o.player_id) < (e.reached_at, e.player_id)))
        """;

    /// <summary>
    /// The tables and indexes, created where missing, in each engine's words for a byte string
    /// (<paramref name="bytes"/>), a 64-bit integer (<paramref name="int64"/>) and text compared byte-wise
    /// (<paramref name="key"/>).
    /// </summary>
    public static string CreateSchema(string bytes, string int64, string key) => $"""
        CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS players (id {key} PRIMARY KEY, name TEXT NOT NULL, secret_hash {bytes} NOT NULL,
          salt {bytes} NOT NULL, iterations INTEGER NOT NULL, created_at {int64} NOT NULL);
        CREATE TABLE IF NOT EXISTS entries (week {int64} NOT NULL, player_id {key} NOT NULL, score {int64} NOT NULL,
          reached_at {int64} NOT NULL, metadata TEXT NOT NULL, PRIMARY KEY (week, player_id));
        CREATE INDEX IF NOT EXISTS entries_rank ON entries (week, score DESC, reached_at, player_id);
        CREATE TABLE IF NOT EXISTS idempotency (player_id {key} NOT NULL, key {key} NOT NULL, body_hash {bytes} NOT NULL,
          status INTEGER NOT NULL, reply TEXT NOT NULL, created_at {int64} NOT NULL, PRIMARY KEY (player_id, key));
        CREATE INDEX IF NOT EXISTS idempotency_age ON idempotency (created_at);
        """;

    /// <summary>Refuses a store made by a newer service; marks a new one with this service's version.</summary>
    public static async Task CheckSchemaVersionAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellation)
    {
        var version = await ReadSchemaVersionAsync(connection, transaction, cancellation);
        // In a new store version is null, and comparing null with a number gives false, so it
        // passes on to the write below.
        if (version > SCHEMA_VERSION)
        {
            throw new InvalidOperationException($"the store has schema version {version}, newer than this service ({SCHEMA_VERSION})");
        }
        // A version already recorded is kept, since the insert does nothing when the row exists.
        await WriteMetaIfAbsentAsync(connection, transaction, "schema_version",
            SCHEMA_VERSION.ToString(System.Globalization.CultureInfo.InvariantCulture), cancellation);
    }

    public static async Task<int?> ReadSchemaVersionAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellation)
    {
        var value = await ReadMetaAsync(connection, transaction, "schema_version", cancellation);
        // Null means no version was ever written; text that is not a number throws.
        return value == null ? null : int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task<string?> ReadMetaAsync(DbConnection connection, DbTransaction? transaction, string name, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "SELECT value FROM meta WHERE name = @name");
        Add(command.Db, "@name", name);
        // ExecuteScalarAsync gives null when there is no row, and the cast passes that on as the
        // sign of a missing name.
        return await command.Db.ExecuteScalarAsync(cancellation) as string;
    }

    /// <summary>
    /// The first value written under a name stays. A caller that needs the value in force must read
    /// it back, as GetOrCreateSigningKeyAsync does.
    /// </summary>
    public static async Task WriteMetaIfAbsentAsync(DbConnection connection, DbTransaction? transaction, string name, string value, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction,
            "INSERT INTO meta (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING");
        Add(command.Db, "@name", name);
        Add(command.Db, "@value", value);
        await command.Db.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>
    /// Inserts first and reads afterwards, so instances that start together settle on one key: if
    /// one offers A and another B, and A is stored first, both get A. The result can therefore
    /// differ from the candidate, and the caller must sign with the result. The key is kept as
    /// Base64 because the value column holds text.
    /// </summary>
    public static async Task<byte[]> GetOrCreateSigningKeyAsync(DbConnection connection, DbTransaction? transaction, byte[] candidate, CancellationToken cancellation)
    {
        await WriteMetaIfAbsentAsync(connection, transaction, "signing_key", Convert.ToBase64String(candidate), cancellation);
        var stored = await ReadMetaAsync(connection, transaction, "signing_key", cancellation)
            ?? throw new InvalidOperationException("the signing key could not be stored");
        return Convert.FromBase64String(stored);
    }

    /// <summary>
    /// There is no conflict clause, so an id already in use breaks the primary key and throws
    /// instead of overwriting a player.
    /// </summary>
    public static async Task CreatePlayerAsync(DbConnection connection, DbTransaction? transaction, PlayerRecord player, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, """
            INSERT INTO players (id, name, secret_hash, salt, iterations, created_at)
            VALUES (@id, @name, @hash, @salt, @iterations, @created)
            """);
        Add(command.Db, "@id", player.Id);
        Add(command.Db, "@name", player.Name);
        Add(command.Db, "@hash", player.SecretHash);
        Add(command.Db, "@salt", player.Salt);
        Add(command.Db, "@iterations", player.Iterations);
        Add(command.Db, "@created", player.CreatedAt);
        await command.Db.ExecuteNonQueryAsync(cancellation);
    }

    public static async Task<PlayerRecord?> FindPlayerAsync(DbConnection connection, string playerId, CancellationToken cancellation)
    {
        await using var command = Command(connection, null,
            "SELECT id, name, secret_hash, salt, iterations, created_at FROM players WHERE id = @id");
        Add(command.Db, "@id", playerId);
        await using var reader = await command.Db.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
        {
            return null;
        }
        // The ordinals follow the column list of the SELECT above, so the two must change
        // together.
        return new PlayerRecord(reader.GetString(0), reader.GetString(1), (byte[])reader.GetValue(2), (byte[])reader.GetValue(3),
            reader.GetInt32(4), reader.GetInt64(5));
    }

    /// <summary>
    /// Must run inside a transaction that the caller commits: claim, score and reply then appear
    /// together, and rolling back after a failure removes all three, which leaves the key free for
    /// a retry. A first submit claims the key, writes the score, reads the entry back and stores
    /// the formatted reply; a repeated key stops after the claim.
    /// </summary>
    public static async Task<SubmitOutcome> SubmitAsync(DbConnection connection, DbTransaction transaction, ScoreWrite write,
        Func<EntryRecord, string> formatReply, CancellationToken cancellation)
    {
        // Claim the key first: a racing claim of the same key (another instance too) waits for ours and then sees it.
        await using (var claim = Command(connection, transaction, """
            INSERT INTO idempotency (player_id, key, body_hash, status, reply, created_at)
            VALUES (@player, @key, @hash, 0, '', @created) ON CONFLICT (player_id, key) DO NOTHING
            """))
        {
            Add(claim.Db, "@player", write.PlayerId);
            Add(claim.Db, "@key", write.IdempotencyKey);
            Add(claim.Db, "@hash", write.BodyHash);
            Add(claim.Db, "@created", write.ReachedAt);
            // No row inserted means the key was already claimed, so the score is not applied again
            // and the earlier outcome decides the answer.
            if (await claim.Db.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return await ReadStoredReplyAsync(connection, transaction, write, cancellation);
            }
        }

        // The WHERE keeps the better score: with 500 stored, a submit of 300 changes nothing. An
        // equal score changes nothing either, so the entry keeps its earlier reached_at and with
        // it its place among ties.
        await using (var upsert = Command(connection, transaction, """
            INSERT INTO entries (week, player_id, score, reached_at, metadata) VALUES (@week, @player, @score, @reached, @metadata)
            ON CONFLICT (week, player_id) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at, metadata = excluded.metadata
            WHERE excluded.score > entries.score
            """))
        {
            Add(upsert.Db, "@week", write.Week);
            Add(upsert.Db, "@player", write.PlayerId);
            Add(upsert.Db, "@score", write.Score);
            Add(upsert.Db, "@reached", write.ReachedAt);
            Add(upsert.Db, "@metadata", write.Metadata);
            await upsert.Db.ExecuteNonQueryAsync(cancellation);
        }

        // Read back rather than built from write, because the stored entry may hold an older,
        // better score, and the rank has to be counted. Passing the transaction lets the query see
        // the uncommitted row.
        var entry = await GetEntryAsync(connection, transaction, write.Week, write.PlayerId, cancellation)
            ?? throw new InvalidOperationException("the entry just written is missing");
        var reply = formatReply(entry);
        // Replaces the status 0 and empty reply of the claim, so a later submit with this key gets
        // exactly this text, even if the rank has changed by then.
        await using (var store = Command(connection, transaction,
            "UPDATE idempotency SET status = 200, reply = @reply WHERE player_id = @player AND key = @key"))
        {
            Add(store.Db, "@reply", reply);
            Add(store.Db, "@player", write.PlayerId);
            Add(store.Db, "@key", write.IdempotencyKey);
            await store.Db.ExecuteNonQueryAsync(cancellation);
        }
        return new SubmitOutcome(false, 200, reply);
    }

    /// <summary>
    /// Answers a submit whose key is taken. The same body hash gives back the stored status and
    /// reply; a different hash gives the conflict.
    /// </summary>
    private static async Task<SubmitOutcome> ReadStoredReplyAsync(DbConnection connection, DbTransaction transaction, ScoreWrite write, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction,
            "SELECT body_hash, status, reply FROM idempotency WHERE player_id = @player AND key = @key");
        Add(command.Db, "@player", write.PlayerId);
        Add(command.Db, "@key", write.IdempotencyKey);
        await using var reader = await command.Db.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
        {
            throw new InvalidOperationException("an idempotency key was claimed but cannot be read");
        }
        var hash = (byte[])reader.GetValue(0);
        // Status 0 marks a claim whose reply was never filled in. There is nothing to repeat for
        // it, so it counts as a conflict even when the hash matches.
        return hash.AsSpan().SequenceEqual(write.BodyHash) && reader.GetInt32(1) != 0
            ? new SubmitOutcome(false, reader.GetInt32(1), reader.GetString(2))
            : SubmitOutcome.KEY_CONFLICT;
    }

    /// <summary>
    /// The rank is counted at the time of the query, as better scores plus ties that come earlier.
    /// With scores 900, 700 and a later 700, the last has 1 + 1 = 2. Null means the player has no
    /// entry in that week; the join also drops an entry that has no player row.
    /// </summary>
    public static async Task<EntryRecord?> GetEntryAsync(DbConnection connection, DbTransaction? transaction, long week, string playerId, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, $"""
            SELECT e.player_id, p.name, {RANK_OF_E}, e.score, e.metadata
            FROM entries e JOIN players p ON p.id = e.player_id WHERE e.week = @week AND e.player_id = @player
            """);
        Add(command.Db, "@week", week);
        Add(command.Db, "@player", playerId);
        await using var reader = await command.Db.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
        {
            return null;
        }
        return new EntryRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4));
    }

    /// <summary>
    /// The total and the page in one statement, so both come from one snapshot of the board without a
    /// transaction around them, in one round trip; a page past the end is one row with the total alone.
    /// </summary>
    public static async Task<ScorePage> GetPageAsync(DbConnection connection, long week, int offset, int limit, CancellationToken cancellation)
    {
        // The one-row total is on the left of the join, so a row comes back even when the page is
        // empty. The outer ORDER BY repeats the inner one because a join does not promise to keep
        // a subquery's order.
        await using var command = Command(connection, null, """
            SELECT t.total, page.player_id, page.name, page.score
            FROM (SELECT COUNT(*) AS total FROM entries WHERE week = @week) t
            LEFT JOIN (SELECT e.player_id, p.name, e.score, e.reached_at FROM entries e JOIN players p ON p.id = e.player_id
              WHERE e.week = @week ORDER BY e.score DESC, e.reached_at, e.player_id LIMIT @limit OFFSET @offset) page ON TRUE
            ORDER BY page.score DESC, page.reached_at, page.player_id
            """);
        Add(command.Db, "@week", week);
        Add(command.Db, "@limit", limit);
        Add(command.Db, "@offset", offset);
        await using var reader = await command.Db.ExecuteReaderAsync(cancellation);
        var total = 0L;
        var entries = new List<EntryRecord>();
        // Ranks are counted up from the offset instead of queried: offset 20 makes the first row
        // rank 20. This matches GetEntryAsync only while both use the same order.
        var rank = (long)offset;
        while (await reader.ReadAsync(cancellation))
        {
            // Each row carries the same total, so reading it again changes nothing.
            total = reader.GetInt64(0);
            // A null player id marks the row that holds only the total, as for an empty week or an
            // offset past the end.
            if (!reader.IsDBNull(1))
            {
                entries.Add(new EntryRecord(reader.GetString(1), reader.GetString(2), rank++, reader.GetInt64(3), null));
            }
        }
        return new ScorePage(total, entries);
    }

    /// <summary>
    /// Once its row is deleted, a key counts as new, and a late retry is processed as a fresh
    /// submit. A key claimed exactly at before is kept.
    /// </summary>
    public static async Task PurgeIdempotencyKeysAsync(DbConnection connection, DbTransaction? transaction, long before, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "DELETE FROM idempotency WHERE created_at < @before");
        Add(command.Db, "@before", before);
        await command.Db.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>
    /// Takes no parameters, so it suits fixed text such as the schema script, not statements that
    /// carry values.
    /// </summary>
    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, sql);
        await command.Db.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its connection alive. The inner dictionary
    /// and its commands have no locking, so a registered connection must serve one operation at a
    /// time.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> _reused = [];

    /// <summary>Keeps the commands run on <paramref name="connection"/> (a long-lived one) prepared for the next time.</summary>
    public static void ReuseCommandsOn(DbConnection connection) => _reused.AddOrUpdate(connection, []);

    /// <summary>
    /// On a registered connection the SQL text is the key to the kept command. Values therefore
    /// belong in parameters: put into the text, each new value would add another command that stays
    /// as long as the connection.
    /// </summary>
    private static Statement Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        if (_reused.TryGetValue(connection, out var commands))
        {
            if (!commands.TryGetValue(sql, out var kept))
            {
                kept = connection.CreateCommand();
                kept.CommandText = sql;
                commands[sql] = kept;
            }
            // A kept command still has the parameters of its last run, and Add only appends, so
            // without this the names would pile up.
            kept.Parameters.Clear();
            // Set on each use, since the transaction of the previous run may be finished, and null
            // must replace it when there is none now.
            kept.Transaction = transaction;
            return new Statement(kept, true);
        }
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return new Statement(command, false);
    }

    /// <summary>A command for one use; disposing it keeps a reused one prepared.</summary>
    private readonly struct Statement(DbCommand command, bool reused) : IAsyncDisposable
    {
        public DbCommand Db => command;

        /// <summary>
        /// A reused command belongs to the table and has to outlive this use; any other is disposed
        /// here. Callers can write await using in both cases, but must dispose their readers
        /// themselves.
        /// </summary>
        public ValueTask DisposeAsync() => reused ? ValueTask.CompletedTask : command.DisposeAsync();
    }

    /// <summary>
    /// No database type is set, so the provider infers it from the value's .NET type; passing an
    /// int or a long makes a difference there.
    /// </summary>
    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
