// Tests share static state (the log sinks, the resource root, singletons).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
