// Window tests share one display and the engine's global state, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
