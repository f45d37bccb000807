using System.Reflection;
using System.Runtime.CompilerServices;
using Hivefront.Engine.Core;
using Xunit.Sdk;

namespace Hivefront.Tests.Shared;

/// <summary>
/// Names the seed of the world a failing assertion ran in, so the failure can be played again: the first assertion
/// that fails on a test's thread notes its world's seed, and after the test the seed is added to the failure.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class WorldSeedReportAttribute : BeforeAfterTestAttribute
{
    static readonly AsyncLocal<StrongBox<int?>?> s_failedSeed = new();

    static WorldSeedReportAttribute() => AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
    {
        if (e.Exception is XunitException && s_failedSeed.Value is { Value: null } box && World.CurrentOrNull is { } world)
            box.Value = world.Seed;
    };

    public override void Before(MethodInfo methodUnderTest) => s_failedSeed.Value = new StrongBox<int?>();

    public override void After(MethodInfo methodUnderTest)
    {
        int? seed = s_failedSeed.Value?.Value;
        s_failedSeed.Value = null;
        if (seed is int s) throw new XunitException($"The failing assertion ran in a world of seed {s}: build the test's world with seed: {s} to play it again.");
    }
}
