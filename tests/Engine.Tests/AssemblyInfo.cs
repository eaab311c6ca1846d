// The engine keeps one global scene graph and clock, so tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
