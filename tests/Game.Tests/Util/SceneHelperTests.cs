/*
 * Covers the scene helpers of GameHelper and GameUtils: looping over children, attaching a child,
 * resetting animator triggers, playing particle effects, finding the world point under the pointer
 * and flying an icon to a target. Each test builds a small hierarchy in a fresh world, calls the
 * helper and inspects the objects. Destruction and timed effects take hold as the host steps, so
 * several tests check the state before and after a number of steps.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util;

[Collection(ProcessCollection.Name)]
public class SceneHelperTests
{
    static GameObject Parent(int children)
    {
        // Layer 5 differs from the 0 of a new object, so a copied layer can be told from an
        // untouched one.
        var p = new GameObject("Parent") { Layer = 5 };
        for (int i = 0; i < children; i++) new GameObject("Child" + i, p.Transform);
        return p;
    }

    [Fact]
    public void ChildLoopsReachEveryDirectChildOnly()
    {
        using var world = new GameWorld();
        GameObject a = Parent(3), b = Parent(3), c = Parent(2), d = Parent(2);
        GameObject grandchild = new("Grand", a.Transform.GetChild(0));

        GameHelper.RemoveAllChildrenInTransform(a.Transform);
        GameUtils.DestoryAllChildren(b);
        // The children are still attached right after the call: destruction is carried out during
        // the next step. Code that counts children straight after removing them still sees the old
        // number.
        Assert.Equal(3, a.Transform.ChildCount);
        world.Host.Step();
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Equal(0, b.Transform.ChildCount);
        // The grandchild goes because its parent is destroyed, not because the loop visits it.
        Assert.True(grandchild.IsDestroyed);

        GameHelper.DisableAllChildrenInTransform(c.Transform);
        GameUtils.DisableAllChildren(d);
        Assert.All(c.Transform.Children.Concat(d.Transform.Children), t => Assert.False(t.GameObject.ActiveSelf));
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public void AddChildResetsTheLocalPoseAndOptionallyTakesTheParentsLayer()
    {
        using var world = new GameWorld();
        GameObject parent = Parent(0);
        // With the parent away from the origin, a child that kept its world pose would have a
        // non-zero local position.
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var child = new GameObject("Item");
        child.Transform.Position = new Vector3(1f, 2f, 3f);
        child.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        new GameObject("Inner", child.Transform);

        Assert.Same(child, GameUtils.AddChild(parent, child, layerFollowParent: true));
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(5, child.Layer);
        // Just the attached object takes layer 5; its own child stays on 0, so the layer is not
        // passed down.
        Assert.Equal(0, child.Transform.GetChild(0).GameObject.Layer);

        var other = new GameObject("Other") { Layer = 2 };
        GameUtils.AddChild(parent, other, layerFollowParent: false);
        Assert.Equal(2, other.Layer);

        // An object already has its Transform, so this returns the existing one. With Runner, the
        // first call adds the component and the second finds it.
        Assert.Same(child.Transform, GameUtils.AddMissingComponent<Transform>(child));
        Runner r = GameUtils.AddMissingComponent<Runner>(child);
        Assert.Same(r, GameUtils.AddMissingComponent<Runner>(child));
    }

    /// <summary>
    /// An empty component whose type is what matters: nothing else on the child has it.
    /// </summary>
    sealed class Runner : MonoBehaviour { }

    [Fact]
    public void ResetAllTriggersClearsOnlySetTriggers()
    {
        using var world = new GameWorld();
        var controller = new AnimatorController("Unit");
        controller.AddState("Idle", 1f, loop: true);
        controller.AddTrigger("t_attack");
        controller.AddTrigger("t_hurt");
        controller.AddBool("b_move");
        var anim = new GameObject("Model").AddComponent<Animator>();
        anim.Controller = controller;
        anim.SetTrigger("t_attack");
        anim.SetTrigger("t_hurt");
        // Set alongside the triggers to show that a plain bool survives the reset.
        anim.SetBool("b_move", true);

        GameHelper.ResetAllTriggers(anim);
        Assert.False(anim.GetBool("t_attack"));
        Assert.False(anim.GetBool("t_hurt"));
        Assert.True(anim.GetBool("b_move"));
    }

    [Fact]
    public void PlayEffectShowsTheObjectAndHidesAOneShotAfterItsDuration()
    {
        using var world = new GameWorld(step: 0.1f);
        var oneShot = new GameObject("Burst");
        var burst = new GameObject("Sparks", oneShot.Transform).AddComponent<ParticleSystem>();
        burst.Main.Loop = false;
        burst.Main.Duration = 1f;
        oneShot.SetActive(false);
        var looping = new GameObject("Aura");
        looping.AddComponent<ParticleSystem>();
        looping.SetActive(false);

        GameHelper.PlayEffect(oneShot);
        GameHelper.PlayEffect(looping);
        // An object without particles and a null reference are both accepted without an exception.
        GameHelper.PlayEffect(new GameObject("Empty"));
        GameHelper.PlayEffect(null);
        Assert.True(oneShot.ActiveSelf);
        Assert.True(burst.IsPlaying);
        // After 0.5 s the 1 s burst is still shown; at 1.2 s it has been hidden. The looping
        // effect has no end, so it stays active.
        world.Host.Step(5);
        Assert.True(oneShot.ActiveSelf);
        world.Host.Step(7);
        Assert.False(oneShot.ActiveSelf);
        Assert.True(looping.ActiveSelf);
    }

    [Fact]
    public void TheTouchPointLiesUnderThePointerAtTheReferenceObjectsDepth()
    {
        using var world = new GameWorld();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 10f);
        // No main camera exists yet, so there is nothing to project with and the reference
        // object's own position is returned.
        Assert.Equal(ground.Transform.Position, GameHelper.GetMouseTouchWorldPoint(ground, new Vector3(10f, 10f, 0f)));

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0f, 5f, 0f);
        // Looking straight at the ground object puts it on the view axis, at a depth equal to its
        // distance: the root of 25 + 100, about 11.18.
        camGo.Transform.LookAt(ground.Transform.Position);

        var pointer = new Vector3(400f, 300f, 0f);
        Vector3 world3 = GameHelper.GetMouseTouchWorldPoint(ground, pointer);
        // Projecting the result back has to give the pointer's pixel again, at the same depth as
        // the ground object.
        Vector3 back = cam.WorldToScreenPoint(world3);
        Assert.Equal(pointer.X, back.X, 2);
        Assert.Equal(pointer.Y, back.Y, 2);
        Assert.Equal(cam.WorldToScreenPoint(ground.Transform.Position).Z, back.Z, 3);
    }

    [Fact]
    public void FlyUITemplateFliesToWhereTheTargetWasAndIsDestroyedAfterLanding()
    {
        using var world = new GameWorld(step: 0.1f);
        using var res = new TestResources();
        // A plain object of this name, without a Canvas component, is enough to become the icon's
        // parent.
        var canvas = new GameObject("Canvas");
        res.Add("UI/Prefabs/CoinIcon", new Prefab("CoinIcon", _ => { }));
        var from = new GameObject("From");
        var to = new GameObject("To");
        to.Transform.Position = new Vector3(10f, 0f, 0f);

        // The three times are the wait before the flight, the flight itself and the stay after
        // landing.
        GameObject coin = GameHelper.FlyUITemplate("CoinIcon", from.Transform, to.Transform, 0.5f, 1f, 0.5f)!;
        Assert.Same(canvas.Transform, coin.Transform.Parent);
        // The target moves after the call, yet the icon still lands at x = 10, because the end
        // point was taken when the flight was set up.
        to.Transform.Position = new Vector3(99f, 0f, 0f);
        // 0.4 s lies within the 0.5 s wait, so the icon has not moved. At 1.7 s it has landed, at
        // 1.5 s, and is still staying; at 2.3 s the stay, which ends at 2.0 s, is over.
        world.Host.Step(4);
        Assert.Equal(Vector3.Zero, coin.Transform.Position);
        world.Host.Step(13);
        Assert.Equal(new Vector3(10f, 0f, 0f), coin.Transform.Position);
        Assert.False(coin.IsDestroyed);
        world.Host.Step(6);
        Assert.True(coin.IsDestroyed);
        Assert.Null(GameHelper.FlyUITemplate("Missing", from.Transform, to.Transform, 0f, 1f, 0f));
    }
}
