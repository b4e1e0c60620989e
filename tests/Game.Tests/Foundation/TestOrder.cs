// One runtime at a time: the engine's current runtime, the managed-singleton slots and the log sinks are shared.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
