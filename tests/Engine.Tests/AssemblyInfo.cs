// The engine keeps process-wide state (the current world, time, the console), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
