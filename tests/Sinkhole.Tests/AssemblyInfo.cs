// Engine state is process-wide (scene graph, clock, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
