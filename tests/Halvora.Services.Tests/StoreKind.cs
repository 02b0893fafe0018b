namespace Halvora.Services.Tests;

/// <summary>Which store a test server uses.</summary>
public sealed record StoreKind(string Provider, string ConnectionString)
{
    public static StoreKind SqliteIn(string folder) => new("sqlite", "Data Source=" + Path.Combine(folder, "leaderboard.db"));
}
