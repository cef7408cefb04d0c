// Tests of the executable run the engine's headless host, which has one main thread and one current world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
