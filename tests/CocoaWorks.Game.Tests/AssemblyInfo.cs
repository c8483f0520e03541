// Game state lives in statics (player data, singletons, the engine's current host): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
