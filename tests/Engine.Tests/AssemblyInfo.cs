// The engine has one current world, one clock and one console per process: the fixtures reset them between tests
// (ProcessState), but two tests at once would share them, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
