using System.Data.Common;

namespace Halvora.Services.Storage;

/// <summary>
/// The statements both engines share. Ranks order by score descending, then the time the score was
/// reached, then player id; player ids compare byte-wise on both engines.
/// </summary>
internal static class LeaderboardSql
{
    public const int SCHEMA_VERSION = 1;

    private const string RANK_OF_E = """
        (SELECT COUNT(*) FROM entries o WHERE o.week = e.week AND (o.score > e.score
          OR (o.score = e.score AND (o.reached_at < e.reached_at
            OR (o.reached_at = e.reached_at AND o.player_id < e.player_id)))))
        """;

    public static async Task<int?> ReadSchemaVersionAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellation)
    {
        var value = await ReadMetaAsync(connection, transaction, "schema_version", cancellation);
        return value == null ? null : int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task<string?> ReadMetaAsync(DbConnection connection, DbTransaction? transaction, string name, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "SELECT value FROM meta WHERE name = @name");
        Add(command, "@name", name);
        return await command.ExecuteScalarAsync(cancellation) as string;
    }

    public static async Task WriteMetaIfAbsentAsync(DbConnection connection, DbTransaction? transaction, string name, string value, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction,
            "INSERT INTO meta (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING");
        Add(command, "@name", name);
        Add(command, "@value", value);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public static async Task<byte[]> GetOrCreateSigningKeyAsync(DbConnection connection, DbTransaction? transaction, byte[] candidate, CancellationToken cancellation)
    {
        await WriteMetaIfAbsentAsync(connection, transaction, "signing_key", Convert.ToBase64String(candidate), cancellation);
        var stored = await ReadMetaAsync(connection, transaction, "signing_key", cancellation)
            ?? throw new InvalidOperationException("the signing key could not be stored");
        return Convert.FromBase64String(stored);
    }

    public static async Task CreatePlayerAsync(DbConnection connection, DbTransaction? transaction, PlayerRecord player, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, """
            INSERT INTO players (id, name, secret_hash, salt, iterations, created_at)
            VALUES (@id, @name, @hash, @salt, @iterations, @created)
            """);
        Add(command, "@id", player.Id);
        Add(command, "@name", player.Name);
        Add(command, "@hash", player.SecretHash);
        Add(command, "@salt", player.Salt);
        Add(command, "@iterations", player.Iterations);
        Add(command, "@created", player.CreatedAt);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public static async Task<PlayerRecord?> FindPlayerAsync(DbConnection connection, string playerId, CancellationToken cancellation)
    {
        await using var command = Command(connection, null,
            "SELECT id, name, secret_hash, salt, iterations, created_at FROM players WHERE id = @id");
        Add(command, "@id", playerId);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
        {
            return null;
        }
        return new PlayerRecord(reader.GetString(0), reader.GetString(1), (byte[])reader.GetValue(2), (byte[])reader.GetValue(3),
            reader.GetInt32(4), reader.GetInt64(5));
    }

    public static async Task<SubmitOutcome> SubmitAsync(DbConnection connection, DbTransaction transaction, ScoreWrite write,
        Func<EntryRecord, string> formatReply, CancellationToken cancellation)
    {
        // Claim the key first: a racing claim of the same key (another instance too) waits for ours and then sees it.
        await using (var claim = Command(connection, transaction, """
            INSERT INTO idempotency (player_id, key, body_hash, status, reply, created_at)
            VALUES (@player, @key, @hash, 0, '', @created) ON CONFLICT (player_id, key) DO NOTHING
            """))
        {
            Add(claim, "@player", write.PlayerId);
            Add(claim, "@key", write.IdempotencyKey);
            Add(claim, "@hash", write.BodyHash);
            Add(claim, "@created", write.ReachedAt);
            if (await claim.ExecuteNonQueryAsync(cancellation) == 0)
            {
                return await ReadStoredReplyAsync(connection, transaction, write, cancellation);
            }
        }

        await using (var upsert = Command(connection, transaction, """
            INSERT INTO entries (week, player_id, score, reached_at, metadata) VALUES (@week, @player, @score, @reached, @metadata)
            ON CONFLICT (week, player_id) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at, metadata = excluded.metadata
            WHERE excluded.score > entries.score
            """))
        {
            Add(upsert, "@week", write.Week);
            Add(upsert, "@player", write.PlayerId);
            Add(upsert, "@score", write.Score);
            Add(upsert, "@reached", write.ReachedAt);
            Add(upsert, "@metadata", write.Metadata);
            await upsert.ExecuteNonQueryAsync(cancellation);
        }

        var entry = await GetEntryAsync(connection, transaction, write.Week, write.PlayerId, cancellation)
            ?? throw new InvalidOperationException("the entry just written is missing");
        var reply = formatReply(entry);
        await using (var store = Command(connection, transaction,
            "UPDATE idempotency SET status = 200, reply = @reply WHERE player_id = @player AND key = @key"))
        {
            Add(store, "@reply", reply);
            Add(store, "@player", write.PlayerId);
            Add(store, "@key", write.IdempotencyKey);
            await store.ExecuteNonQueryAsync(cancellation);
        }
        return new SubmitOutcome(false, 200, reply);
    }

    private static async Task<SubmitOutcome> ReadStoredReplyAsync(DbConnection connection, DbTransaction transaction, ScoreWrite write, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction,
            "SELECT body_hash, status, reply FROM idempotency WHERE player_id = @player AND key = @key");
        Add(command, "@player", write.PlayerId);
        Add(command, "@key", write.IdempotencyKey);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
        {
            throw new InvalidOperationException("an idempotency key was claimed but cannot be read");
        }
        var hash = (byte[])reader.GetValue(0);
        return hash.AsSpan().SequenceEqual(write.BodyHash) && reader.GetInt32(1) != 0
            ? new SubmitOutcome(false, reader.GetInt32(1), reader.GetString(2))
            : SubmitOutcome.KEY_CONFLICT;
    }

    public static async Task<EntryRecord?> GetEntryAsync(DbConnection connection, DbTransaction? transaction, long week, string playerId, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, $"""
            SELECT e.player_id, p.name, {RANK_OF_E}, e.score, e.metadata
            FROM entries e JOIN players p ON p.id = e.player_id WHERE e.week = @week AND e.player_id = @player
            """);
        Add(command, "@week", week);
        Add(command, "@player", playerId);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
        {
            return null;
        }
        return new EntryRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4));
    }

    public static async Task<ScorePage> GetPageAsync(DbConnection connection, long week, int offset, int limit, CancellationToken cancellation)
    {
        long total;
        await using (var count = Command(connection, null, "SELECT COUNT(*) FROM entries WHERE week = @week"))
        {
            Add(count, "@week", week);
            total = Convert.ToInt64(await count.ExecuteScalarAsync(cancellation), System.Globalization.CultureInfo.InvariantCulture);
        }
        var entries = new List<EntryRecord>();
        if (offset >= total)
        {
            return new ScorePage(total, entries);
        }
        await using var command = Command(connection, null, """
            SELECT e.player_id, p.name, e.score FROM entries e JOIN players p ON p.id = e.player_id
            WHERE e.week = @week ORDER BY e.score DESC, e.reached_at, e.player_id LIMIT @limit OFFSET @offset
            """);
        Add(command, "@week", week);
        Add(command, "@limit", limit);
        Add(command, "@offset", offset);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var rank = (long)offset;
        while (await reader.ReadAsync(cancellation))
        {
            entries.Add(new EntryRecord(reader.GetString(0), reader.GetString(1), rank++, reader.GetInt64(2), null));
        }
        return new ScorePage(total, entries);
    }

    public static async Task PurgeIdempotencyKeysAsync(DbConnection connection, DbTransaction? transaction, long before, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "DELETE FROM idempotency WHERE created_at < @before");
        Add(command, "@before", before);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
