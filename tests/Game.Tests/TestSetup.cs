// The engine keeps one world per process, and the tables live in static members: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
