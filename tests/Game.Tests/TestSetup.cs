// Tests run side by side, each in a world of its own (the tables a test changes are its world's copy); those that
// register resources under the game's own paths are in the process collection. A failing assertion names its
// world's seed.
[assembly: Hivefront.Tests.Shared.WorldSeedReport]
