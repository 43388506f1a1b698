// The engine keeps the running world in a static: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
