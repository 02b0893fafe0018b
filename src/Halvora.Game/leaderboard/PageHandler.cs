namespace Halvora;

/// <summary>A freshly fetched page, or null when the fetch failed.</summary>
public delegate void PageHandler(LeaderboardScores? page);
