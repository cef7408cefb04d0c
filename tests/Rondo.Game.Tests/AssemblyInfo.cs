// Scene tests run the engine, which has one main thread and one current world: they must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
