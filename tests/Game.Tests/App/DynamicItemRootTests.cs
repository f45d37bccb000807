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
        GameObject pooled = EasyObjectSystem.Pool!.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity)!;
        pooled.Transform.SetParent(root.Transform);
        var plain = new GameObject("plain", root.Transform);

        root.DestoryAllChildren();
        Assert.False(pooled.ActiveSelf);
        Assert.True(EngineObject.Exists(plain));
        world.Host.Step();
        Assert.True(EngineObject.Exists(pooled));
        Assert.False(EngineObject.Exists(plain));
        Assert.Same(pooled, EasyObjectSystem.Pool.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }
}
