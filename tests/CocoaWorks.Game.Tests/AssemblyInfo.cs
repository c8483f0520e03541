// The engine keeps one current host and one clock per process, and the save store is static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
