// The engine has one main thread and one current world; play-scene tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
