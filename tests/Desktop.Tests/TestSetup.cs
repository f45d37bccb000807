// Tests run side by side, each in a world of its own; those that capture the console (the executable's entry point
// run in this process) are in the process collection. A failing assertion names its world's seed.
[assembly: Hivefront.Tests.Shared.WorldSeedReport]
