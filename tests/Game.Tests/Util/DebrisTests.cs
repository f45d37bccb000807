/*
 * Exercises the two ways GameHelper turns a model into debris: breaking it into one rigid body per
 * part, and throwing a whole dropped item into the air. Each test builds its objects from Part,
 * registers a dead material under the path the helper will look up, calls the helper once and then
 * advances a world in steps of 0.1 s. The assertions before and after each advance pin down when
 * colliders become solid, when the callback runs and when the object is gone.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Tests.Util.Sound;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util;

[Collection(ProcessCollection.Name)]
public class DebrisTests
{
    /// <summary>
    /// A part has a mesh and a renderer but no collider, which is the state in which the break-up
    /// gives it a body and a box of its own.
    /// </summary>
    static GameObject Part(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>Unit → Body (→ Head), Arm (already solid).</summary>
    static (GameObject Unit, GameObject Body, GameObject Head, GameObject Arm) Model()
    {
        var unit = new GameObject("Unit");
        GameObject body = Part("Body", unit.Transform);
        GameObject head = Part("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        GameObject arm = Part("Arm", unit.Transform);
        // The existing collider makes the break-up pass over the arm: it gets no Rigidbody, though
        // its renderer still takes the dead material.
        arm.AddComponent<SphereCollider>();
        return (unit, body, head, arm);
    }

    [Fact]
    public void ABrokenModelFliesApartIntoBodiesThatTurnSolidLater()
    {
        using var world = new GameWorld(step: 0.1f);
        using var res = new TestResources();
        var dead = new Material(Color.Black) { Name = "dead" };
        res.Add("Materials/deadMat", new MaterialAsset("deadMat", dead));
        // Fixes the visual random stream, so whatever is drawn from it repeats from run to run.
        world.Host.World.ReseedVisual(7);
        var (unit, body, head, arm) = Model();
        Vector3 headAt = head.Transform.Position;
        int done = 0;

        GameHelper.BreakUpAllToRigidBody(unit.Transform, 200f, 300f, () => done++, useDeadMat: true);

        // Every part without a collider became a body of its own, directly under the model, where it was.
        Assert.Same(unit.Transform, head.Transform.Parent);
        Assert.Equal(headAt, head.Transform.Position);
        Assert.NotNull(body.GetComponent<Rigidbody>());
        Assert.NotNull(head.GetComponent<Rigidbody>());
        Assert.Null(arm.GetComponent<Rigidbody>());
        // The box exists at once but is disabled, sized from the mesh bounds; it is enabled within
        // the next 0.6 s.
        Assert.False(head.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Primitives.Cube.Bounds.Size, head.GetComponent<BoxCollider>()!.Size);
        Assert.All(new[] { body, head, arm }, p => Assert.Same(dead, p.GetComponent<MeshRenderer>()!.SharedMaterial));

        world.Host.Step(6);
        Assert.True(head.GetComponent<BoxCollider>()!.Enabled);
        // Pushed up hard enough (1,000 to 1,500 newtons for a step) to beat gravity.
        Assert.True(head.Transform.Position.Y > headAt.Y);
        Assert.Equal(0, done);
        // 6 + 20 steps make 2.6 s. The callback has not run at 0.6 s and has run exactly once by
        // now, not once per part.
        world.Host.Step(20);
        Assert.Equal(1, done);
    }

    [Fact]
    public void WithoutTheDeadMaterialPartsKeepTheirOwn()
    {
        using var world = new GameWorld(step: 0.1f);
        using var res = new TestResources();
        var (unit, body, _, _) = Model();
        // The chained assignment keeps the very instance in own, so the check below compares
        // identity and not colour.
        Material own = body.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.White);
        res.Add("Materials/deadMat", new MaterialAsset("deadMat", new Material(Color.Black)));
        GameHelper.BreakUpAllToRigidBody(unit.Transform, 1f, 1f, null, useDeadMat: false);
        Assert.Same(own, body.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void ADroppedItemSoundsIsThrownUpTurnsSolidAndIsGoneAfterThreeSeconds()
    {
        using var sound = new SoundWorld(shippedTable: true, step: 0.1f);
        using var res = new TestResources();
        sound.Start();
        sound.Clip("Sounds/ui_drop", 0.3f);
        var dead = new Material(Color.Black);
        // DropFly finds its material under Entities/Materials, while the break-up above reads
        // Materials/deadMat.
        res.Add("Entities/Materials/deadMat", new MaterialAsset("deadMat", dead));
        var item = new GameObject("Helmet");
        GameObject mesh = Part("Mesh", item.Transform);

        GameHelper.DropFly(item);
        sound.Step();
        Assert.Single(sound.Voices("ui_drop"));
        Rigidbody body = item.GetComponent<Rigidbody>()!;
        Assert.InRange(body.Velocity.Y, 5f, 15f);
        Assert.InRange(body.Velocity.X, -2f, -0.5f);
        // Unlike the break-up, no collider exists yet at 0.1 s; by 0.4 s the mesh child has one.
        Assert.Null(mesh.GetComponent<Collider>());

        sound.Step(3);
        Assert.NotNull(mesh.GetComponent<BoxCollider>());
        Assert.Same(dead, mesh.GetComponent<MeshRenderer>()!.SharedMaterial);
        // Steps so far: 1 + 3 + 25 = 29, or 2.9 s, so the item still exists. Two more reach 3.1 s,
        // past its three seconds.
        sound.Step(25);
        Assert.False(item.IsDestroyed);
        sound.Step(2);
        Assert.True(item.IsDestroyed);
    }
}
