// Rendering the whole catalogue is shared work and uses every core; run one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
