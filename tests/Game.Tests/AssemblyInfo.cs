// The engine keeps process-wide state (scenes, clocks, key-value store), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
