using Npgsql;

namespace Halvora.Services.Storage;

/// <summary>
/// The store in a PostgreSQL database that any number of service instances may share: every request is
/// its own transaction, the schema is created under an advisory lock so instances starting together do
/// not race, and a commit returns once the server has made it durable.
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    private const long SCHEMA_LOCK = 0x48616C766F7261;

    private readonly NpgsqlDataSource _dataSource;

    public PostgresLeaderboardStore(string connectionString)
    {
        // The same few statements run on every request: prepared once per connection, the server skips
        // parsing and planning them. A connection string that sets it (0 turns it off) is kept as it is.
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Max Auto Prepare") && !given.ContainsKey("MaxAutoPrepare"))
        {
            settings.MaxAutoPrepare = 32;
        }
        _dataSource = NpgsqlDataSource.Create(settings.ToString());
    }

    public async Task OpenAsync(CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await LeaderboardSql.ExecuteAsync(connection, transaction, $"SELECT pg_advisory_xact_lock({SCHEMA_LOCK});\n"
            + LeaderboardSql.CreateSchema(bytes: "BYTEA", int64: "BIGINT", key: "TEXT COLLATE \"C\""), cancellation);
        await LeaderboardSql.CheckSchemaVersionAsync(connection, transaction, cancellation);
        await transaction.CommitAsync(cancellation);
    }

    public async Task<byte[]> GetOrCreateSigningKeyAsync(byte[] candidate, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        return await LeaderboardSql.GetOrCreateSigningKeyAsync(connection, null, candidate, cancellation);
    }

    public async Task CreatePlayerAsync(PlayerRecord player, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        await LeaderboardSql.CreatePlayerAsync(connection, null, player, cancellation);
    }

    public async Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        return await LeaderboardSql.FindPlayerAsync(connection, playerId, cancellation);
    }

    public async Task<SubmitOutcome> SubmitAsync(ScoreWrite write, Func<EntryRecord, string> formatReply, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var outcome = await LeaderboardSql.SubmitAsync(connection, transaction, write, formatReply, cancellation);
        await transaction.CommitAsync(cancellation);
        return outcome;
    }

    public async Task<EntryRecord?> GetEntryAsync(long week, string playerId, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        return await LeaderboardSql.GetEntryAsync(connection, null, week, playerId, cancellation);
    }

    public async Task<ScorePage> GetPageAsync(long week, int offset, int limit, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        return await LeaderboardSql.GetPageAsync(connection, week, offset, limit, cancellation);
    }

    public async Task PurgeIdempotencyKeysAsync(long before, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        await LeaderboardSql.PurgeIdempotencyKeysAsync(connection, null, before, cancellation);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
