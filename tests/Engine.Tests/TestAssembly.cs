// The engine's class-wide state (current runtime, log sinks, managed singletons) is shared by design,
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
