namespace Halvora.Engine.Tests;

/// <summary>
/// Tests that count one thread's allocations or own something of the whole process (the log file, the crash
/// reporter) run in this collection: after the parallel ones, one at a time.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string NAME = "runs alone";
}
