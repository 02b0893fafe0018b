namespace Halvora.Tests;

/// <summary>
/// Tests that count one thread's allocations run in this collection, after the parallel ones, one at a time,
/// so that what the process makes once at first use (pools, caches) is not made on their thread by chance.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string NAME = "runs alone";
}
