namespace Hivefront.Tests.Shared;

/// <summary>
/// Tests run side by side, each in a world of its own. The few that change what the whole process shares (the
/// console, the folder of the shipped assets, resources registered under the game's own paths) join this
/// collection: they run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "Process";
}
