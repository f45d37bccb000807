/*
 * Checks how rigid bodies fall, rest, sleep, collide and answer to forces, kinematic moves and
 * constraints. Tests create a HeadlessHost first, build objects with Ground and Body<T> or by
 * hand, then call host.Step, each step advancing 0.02 s, before they read transforms and
 * velocities. Phys.Gravity is a static setting: tests that need another value set it after making
 * the host, and the rest count on a new host starting at -9.81.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;
using Phys = Hivefront.Engine.Physics.Physics;

namespace Hivefront.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The box is 1 thick and centred half a unit under top, so its upper face lies exactly at top:
    /// for 0 the centre is at -0.5 and the face at y = 0.
    /// </summary>
    static GameObject Ground(float top = 0f)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, top - 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return ground;
    }

    /// <summary>
    /// The collider keeps its default size, and the tests' numbers depend on that: spheres and
    /// boxes reach 0.5 from their centre, capsules 1 up and down. The body comes last, so it finds
    /// the collider already there.
    /// </summary>
    static Rigidbody Body<T>(Vector3 at) where T : Collider, new()
    {
        var go = new GameObject("body");
        go.Transform.Position = at;
        go.AddComponent<T>();
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void ADynamicBodyFallsUnderGravity()
    {
        var host = new HeadlessHost(0.02f);
        Rigidbody rb = Body<SphereCollider>(new Vector3(0, 100, 0));
        host.Step(50);
        // One second of fixed steps: v = g t exactly, and the drop matches ½ g t² up to the step's error.
        Assert.Equal(-9.81f, rb.Velocity.Y, 3);
        // Semi-implicit steps sum to g·dt²·(1+…+50) = 9.81 × 0.0004 × 1275 ≈ 5.003, slightly more
        // than the exact 4.905; the range admits both.
        Assert.InRange(100f - rb.Transform.Position.Y, 4.9f, 5.1f);

        // A change of gravity must reach a body already in flight. The second second adds only -2
        // to the speed it had, so the old value must no longer act.
        Phys.Gravity = new Vector3(0, -2f, 0);
        float v0 = rb.Velocity.Y;
        host.Step(50);
        Assert.Equal(v0 - 2f, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// Each height is that of the body's centre when it rests on ground whose top is 0, which is
    /// half the collider's default height.
    /// </summary>
    public static TheoryData<string, float> Resters => new()
    {
        { "sphere", 0.5f },
        { "box", 0.5f },
        { "capsule", 1f },
    };

    [Theory]
    [MemberData(nameof(Resters))]
    public void ADroppedBodyComesToRestOnTheGroundWithoutJitter(string shape, float restHeight)
    {
        var host = new HeadlessHost(0.02f);
        Ground();
        // The last arm catches every name but sphere and box, so a new row in Resters needs its
        // own arm or it would be tested as a capsule.
        Rigidbody rb = shape switch
        {
            "sphere" => Body<SphereCollider>(new Vector3(0, 3, 0)),
            "box" => Body<BoxCollider>(new Vector3(0, 3, 0)),
            _ => Body<CapsuleCollider>(new Vector3(0, 3, 0)),
        };
        // A sphere falls 2.5 before touching, which takes about 0.71 s or 36 steps; 90 steps leave
        // roughly a second to settle and fall asleep.
        host.Step(90);
        var heights = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            heights.Add(rb.Transform.Position.Y);
        }
        Assert.All(heights, h => Assert.Equal(restHeight, h, 2));
        // The height check above allows for a small constant offset; this one allows almost no
        // change from step to step over the 30 samples.
        Assert.True(heights.Max() - heights.Min() < 1e-4f, $"rest height wanders: {heights.Min()}..{heights.Max()}");
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    /// <summary>
    /// Nothing touches the body itself here: only the ground's collider is switched off, so losing
    /// its support has to wake it.
    /// </summary>
    [Fact]
    public void ASleepingBodyFallsAgainWhenItsGroundGoesAway()
    {
        var host = new HeadlessHost(0.02f);
        GameObject ground = Ground();
        Rigidbody rb = Body<SphereCollider>(new Vector3(0, 1, 0));
        host.Step(120);
        Assert.True(rb.IsSleeping());
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        // Half a second of free fall covers about 1.2 units, enough to take the centre from 0.5 to
        // well below zero.
        host.Step(25);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.Transform.Position.Y < 0f);
    }

    [Fact]
    public void ABodyPutToSleepByHandHangsUntilWoken()
    {
        var host = new HeadlessHost(0.02f);
        Rigidbody rb = Body<SphereCollider>(new Vector3(0, 5, 0));
        rb.Sleep();
        host.Step(20);
        // Compared without tolerance, because a sleeping body must not be moved at all, not even
        // by one step of gravity.
        Assert.Equal(5f, rb.Transform.Position.Y);
        // The push is sideways, so the later drop can only come from gravity acting again. The
        // body must be awake as soon as AddForce returns, before any step.
        rb.AddForce(Vector3.UnitX, ForceMode.Impulse);
        Assert.False(rb.IsSleeping());
        host.Step(20);
        Assert.True(rb.Transform.Position.Y < 5f);
    }

    [Fact]
    public void AKinematicBodyMovesOnlyWhenSet()
    {
        var host = new HeadlessHost(0.02f);
        Rigidbody rb = Body<SphereCollider>(new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        // Velocity and an impulse are both given, since neither may move a kinematic body, and
        // gravity may not either.
        rb.Velocity = new Vector3(3, 0, 0);
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        host.Step(50);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);

        // MovePosition only records a target; the transform keeps its old value until the next
        // step carries the move out.
        rb.MovePosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position);
    }

    [Fact]
    public void BodiesGoingAwayDoNotUpsetTheOthersFallingOrBeingHeldAndLetGo()
    {
        // A kinematic body made before two falling crates is destroyed, so the last crate takes its place in the body
        // list; that crate is then held and let go between two steps. Both keep falling at gravity's pace, side by side.
        var host = new HeadlessHost(0.02f);
        var still = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            Rigidbody k = new GameObject("k" + i).AddComponent<Rigidbody>();
            k.IsKinematic = true;
            still.Add(k);
        }
        Rigidbody a = new GameObject("a").AddComponent<Rigidbody>(), b = new GameObject("b").AddComponent<Rigidbody>();
        host.Step();
        EngineObject.Destroy(still[0]);
        host.Step(2);
        // No step runs between the two settings, so b must come back with the speed it had and be
        // simulated once per step, like a.
        b.IsKinematic = true;
        b.IsKinematic = false;
        host.Step(10);
        Assert.Equal(a.Velocity, b.Velocity);
        // The steps add up to 1 + 2 + 10 = 13, so the expected speed is 9.81 × 0.26 ≈ 2.55
        // downwards; a step lost or doubled would change it by about 0.2.
        Assert.Equal(-9.81f * 0.02f * 13, a.Velocity.Y, 3);
    }

    [Fact]
    public void MovesAskedForInAnyOrderAreMadeInTheBodiesOrder()
    {
        // A carrier and the turret riding on it: the carrier is the older body, so it moves first and the turret's
        // own move puts it exactly where it asked, whichever was asked first.
        var host = new HeadlessHost(0.02f);
        Phys.Gravity = Vector3.Zero;
        var carrier = new GameObject("carrier").AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        var turret = new GameObject("turret", carrier.Transform).AddComponent<Rigidbody>();
        turret.IsKinematic = true;
        // Asked in the opposite order to the bodies' age. If the turret moved first, the carrier's
        // move would then drag its child on to (5, 1, 0).
        turret.MovePosition(new Vector3(0, 1, 0));
        carrier.MovePosition(new Vector3(5, 0, 0));
        host.Step();
        Assert.Equal(new Vector3(5, 0, 0), carrier.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), turret.Transform.Position);
        // Asked twice before a step: the last one counts, once.
        carrier.MovePosition(new Vector3(1, 0, 0));
        carrier.MovePosition(new Vector3(2, 0, 0));
        host.Step();
        Assert.Equal(new Vector3(2, 0, 0), carrier.Transform.Position);
        // The turret has no request of its own this time, so it is only carried along: the carrier
        // goes from x = 5 to 2, and the turret from 0 to -3.
        Assert.Equal(new Vector3(-3, 1, 0), turret.Transform.Position);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneOutOfItsWay()
    {
        var host = new HeadlessHost(0.02f);
        Phys.Gravity = Vector3.Zero;
        Rigidbody pusher = Body<BoxCollider>(new Vector3(-2, 0, 0));
        pusher.IsKinematic = true;
        Rigidbody ball = Body<SphereCollider>(Vector3.Zero);
        for (int i = 0; i < 20; i++)
        {
            // The target is built from the current position, so each request must be followed by a
            // step before the next: 20 moves of 0.1 take the box from -2 to 0.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(0.1f, 0, 0));
            host.Step();
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        // Half the box plus the sphere's radius is 1, so the ball must end about that far from the
        // pusher; 0.99 leaves room for a slight overlap.
        Assert.True(ball.Transform.Position.X >= 0.99f, $"ball at {ball.Transform.Position.X}");
    }

    /// <summary>
    /// With a push of 10 the rows work out as 10 × 0.02 / 2 = 0.1, 10 × 0.02 = 0.2, 10 / 2 = 5 and
    /// plain 10: only Force and Impulse divide by the mass.
    /// </summary>
    [Theory]
    // Force and Acceleration act over one 0.02 s step; Impulse and VelocityChange at once; mass 2.
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float expectedSpeed)
    {
        var host = new HeadlessHost(0.02f);
        Phys.Gravity = Vector3.Zero;
        Rigidbody rb = Body<SphereCollider>(Vector3.Zero);
        rb.Mass = 2f;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Even the instant modes wait for the step; the call alone leaves Velocity untouched.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        // The push is spent by the first step, so a second one without a new call must leave the
        // speed as it is.
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void ConstraintsFreezeWorldAxesAndDragSlowsDown()
    {
        var host = new HeadlessHost(0.02f);
        Rigidbody rb = Body<SphereCollider>(new Vector3(0, 10, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The upward 5 points along the frozen axis and must have no effect, while 1 along X gives
        // exactly one unit in 50 steps.
        rb.Velocity = new Vector3(1, 5, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        host.Step(50);
        Assert.Equal(10f, rb.Transform.Position.Y);
        Assert.Equal(1f, rb.Transform.Position.X, 3);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);

        rb.Drag = 1f;
        host.Step(50);
        Assert.InRange(rb.Velocity.X, 0.3f, 0.4f); // (1 / 1.02)^50 ≈ 0.37
    }

    [Fact]
    public void TorqueSpinsABodyUpToItsLimitUnlessItsRotationIsFrozen()
    {
        var host = new HeadlessHost(0.02f);
        Phys.Gravity = Vector3.Zero;
        Rigidbody rb = Body<BoxCollider>(Vector3.Zero);
        rb.AddTorque(new Vector3(0, 100, 0), ForceMode.Impulse);
        host.Step();
        // The impulse is large enough to pass the limit, so the result is the limit itself, still
        // about the torque's axis.
        Assert.Equal(new Vector3(0, rb.MaxAngularVelocity, 0), rb.AngularVelocity);
        host.Step(10);
        // Turning about +Y swings forward towards +X.
        Assert.True(rb.Transform.Forward.X > 0.5f);

        // Placed 5 units away so that the two boxes cannot touch, and only the torque could turn
        // this one.
        Rigidbody frozen = Body<BoxCollider>(new Vector3(5, 0, 0));
        frozen.Constraints = RigidbodyConstraints.FreezeRotationY;
        frozen.AddTorque(new Vector3(0, 100, 0), ForceMode.Impulse);
        host.Step(10);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void AnArcingBulletLandsOnItsTarget()
    {
        // Apex 2 above the start, target 10 away at the same height, gravity −9.8: T ≈ 1.278 s.
        var host = new HeadlessHost(0.02f);
        Phys.Gravity = new Vector3(0, -9.8f, 0);
        Rigidbody rb = Body<SphereCollider>(Vector3.Zero);
        rb.GetComponent<SphereCollider>()!.IsTrigger = true;
        // Rising 2 needs √(2 × 9.8 × 2) ≈ 6.261 upwards; the flight then lasts 2 × 6.261 / 9.8 ≈
        // 1.278 s, and 10 / 1.278 ≈ 7.826 is the speed across.
        rb.Velocity = new Vector3(7.826f, 6.261f, 0);
        float apex = 0f;
        Vector3 last = Vector3.Zero;
        // Ends at the first position below the start, leaving last at the one before it. The cap
        // of 100 steps stops the loop if the body never comes down.
        for (int i = 0; i < 100 && rb.Transform.Position.Y >= 0f; i++)
        {
            last = rb.Transform.Position;
            host.Step();
            apex = MathF.Max(apex, rb.Transform.Position.Y);
        }
        // Semi-implicit steps run a little low (half a step of gravity): within a tenth on the apex, and the
        // bullet comes down within a third of a unit of the target after about T.
        Assert.InRange(apex, 1.9f, 2.05f);
        Vector3 now = rb.Transform.Position;
        // Finds where the line between the last two positions crosses y = 0: with heights 0.03 and
        // -0.09 that is a quarter of the way from last to now.
        float landX = last.X + (now.X - last.X) * (last.Y / (last.Y - now.Y));
        Assert.InRange(landX, 9.7f, 10.1f);
        Assert.InRange(Time.FixedTime, 1.22f, 1.3f);
    }

    [Fact]
    public void TwoDynamicBodiesDoNotPassThroughEachOther()
    {
        var host = new HeadlessHost(0.02f);
        Phys.Gravity = Vector3.Zero;
        Rigidbody a = Body<SphereCollider>(new Vector3(-2, 0, 0));
        Rigidbody b = Body<SphereCollider>(new Vector3(2, 0, 0));
        a.Velocity = new Vector3(2, 0, 0);
        b.Velocity = new Vector3(-2, 0, 0);
        // The surfaces start 3 apart and close at 4 per second, so they meet after 0.75 s; the
        // rest of the 2 s would let them pass through if nothing held them.
        host.Step(100);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.99f);
        // After contact neither may still be moving towards the other; stopping and bouncing apart
        // both pass.
        Assert.True(a.Velocity.X <= 0.01f && b.Velocity.X >= -0.01f);
    }

    // A collider two levels under the object that moves: its own parent stays, yet its body changes with the move.
    [Fact]
    public void ACollidersBodyFollowsAMoveOfAnAncestorAboveItsParent()
    {
        var host = new HeadlessHost(0.02f);
        Ground();
        var carrier = new GameObject("carrier");
        carrier.Transform.Position = new Vector3(0, 5, 0);
        carrier.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        Rigidbody body = carrier.AddComponent<Rigidbody>();
        // Kinematic for now, so the carrier stays at height 5 while the rig is still loose.
        body.IsKinematic = true;
        var rig = new GameObject("rig");
        var arm = new GameObject("arm", rig.Transform);
        var hand = new GameObject("hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0, -2, 0);
        SphereCollider grip = hand.AddComponent<SphereCollider>();
        // Stepping and reading while the rig is loose settles the answer as null, so the later
        // read must notice the move.
        host.Step();
        Assert.Null(grip.AttachedRigidbody);

        // With false the rig keeps its local position, which puts the hand 2 below the carrier, at
        // y = 3.
        rig.Transform.SetParent(carrier.Transform, false);
        Assert.Same(body, grip.AttachedRigidbody);
        // Dropped, the body lands on the hand two units below it, not on its own small box.
        body.IsKinematic = false;
        host.Step(150);
        // The hand's sphere of radius 0.5 holds the carrier at 2 + 0.5 = 2.5; resting on its own
        // box it would sit at 0.1.
        Assert.InRange(carrier.Transform.Position.Y, 2.3f, 2.7f);

        rig.Transform.SetParent(null, true);
        host.Step();
        Assert.Null(grip.AttachedRigidbody);
    }
}
