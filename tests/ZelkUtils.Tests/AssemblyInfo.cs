// The engine and these classes keep process-wide state (the current world, the console, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
