// raylib's state is global and window tests share one display: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
