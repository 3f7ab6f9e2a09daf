// In-process scenario tests share the engine's process-wide state; the process-level tests are independent
// but heavy, so the assembly runs its tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
