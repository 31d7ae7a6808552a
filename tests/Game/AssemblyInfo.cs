// The game keeps process-wide state (the runtime, the store, the clock): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
