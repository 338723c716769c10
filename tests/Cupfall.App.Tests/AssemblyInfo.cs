// Test classes run side by side, each game on a loop of its own; a test keeps off process-wide state (see
// "Tests side by side" in docs/architecture.md).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
