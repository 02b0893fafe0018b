// The engine keeps global state (clocks, scene, platform settings); tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
