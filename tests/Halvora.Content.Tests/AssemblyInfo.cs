// The engine keeps one scene and one set of clocks per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
