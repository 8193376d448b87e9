// The engine is one global state; its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
