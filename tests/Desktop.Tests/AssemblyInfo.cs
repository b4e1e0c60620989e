// The command-line tests share the engine's static log sinks and current runtime: run one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
