// The engine keeps one current host and one clock per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
