// The log registry, the facade and the engine are process-wide; tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
