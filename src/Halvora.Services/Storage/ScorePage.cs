namespace Halvora.Services.Storage;

/// <summary>The number of entries of a week and one slice of them in rank order.</summary>
public sealed record ScorePage(long Total, IReadOnlyList<EntryRecord> Entries);
