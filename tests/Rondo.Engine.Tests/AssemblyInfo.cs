// The engine has one main thread and one current world; tests that run it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
