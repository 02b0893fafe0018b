namespace Halvora.Services.Storage;

/// <summary>A player's entry of one week with its rank (0 is first); <see cref="Metadata"/> is the stored JSON object, or null where not read.</summary>
public sealed record EntryRecord(string PlayerId, string Name, long Rank, long Score, string? Metadata);
