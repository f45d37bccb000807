/*
 * Compares the ways of creating an object from a template path: plain copies, copies that share a
 * path cache, and pooled objects that are reused. Template builds the prefabs, with an ObjectPool
 * component when the pooled forms are to use them. StartedPool must run before a pooled form is
 * called, because those forms give null without a pool in the scene. The cache, GameUtils.List,
 * maps each path to the prefab found at first use, and the tests check that later registrations do
 * not change it.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util;

[Collection(ProcessCollection.Name)]
public class ObjectCreationTests
{
    static Prefab Template(string name, bool pooled = false) => new(name, go =>
    {
        // The offset shows which placement rule applies: forms that keep the local pose end up at
        // y = 1, while forms given a position overwrite it.
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        if (pooled) go.AddComponent<ObjectPool>();
    });

    static ObjectPoolManager StartedPool(GameWorld world)
    {
        EasyObjectManager.AddTo(new GameObject("Managers"));
        // The managers are given one step before the pool is read, and the ! states that it must
        // exist by then.
        world.Host.Step();
        return EasyObjectSystem.Pool!;
    }

    [Fact]
    public void PlainCreationCopiesTheTemplateUnderTheParentKeepingItsLocalPlacement()
    {
        using var world = new GameWorld();
        using var res = new TestResources();
        res.Add("UI/Prefabs/WinUI", Template("WinUI"));
        var canvas = new GameObject("Canvas");
        canvas.Transform.Position = new Vector3(10f, 0f, 0f);

        GameObject ui = GameUtils.InstantiateTemplate("UI/Prefabs/WinUI", canvas)!;
        Assert.Same(canvas.Transform, ui.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), ui.Transform.LocalPosition);

        GameObject tavik = TavikUtils.Instantiate("UI/Prefabs/WinUI", canvas.Transform)!;
        // The kept local (0, 1, 0) under a parent at x = 10 gives world (10, 1, 0).
        Assert.Equal(new Vector3(10f, 1f, 0f), tavik.Transform.Position);

        // The position is a world position: the result stands at x = 3, not 10 + 3, and the
        // template's own height is replaced.
        GameObject placed = GameUtils.InstantiateTemplate("UI/Prefabs/WinUI", new Vector3(3f, 0f, 0f), Quaternion.Identity, canvas.Transform)!;
        Assert.Equal(new Vector3(3f, 0f, 0f), placed.Transform.Position);
        Assert.Same(canvas.Transform, placed.Transform.Parent);

        // A path with no prefab gives null and a log entry that names the path, not an exception.
        Assert.Null(GameUtils.InstantiateTemplate("UI/Prefabs/Missing", canvas));
        Assert.Null(TavikUtils.Instantiate("UI/Prefabs/Missing", null));
        Assert.Contains(world.Log, l => l.Text.Contains("UI/Prefabs/Missing"));
    }

    [Fact]
    public void CachedFormsLoadAPathOnceAndKeepAMissingOneMissing()
    {
        using var world = new GameWorld();
        using var res = new TestResources();
        StartedPool(world);
        Prefab first = Template("Soldier", pooled: true);
        res.Add("Entities/Prefabs/Soldier", first);

        GameObject a = GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Soldier", Vector3.Zero, Quaternion.Identity)!;
        // Registers another prefab under a path already used. Later copies must still come from
        // the first one, so a changed resource is not picked up once its path is cached.
        res.Add("Entities/Prefabs/Soldier", Template("Replacement", pooled: true));
        GameObject b = GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Soldier", Vector3.Zero, Quaternion.Identity)!;
        // This one-argument form reads the same cache although it does not go through the pool.
        GameObject c = GameUtils.InstantiateTemplate("Entities/Prefabs/Soldier")!;
        Assert.Same(first, a.SourcePrefab);
        Assert.Same(first, b.SourcePrefab);
        Assert.Same(first, c.SourcePrefab);
        Assert.Same(first, GameUtils.List["Entities/Prefabs/Soldier"]);

        // Missing at first use: stays missing even once something is registered there.
        Assert.Null(GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Ghost", null, Vector3.Zero, Quaternion.Identity));
        res.Add("Entities/Prefabs/Ghost", Template("Ghost", pooled: true));
        Assert.Null(GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Ghost", null, Vector3.Zero, Quaternion.Identity));
        // The failed lookup is stored as a key with a null value, so having the key does not mean
        // having a prefab; callers must check the value as well.
        Assert.True(GameUtils.List.ContainsKey("Entities/Prefabs/Ghost"));
        Assert.Null(GameUtils.List["Entities/Prefabs/Ghost"]);
    }

    [Fact]
    public void PooledFormsWithAParentPlaceTheObjectAtTheWorldPoseUnderIt()
    {
        using var world = new GameWorld(step: 0.1f);
        using var res = new TestResources();
        ObjectPoolManager pool = StartedPool(world);
        res.Add("Entities/Prefabs/Effects/Hit", Template("Hit", pooled: true));
        var root = new GameObject("DynamicItemRoot");
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        // A moved and turned parent makes world and local pose differ, so a pose wrongly applied
        // as local would miss both checks below.
        root.Transform.Rotation = Transform.Euler(0f, 90f, 0f);
        Quaternion aim = Transform.Euler(0f, 30f, 0f);

        GameObject fx = GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Effects/Hit", root.Transform, new Vector3(1f, 2f, 3f), aim, 0.5f)!;
        Assert.Same(root.Transform, fx.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), fx.Transform.Position) < 1e-4f);
        // For unit quaternions a dot product near 1 means the same rotation; a tolerance is needed
        // because the pose is converted through the parent.
        Assert.True(Quaternion.Dot(aim, fx.Transform.Rotation) > 0.9999f);
        // Five steps are 0.5 s, the lifetime passed above. The object is then deactivated and kept
        // for reuse, not destroyed.
        world.Host.Step(5);
        Assert.False(fx.ActiveSelf);

        GameObject again = GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Effects/Hit", root.Transform, Vector3.Zero, aim)!;
        Assert.Same(fx, again);
        // The second request took back the same object, so the pool lists one in use and not two.
        Assert.Single(pool.usedObject!);
    }

    [Fact]
    public void WithoutAPoolInTheScenePooledFormsGiveNothing()
    {
        using var world = new GameWorld();
        using var res = new TestResources();
        res.Add("Entities/Prefabs/Soldier", Template("Soldier", pooled: true));
        // The prefab is registered and has its pool component, so the missing manager is the sole
        // reason for null here.
        Assert.Null(GameUtils.InstantiateTemplateCheckPool("Entities/Prefabs/Soldier", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(world.Log, l => l.Type == LogType.Warning && l.Text.Contains("pool"));
    }
}
