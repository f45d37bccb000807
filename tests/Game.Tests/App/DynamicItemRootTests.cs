/*
 * Checks how DynamicItemRoot empties itself and which root its lookup finds when one world follows
 * another. Both tests build a GameWorld and dispose it, since the root and the pool are reached
 * through static members. Destruction is visible only after a Host.Step, so the clearing test
 * asserts on both sides of that frame.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Content;

namespace Hivefront.Game.Tests.App;

public class DynamicItemRootTests
{
    [Fact]
    public void TheBattleSceneCarriesThePoolAndClearingTheRootReturnsPooledChildrenAndDestroysTheRest()
    {
        using var world = new GameWorld(0.1f);
        GameScenes.Register();
        SceneManager.LoadSceneImmediate(GameScenes.Fight);
        world.Host.Step();
        Assert.NotNull(EasyObjectSystem.Pool);
        Assert.NotNull(EasyObjectSystem.Finder);

        DynamicItemRoot root = DynamicItemRoot.GetInstance()!;
        var template = new Prefab("Entities/Prefabs/Effects/Test", go => go.AddComponent<ObjectPool>());
        // The prefab carries an ObjectPool component, which is what sets this child apart from the
        // plain one made below.
        GameObject pooled = EasyObjectSystem.Pool!.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity)!;
        pooled.Transform.SetParent(root.Transform);
        var plain = new GameObject("plain", root.Transform);

        // The pooled child is inactive at once, while the plain one still exists until the next
        // frame has run.
        root.DestoryAllChildren();
        Assert.False(pooled.ActiveSelf);
        Assert.True(EngineObject.Exists(plain));
        world.Host.Step();
        Assert.True(EngineObject.Exists(pooled));
        Assert.False(EngineObject.Exists(plain));
        // Getting the same object back shows it was returned to the pool and not merely switched
        // off.
        Assert.Same(pooled, EasyObjectSystem.Pool.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_new_world_finds_its_own_root_not_the_one_the_last_world_left_behind()
    {
        DynamicItemRoot first;
        using (new GameWorld())
        {
            first = new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
            Assert.Same(first, DynamicItemRoot.GetInstance());
        }
        using var world = new GameWorld();
        Assert.Null(DynamicItemRoot.GetInstance());
        DynamicItemRoot second = new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        Assert.Same(second, DynamicItemRoot.GetInstance());
        Assert.NotSame(first, second);
    }
}
