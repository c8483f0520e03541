// Tests share process-wide state (the content folder, the log sinks, singletons, the current map).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
