/*
 * These tests cover finding objects by name below a parent. They pin the order of the search:
 * direct children first, then the subtrees in sibling order. Tree builds a hierarchy with three
 * objects called Target at different depths, and the first test removes the best match again and
 * again to reveal the next one.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class SearchTests
{
    /// <summary>
    /// Root
    ///   A
    ///     Target (deep in A)
    ///   B
    ///     Inner
    ///       Target (deeper in B)
    ///   Target (direct)
    ///   Hidden (inactive)
    ///     Icon
    /// </summary>
    static (GameObject Root, GameObject DeepA, GameObject DeepB, GameObject Direct, GameObject Icon) Tree()
    {
        // Creation order sets sibling order. The direct Target comes after A and B, so a plain
        // depth-first walk would meet the one in A first.
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform);
        var deepA = new GameObject("Target", a.Transform);
        var b = new GameObject("B", root.Transform);
        var inner = new GameObject("Inner", b.Transform);
        var deepB = new GameObject("Target", inner.Transform);
        var direct = new GameObject("Target", root.Transform);
        var hidden = new GameObject("Hidden", root.Transform);
        var icon = new GameObject("Icon", hidden.Transform);
        hidden.SetActive(false);
        return (root, deepA, deepB, direct, icon);
    }

    [Fact]
    public void ADirectChildBeatsDeeperObjectsAndEarlierSubtreesBeatLaterOnes()
    {
        using var world = new GameWorld();
        var (root, deepA, deepB, direct, icon) = Tree();

        Assert.Same(direct, GameUtils.FindSceneObjectByName(root, "Target"));
        Assert.Same(direct, GameUtils.FindSceneObjectByNameInAllChildren(root, "Target"));
        Assert.Same(direct, GameUtils.FindSceneObject(root, "Target"));
        Assert.Same(deepA, GameUtils.FindSceneObject(root.Transform.Find("A")!.GameObject, "Target"));

        // Immediate destruction removes the object without a step, so the next search already runs
        // on the smaller tree.
        EngineObject.DestroyImmediate(direct);
        Assert.Same(deepA, GameUtils.FindSceneObject(root, "Target"));
        EngineObject.DestroyImmediate(deepA);
        Assert.Same(deepB, TavikUtils.FindSceneObject(root, "Target"));

        // Inactive objects are searched too; names compare exactly.
        Assert.Same(icon, GameUtils.FindSceneObject(root, "Icon"));
        Assert.Null(GameUtils.FindSceneObject(root, "icon"));
        // This form looks at direct children only, and Inner is a grandchild.
        Assert.Null(GameUtils.FindSceneObjectByName(root, "Inner"));
    }

    [Fact]
    public void MissingOrDestroyedParentsFindNothingAndParentsCanBeNamed()
    {
        using var world = new GameWorld();
        var (root, _, _, direct, _) = Tree();
        Assert.Null(GameUtils.FindSceneObjectByName(null, "Target"));
        Assert.Null(GameUtils.FindSceneObjectByNameInAllChildren(null, "Target"));
        // The cast chooses the overload that takes an object; a bare null would also fit the one
        // that takes a parent's name.
        Assert.Null(GameUtils.FindSceneObject((GameObject?)null, "Target"));

        Assert.Same(direct, GameUtils.FindSceneObject("Root", "Target"));
        Assert.Null(GameUtils.FindSceneObject("Nowhere", "Target"));
        Assert.Same(direct.Transform, GameUtils.FindComponent<Transform>(root, "Target"));

        EngineObject.Destroy(root);
        // After the step root is still a non-null reference, but to a destroyed object, and the
        // search must treat it like null.
        world.Host.Step();
        Assert.Null(GameUtils.FindSceneObject(root, "Target"));
        Assert.Null(TavikUtils.FindSceneObject(root, "Target"));
    }
}
