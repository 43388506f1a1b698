// The game keeps singletons in statics, as its design asks: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
