/*
 * Runs the inherited API tests on PostgreSQL, with a new database for each store.
 */
namespace Halvora.Services.Tests;

[Collection(PostgresCollection.NAME)]
public sealed class PostgresApiTests(PostgresFixture cluster) : LeaderboardApiTests
{
    protected override async Task<StoreKind> NewStoreAsync() => new("postgres", await cluster.CreateDatabaseAsync());
}
