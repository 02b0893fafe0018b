/*
 * Runs the inherited API tests on SQLite, giving each requested store its own numbered folder
 * under one temporary root.
 */
namespace Halvora.Services.Tests;

public sealed class SqliteApiTests : LeaderboardApiTests, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "halvora-sqlite-" + Guid.NewGuid().ToString("N"));
    private int _stores;

    protected override Task<StoreKind> NewStoreAsync()
        => Task.FromResult(StoreKind.SqliteIn(Path.Combine(_folder, (++_stores).ToString(System.Globalization.CultureInfo.InvariantCulture))));

    public void Dispose()
    {
        // Pooled connections keep the database files open, so they are closed before the folder
        // goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
