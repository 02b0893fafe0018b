// The engine and the game keep global state (installed backends, platform settings); tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
