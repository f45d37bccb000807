// The engine keeps one world per process, like the engine it stands in for: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
