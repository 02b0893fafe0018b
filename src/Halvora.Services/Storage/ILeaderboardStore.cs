namespace Halvora.Services.Storage;

/// <summary>
/// Everything the service keeps. Every write that returns has reached stable storage, so a reply sent
/// after it survives a crash of the process.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Opens the store, creating or migrating its schema.</summary>
    Task OpenAsync(CancellationToken cancellation);

    /// <summary>The token signing key kept in the store; <paramref name="candidate"/> becomes it when there is none yet.</summary>
    Task<byte[]> GetOrCreateSigningKeyAsync(byte[] candidate, CancellationToken cancellation);

    Task CreatePlayerAsync(PlayerRecord player, CancellationToken cancellation);

    Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken cancellation);

    /// <summary>
    /// Records a score under an idempotency key in one transaction: claims the key, keeps the better of
    /// the entry and the score, and stores the reply made by <paramref name="formatReply"/> with the key.
    /// A key already claimed with the same body gives its stored reply; with another body a conflict.
    /// </summary>
    Task<SubmitOutcome> SubmitAsync(ScoreWrite write, Func<EntryRecord, string> formatReply, CancellationToken cancellation);

    Task<EntryRecord?> GetEntryAsync(long week, string playerId, CancellationToken cancellation);

    Task<ScorePage> GetPageAsync(long week, int offset, int limit, CancellationToken cancellation);

    /// <summary>Forgets idempotency keys claimed before <paramref name="before"/> (ticks of UTC time).</summary>
    Task PurgeIdempotencyKeysAsync(long before, CancellationToken cancellation);
}
