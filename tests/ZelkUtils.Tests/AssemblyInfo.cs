// The engine has one current world, one clock and one console per process, and the system's singletons live in it:
// the fixture resets them between tests (ProcessState), but two tests at once would share them, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
