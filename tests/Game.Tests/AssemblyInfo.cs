// The game bus is process-wide; tests that broadcast on it must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
