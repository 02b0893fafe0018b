// Each headless host has its own engine context (the current one follows the async flow), so test
// classes run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
