/*
 * Checks the three answers of Singleton's Instance: it makes an object when none exists, returns
 * one already in the scene, and gives null once its object was destroyed. Keeper covers creation
 * and loss, Other covers objects placed by hand.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Tests.App;

public class SingletonTests
{
    public class Keeper : Singleton<Keeper> { }
    public class Other : Singleton<Other> { }

    [Fact]
    public void FirstAccessMakesOneKeptAcrossLoadsAndLaterAccessesReuseIt()
    {
        using var world = new GameWorld();
        Keeper a = Keeper.Instance!;
        Assert.Equal("(singleton) Keeper", a.GameObject.Name);
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, a.GameObject.Scene!.Name);
        Assert.Same(a, Keeper.Instance);
    }

    [Fact]
    public void WithTwoPresentOneIsReturnedAndNoneIsMade()
    {
        using var world = new GameWorld();
        var first = new GameObject("one").AddComponent<Other>();
        new GameObject("two").AddComponent<Other>();
        Assert.Same(first, Other.Instance);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Other>().Count);
    }

    [Fact]
    public void AfterItsObjectIsDestroyedTheInstanceStaysGone()
    {
        // The loss must not outlast its world: the creation test uses Keeper too and may run
        // afterwards.
        using var world = new GameWorld();
        Keeper k = Keeper.Instance!;
        EngineObject.Destroy(k.GameObject);
        world.Host.Step();
        Assert.Null(Keeper.Instance);
        // Asking for the instance again must not have made a replacement.
        Assert.Empty(EngineObject.FindObjectsOfType<Keeper>());
    }
}
