/*
 * Starts one cluster before the collection's first test and stops it after the last; test classes
 * join through PostgresCollection.NAME and receive the fixture in their constructor.
 */
namespace Halvora.Services.Tests;

/// <summary>One throwaway cluster for every test that needs PostgreSQL.</summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    public PostgresCluster Cluster { get; } = new();

    public Task InitializeAsync() => Cluster.StartAsync();

    public Task DisposeAsync() => Cluster.StopAsync();

    public Task<string> CreateDatabaseAsync() => Cluster.CreateDatabaseAsync();
}

[CollectionDefinition(NAME)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string NAME = "postgres";
}
