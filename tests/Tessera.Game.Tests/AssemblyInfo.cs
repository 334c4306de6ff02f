// The game's shared state is static (the mode, the flags), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
