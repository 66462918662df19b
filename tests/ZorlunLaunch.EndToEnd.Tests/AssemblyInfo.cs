// The game's engine, bus and shared state are process-wide; tests that run the game must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
