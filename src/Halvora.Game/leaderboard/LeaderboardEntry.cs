namespace Halvora;

/// <summary>One player's place on the board, as the services return it; <see cref="Metadata"/> is the JSON object text, or null when not asked for.</summary>
public sealed record LeaderboardEntry(string PlayerId, string PlayerName, int Rank, double Score, string? Metadata);
