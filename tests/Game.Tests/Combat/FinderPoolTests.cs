using HalvoFramework;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Tests.Combat;

public class FinderPoolTests
{
    /// <summary>Re-tags its object in Update, as a dying unit does.</summary>
    sealed class Retagger : MonoBehaviour
    {
        public string? NextTag;
        protected override void Update()
        {
            if (NextTag is null) return;
            Tag = NextTag;
            NextTag = null;
        }
    }

    static GameObject Unit(string tag)
    {
        var go = new GameObject("Unit") { Tag = tag };
        go.AddComponent<Retagger>();
        return go;
    }

    static FinderPool StartedFinder(GameWorld world)
    {
        EasyObjectManager.AddTo(new GameObject("Managers"));
        world.Host.Step();
        return EasyObjectSystem.Finder!;
    }

    [Fact]
    public void ListsAreOneFrameOldAndARetaggedUnitStaysListedUntilTheNextRefresh()
    {
        using var world = new GameWorld();
        GameObject a = Unit("RedTeam"), b = Unit("RedTeam");
        Unit("BlueTeam");
        FinderPool finder = StartedFinder(world);

        // The first request is filled at once.
        TargetCollector red = finder.FindTargetTag("RedTeam");
        Assert.Equal(new[] { a, b }, red.Targets);
        Assert.False(red.IsActive);

        // Frame n: a dies and loses its tag during Update; callers that frame still see it.
        a.GetComponent<Retagger>()!.NextTag = GameObject.Untagged;
        GameObject c = Unit("RedTeam");
        Assert.True(finder.FindTargetTag("RedTeam").IsActive);
        world.Host.Step();
        Assert.Equal(GameObject.Untagged, a.Tag);

        // The refresh at the end of frame n dropped it and picked up the newcomer.
        Assert.Equal(new[] { b, c }, finder.FindTargetTag("RedTeam").Targets);
        Assert.Equal(1, finder.TargetTypeCount);
    }

    [Fact]
    public void OnlyTagsAskedForSinceTheLastRefreshAreRefreshed()
    {
        using var world = new GameWorld();
        GameObject a = Unit("RedTeam");
        FinderPool finder = StartedFinder(world);
        TargetCollector red = finder.FindTargetTag("RedTeam");
        TargetCollector blue = finder.FindTargetTag("BlueTeam");
        Assert.Empty(blue.Targets);

        // Nobody asked again: no refresh, the lists stand.
        GameObject b = Unit("BlueTeam");
        a.SetActive(false);
        world.Host.Step();
        Assert.Equal(new[] { a }, red.Targets);
        Assert.Empty(blue.Targets);

        finder.FindTargetTag("RedTeam");
        finder.FindTargetTag("BlueTeam");
        world.Host.Step();
        Assert.Empty(red.Targets);
        Assert.Equal(new[] { b }, blue.Targets);
        Assert.False(red.IsActive);
        Assert.Equal(2, finder.TargetTypeCount);

        finder.ClearTarget();
        Assert.NotSame(red, finder.FindTargetTag("RedTeam"));
    }

    [Fact]
    public void AListFollowsItsObjectsOrderAndStandsWhileNothingChanges()
    {
        using var world = new GameWorld();
        GameObject a = Unit("RedTeam"), b = Unit("RedTeam");
        FinderPool finder = StartedFinder(world);
        TargetCollector red = finder.FindTargetTag("RedTeam");
        world.Host.Step();
        GameObject[] kept = red.Targets;
        Assert.Equal(new[] { a, b }, kept);

        // Nothing joined, left or moved: the same list.
        finder.FindTargetTag("RedTeam");
        world.Host.Step();
        Assert.Same(kept, red.Targets);
        Assert.Equal(new[] { a, b }, red.Targets);

        // Moving a under a later root puts it after b, though the same objects carry the tag.
        var later = new GameObject("Later");
        a.Transform.SetParent(later.Transform);
        finder.FindTargetTag("RedTeam");
        world.Host.Step();
        Assert.Equal(new[] { b, a }, red.Targets);
    }
}
