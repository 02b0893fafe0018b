namespace Halvora;

/// <summary>One page of the board: the number of entries in all, and the page's entries in rank order.</summary>
public sealed record LeaderboardScores(int Total, IReadOnlyList<LeaderboardEntry> Results);
