// Tests run side by side, each in a world of its own; those that move the folder of the shipped assets are in the
// process collection. A failing assertion names its world's seed.
[assembly: Hivefront.Tests.Shared.WorldSeedReport]
