// The engine (scenes, time, logs) and the bus are process-wide; tests that touch it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
