namespace Halvora;

/// <summary>A player's own entry, or null when there is none (yet) or it could not be fetched.</summary>
public delegate void EntryHandler(LeaderboardEntry? entry);
