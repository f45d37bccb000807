/*
 * Exercises the static physics queries (rays, sphere and box overlaps, closest points, bounds) and
 * the layer masks that filter them. Each test that places objects constructs a HeadlessHost first,
 * adds colliders at known spots and compares the answers with distances worked out by hand. No
 * test steps the host, so a moved transform, a resized shape or a disabled collider has to show in
 * the very next query. QueriesHitTriggers and the layer names are static, so they are shared by
 * whatever runs in the same process.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Phys = Hivefront.Engine.Physics.Physics;

namespace Hivefront.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The numbers in the tests rest on the default shapes: a box has edges of 1, a sphere or
    /// capsule a radius of 0.5. A surface therefore lies 0.5 from the position given here unless a
    /// test changes size or scale.
    /// </summary>
    static T Put<T>(string name, Vector3 at, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Starts at y = 10, so a surface at height y on the axis is hit at distance 10 − y.
    /// </summary>
    static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void RaycastReportsTheFirstHitWithPointNormalDistanceAndCollider()
    {
        new HeadlessHost();
        // Half of the height of 1 lies above the centre, which puts the top face at y = 0.
        var ground = Put<BoxCollider>("ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(50, 1, 50);
        var unit = Put<SphereCollider>("unit", new Vector3(0, 2, 0));
        Assert.True(Phys.Raycast(Down, out RaycastHit hit, 100f));
        Assert.Same(unit, hit.Collider);
        Assert.Same(unit.Transform, hit.Transform);
        // The sphere's top is at 2 + 0.5 = 2.5, and 10 − 2.5 = 7.5.
        Assert.Equal(7.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 2.5f, 0), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // Sideways past the unit: the ground, hit on its top face.
        Assert.True(Phys.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);

        // All hits, nearest first.
        RaycastHit[] all = Phys.RaycastAll(Down, 100f);
        Assert.Equal(new Collider[] { unit, ground }, all.Select(h => h.Collider!));
        var buffer = new RaycastHit[4];
        // The return value counts the entries filled. The buffer has four slots for two hits, so
        // only the first two mean anything.
        Assert.Equal(2, Phys.RaycastNonAlloc(Down, buffer, 100f));
        Assert.Same(unit, buffer[0].Collider);
    }

    /// <summary>
    /// Four colliders are stacked under the ray, with tops at 8.5 (trigger), 7.5 (layer 2), 5.5
    /// (near) and 0.5 (far). Each filter that is loosened or tightened changes which of them comes
    /// first.
    /// </summary>
    [Fact]
    public void RaycastStopsAtItsDistanceAndSkipsFilteredColliders()
    {
        new HeadlessHost();
        Collider near = Put<SphereCollider>("near", new Vector3(0, 5, 0), layer: 8);
        Collider far = Put<BoxCollider>("far", new Vector3(0, 0, 0));
        Collider ignored = Put<SphereCollider>("ignored", new Vector3(0, 7, 0), layer: 2);
        var trigger = Put<SphereCollider>("trigger", new Vector3(0, 8, 0));
        trigger.IsTrigger = true;
        // Must come before GetMask("Units"): an unknown name adds no bit, so the mask below would
        // leave the near sphere in.
        LayerMask.SetLayerName(8, "Units");

        Assert.False(Phys.Raycast(Down, 4.4f));                              // the near sphere starts at 4.5
        Assert.True(Phys.Raycast(Down, out RaycastHit hit, 4.6f));
        Assert.Same(near, hit.Collider);                                      // the trigger and layer 2 are skipped
        Assert.True(Phys.Raycast(Down, out hit, 100f, Phys.DefaultRaycastLayers & ~LayerMask.GetMask("Units")));
        Assert.Same(far, hit.Collider);
        // AllLayers lets layer 2 in, but not the trigger, which is nearer at 1.5: with no
        // interaction argument, QueriesHitTriggers decides, and it is still off.
        Assert.True(Phys.Raycast(Down, out hit, 100f, Phys.AllLayers));
        Assert.Same(ignored, hit.Collider);
        Assert.True(Phys.Raycast(Down, out hit, 100f, Phys.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.Collider);
        Phys.QueriesHitTriggers = true;
        Assert.True(Phys.Raycast(Down, out hit, 100f));
        Assert.Same(trigger, hit.Collider);
        // An explicit Ignore overrules the global switch that was just turned on.
        Assert.True(Phys.Raycast(Down, out hit, 100f, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.Collider);

        // With the switch left on, the last ray would hit the trigger, whose layer 0 is in the
        // mask.
        Phys.QueriesHitTriggers = false;
        near.Enabled = false;
        far.GameObject.SetActive(false);
        // Disabling the component and deactivating its object both take a collider out of queries.
        // Of the other two, one is a trigger and one is on layer 2, outside this mask.
        Assert.False(Phys.Raycast(Down, 100f, LayerMask.GetMask("Default", "Units")));
    }

    [Fact]
    public void RaysSeeMovedTransformsAndNeverTheColliderTheyStartIn()
    {
        new HeadlessHost();
        var box = Put<BoxCollider>("box", new Vector3(0, 0, 0));
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 10f));       // starts inside
        box.Transform.Position = new Vector3(5, 0, 0);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        box.Transform.Position = new Vector3(500, 0, 0);
        // No distance is given, so the default reach has to cover at least the 499.5 to the box's
        // near face.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(499.5f, hit.Distance, 2);
    }

    [Fact]
    public void ChildCollidersFollowTheirParentAndShapeChangesShowAtOnce()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        // The parent is still at the origin here. Moving it to x = 10 afterwards must carry the
        // child to (10, 0, 2).
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var box = child.AddComponent<BoxCollider>();
        root.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(Phys.Raycast(new Vector3(10, 10, 2), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        root.Transform.Rotation = Transform.Euler(0, 90, 0); // the child swings to +X of the root
        Assert.False(Phys.Raycast(new Vector3(10, 10, 2), -Vector3.UnitY, 20f));
        Assert.True(Phys.Raycast(new Vector3(12, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        // Only the shape changes: its top rises from 0.5 to 2, so the distance drops from 9.5 to
        // 8.
        box.Size = new Vector3(1, 4, 1);
        Assert.True(Phys.Raycast(new Vector3(12, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    /// <summary>
    /// The name selects the collider in the test's switch. Both capsule rows build the same one and
    /// differ in where the ray comes from: the side at radius 1 or the top cap at y = 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        // A ray from far along +X towards the shape's centre: the expected entry point and normal.
        { "sphere", new Vector3(-1, 0, 0), -Vector3.UnitX },
        { "box", new Vector3(-1, 0, 0), -Vector3.UnitX },
        { "capsule", new Vector3(-1, 0, 0), -Vector3.UnitX },
        { "capsule-cap", new Vector3(0, 2, 0), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeIsHitWhereItsSurfaceIs(string shape, Vector3 expectedPoint, Vector3 expectedNormal)
    {
        new HeadlessHost();
        var go = new GameObject(shape);
        go.Transform.LocalScale = new Vector3(2, 1, 2); // radius and width double
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "box": go.AddComponent<BoxCollider>(); break;
            default: go.AddComponent<CapsuleCollider>().Height = 4f; break; // radius 1, caps end at ±2
        }
        Vector3 from = shape == "capsule-cap" ? new Vector3(0, 10, 0) : new Vector3(-10, 0, 0);
        // The start points lie on an axis, so the negated unit vector aims at the shape's centre
        // at the origin.
        Assert.True(Phys.Raycast(from, -Vector3.Normalize(from), out RaycastHit hit));
        Assert.True(Vector3.Distance(expectedPoint, hit.Point) < 1e-3f, $"{hit.Point}");
        Assert.True(Vector3.Distance(expectedNormal, hit.Normal) < 1e-3f, $"{hit.Normal}");
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersIntoACallersBuffer()
    {
        new HeadlessHost();
        Collider a = Put<BoxCollider>("a", new Vector3(1.2f, 0, 0));       // face at 0.7
        Collider b = Put<SphereCollider>("b", new Vector3(0, 0, 1.4f));    // surface at 0.9
        Put<CapsuleCollider>("c", new Vector3(0, 0, -3f));
        var t = Put<SphereCollider>("t", new Vector3(0, 0.5f, 0));
        t.IsTrigger = true;

        var buffer = new Collider[8];
        int n = Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer);
        // Names are sorted first, so the test doesn't depend on the order in which overlaps are
        // found.
        Assert.Equal(new[] { "a", "b" }, buffer.Take(n).Select(c => c.Name).Order());
        Assert.Equal(3, Phys.OverlapSphere(Vector3.Zero, 1f, Phys.AllLayers, QueryTriggerInteraction.Collide).Length);
        // Two colliders match but the buffer holds one: the count stops at its length instead of
        // throwing.
        Assert.Equal(1, Phys.OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[1]));
        // The nearest solid surface is at 0.7, and the trigger, though within reach, is skipped by
        // default.
        Assert.Empty(Phys.OverlapSphere(Vector3.Zero, 0.6f));
        // Reaches z = −2.6, just past the capsule's surface at −2.5.
        Assert.True(Phys.CheckSphere(new Vector3(0, 0, -2f), 0.6f));
        // The second argument is half the size: the box spans x from 1.5 to 2.5 and overlaps a,
        // which ends at 1.7. Taken as a full size it would start at 1.75 and miss.
        Assert.Same(a, Phys.OverlapBox(new Vector3(2, 0, 0), new Vector3(0.5f), Quaternion.Identity).Single());
    }

    [Fact]
    public void BoundsAndClosestPointFollowTheTransform()
    {
        new HeadlessHost();
        var box = Put<BoxCollider>("box", new Vector3(10, 0, 0));
        box.Size = new Vector3(2, 1, 4);
        box.Center = new Vector3(0, 0.5f, 0);
        box.Transform.Rotation = Transform.Euler(0, 90, 0); // size 4 along z turns to x
        Bounds b = box.Bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, 0), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 2), b.Size) < 1e-4f);
        // After the turn the box spans x from 8 to 12, so the nearest point to the origin's side
        // is on the face at x = 8.
        Assert.True(Vector3.Distance(new Vector3(8, 0.5f, 0), box.ClosestPoint(new Vector3(0, 0.5f, 0))) < 1e-4f);
        Assert.Equal(new Vector3(10, 0.5f, 0.5f), box.ClosestPoint(new Vector3(10, 0.5f, 0.5f))); // inside: itself
        Assert.Equal(new Vector3(8, 1, 0), b.ClosestPoint(new Vector3(0, 5, 0)));

        var capsule = Put<CapsuleCollider>("capsule", Vector3.Zero);
        // Direction 2 is the z axis, so the z scale of 3 stretches the length from 2 to 6, while
        // the radius follows x and y and stays 0.5.
        capsule.Direction = 2;
        capsule.Transform.LocalScale = new Vector3(1, 1, 3); // length 6, radius 0.5
        Assert.True(Vector3.Distance(new Vector3(1, 1, 6), capsule.Bounds.Size) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), capsule.ClosestPoint(new Vector3(0, 0, 9))) < 1e-4f);

        var sphere = Put<SphereCollider>("sphere", new Vector3(0, 5, 0));
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);
        // The scale of 3 makes the radius 1.5, and 5 − 1.5 = 3.5.
        Assert.True(Vector3.Distance(new Vector3(0, 3.5f, 0), sphere.ClosestPoint(Vector3.Zero)) < 1e-4f);

        box.Enabled = false;
        // A disabled collider reports empty bounds, not its last ones.
        Assert.Equal(default, box.Bounds);
    }

    [Fact]
    public void LayerNamesResolveBothWays()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        LayerMask.SetLayerName(9, "Ground");
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        // Bits 9 and 5 give 512 + 32 = 544. The unknown "Nope" adds nothing, although NameToLayer
        // returns −1 for it.
        Assert.Equal((1 << 9) | (1 << 5), LayerMask.GetMask("Ground", "UI", "Nope"));
        // A mask is an int with one bit per layer, so 31 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
    }
}
