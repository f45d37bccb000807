// Worlds are per thread, but tests share process-wide settings (the data folder, log sinks, registered resources
// and scenes): they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
