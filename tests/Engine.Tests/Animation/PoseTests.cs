/*
 * Checks what the animator writes into the transforms of a model: procedural poses from PoseRig,
 * keyed and wave PoseClips, blending, and the return to rest. Most tests freeze the animator at
 * speed 0, choose a moment with Play and step one frame, since the pose reaches the parts only
 * when a frame is evaluated. Poses are offsets from the placement the parts had when the model was
 * built, so expected values are measured against that rest.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Animation;

public class PoseTests
{
    /// <summary>
    /// Parts are named by their path below the animated object and must match the hierarchy
    /// BuildUnit makes. Height scales the distances: the death pose sinks by 4% of it.
    /// </summary>
    static readonly PoseRig Rig = new()
    {
        Body = "Body",
        Legs = new[] { "Body/LegL", "Body/LegR" },
        Arms = new[] { "Body/ArmR" },
        Weapon = "Body/ArmR/Gun",
        Height = 2f,
    };

    /// <summary>
    /// Builds a small soldier whose rest placement is not neutral: the body is raised by 0.2 and
    /// the arm turned by 10 degrees about Z. A pose that replaced the rest instead of adding to it
    /// would therefore show.
    /// </summary>
    static Animator BuildUnit(out AnimatorController controller)
    {
        controller = new AnimatorController("Soldier");
        controller.AddState("Idle", 1.2f, loop: true).Motion = Rig.Idle();
        controller.AddState("Walk", 0.8f, loop: true).Motion = Rig.Walk();
        controller.AddState("Attack", 0.6f).Motion = Rig.Attack(releaseAt: 0.5f);
        controller.AddState("Death", 1f).Motion = Rig.Death(DeathStyle.Fall);

        var root = new GameObject("Soldier");
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        new GameObject("LegL", body.Transform).Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
        new GameObject("LegR", body.Transform).Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        var arm = new GameObject("ArmR", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.4f, 1f, 0);
        arm.Transform.LocalRotation = Transform.Euler(0, 0, 10);
        new GameObject("Gun", arm.Transform).Transform.LocalPosition = new Vector3(0, -0.5f, 0.2f);

        Animator anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        anim.Speed = 0f; // hold each pose exactly where Play puts it
        return anim;
    }

    /// <summary>
    /// Takes the rest rotation out and returns what is left about X, in degrees. Angles above 180
    /// are turned negative, so a leg swung back reads -28 and not 332.
    /// </summary>
    static float PitchAgainst(Transform part, Quaternion rest)
        => Transform.ToEuler(Quaternion.Inverse(rest) * part.LocalRotation).X is var x && x > 180f ? x - 360f : Transform.ToEuler(Quaternion.Inverse(rest) * part.LocalRotation).X;

    [Fact]
    public void AttackPoseWindsUpUntilTheReleaseMomentAndSnapsRightAfter()
    {
        var host = new HeadlessHost();
        Animator anim = BuildUnit(out _);
        Transform arm = anim.Transform.Find("Body/ArmR")!;
        Quaternion armRest = arm.LocalRotation;

        // Puts the attack at normalized time t and steps once so the pose is written; at speed 0
        // that step does not move the time.
        float Pitch(float t)
        {
            anim.Play("Attack", 0, t);
            host.Step(1);
            return PitchAgainst(arm, armRest);
        }

        // Samples both sides of the release at 0.5: the arm rises to 55 degrees there and by 0.6
        // has swung past -50, and both ends lie at rest so the clip joins other states cleanly.
        float start = Pitch(0f), before = Pitch(0.4f), release = Pitch(0.5f), after = Pitch(0.6f), end = Pitch(1f);
        Assert.Equal(0f, start, 1e-3f);
        Assert.True(before > 20f && before < release, $"winding up: {before} then {release}");
        Assert.Equal(55f, release, 1e-2f);
        Assert.True(after < -50f, $"struck through: {after}");
        Assert.Equal(0f, end, 1e-3f);
    }

    [Fact]
    public void WalkSwingsLegsInOppositePhaseAndDeathHoldsItsLastPose()
    {
        var host = new HeadlessHost();
        Animator anim = BuildUnit(out _);
        Transform legL = anim.Transform.Find("Body/LegL")!, legR = anim.Transform.Find("Body/LegR")!;
        Transform body = anim.Transform.Find("Body")!;

        // A looping state uses the fraction of its time, so 1.25 is posed like 0.25, where the
        // legs are 28 degrees apart from rest in opposite directions.
        anim.Play("Walk", 0, 1.25f); // a quarter into the second stride
        host.Step(1);
        Assert.Equal(28f, PitchAgainst(legL, Quaternion.Identity), 1e-2f);
        Assert.Equal(-28f, PitchAgainst(legR, Quaternion.Identity), 1e-2f);

        anim.Play("Death", 0, 3f); // long past its end: the fall stays complete
        host.Step(1);
        // Death does not loop, so time 3 is posed as its end, with the body tipped by 90 degrees.
        Assert.Equal(-90f, PitchAgainst(body, Quaternion.Identity), 1e-2f);
        Assert.Equal(0.2f - 0.04f * 2f, body.LocalPosition.Y, 1e-4f); // settled by 4% of the height
    }

    [Fact]
    public void PartsLeftAloneByTheStateAndPartsOfADisabledAnimatorReturnToRest()
    {
        var host = new HeadlessHost();
        Animator anim = BuildUnit(out _);
        Transform gun = anim.Transform.Find("Body/ArmR/Gun")!;
        Transform body = anim.Transform.Find("Body")!;
        Vector3 gunRest = gun.LocalPosition;

        anim.Play("Attack", 0, 0.55f);
        host.Step(1);
        Assert.NotEqual(gunRest, gun.LocalPosition); // recoil

        anim.Play("Walk");
        host.Step(1);
        // Compared exactly: a channel the new state does not drive goes back to the stored rest,
        // with no trace of the recoil.
        Assert.Equal(gunRest, gun.LocalPosition); // walk moves the gun's angle only

        anim.Play("Death", 0, 1f);
        host.Step(1);
        // No step follows, so the rest placement must be written back by the disabling itself.
        anim.GameObject.SetActive(false);
        Assert.Equal(new Vector3(0, 0.2f, 0), body.LocalPosition);
        Assert.Equal(Quaternion.Identity, body.LocalRotation);
        Assert.Equal(Vector3.One, body.LocalScale);
    }

    [Fact]
    public void TransitionBlendEasesThePoseButSwitchesTheStateAtOnce()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        AnimatorState a = c.AddState("A", 1f, loop: true);
        AnimatorState b = c.AddState("B", 1f, loop: true);
        // A single key makes a constant pose, so the part's height shows directly how far the
        // blend has come: 0 is all A and 1 is all B.
        a.Motion = new PoseClip().Keyed("Part", PoseChannel.Position, new PoseKey(0f, Vector3.Zero));
        b.Motion = new PoseClip().Keyed("Part", PoseChannel.Position, new PoseKey(0f, new Vector3(0, 1, 0)));
        c.AddTrigger("go");
        a.AddTransition(b).When("go").WithBlend(0.1f);
        var go = new GameObject("M");
        Transform part = new GameObject("Part", go.Transform).Transform;
        Animator anim = go.AddComponent<Animator>();
        anim.Controller = c;

        host.Step(1);
        anim.SetTrigger("go");
        // The step that enters B still shows A's pose. The blend of 0.1 s is 6 frames, so three
        // more steps reach 0.5 and another three reach 1.
        host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(0f, part.LocalPosition.Y, 1e-5f);
        host.Step(3);
        Assert.Equal(0.5f, part.LocalPosition.Y, 1e-3f);
        host.Step(3);
        Assert.Equal(1f, part.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void MissingPartIsReportedOnceAndTheRestStillMoves()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true).Motion = new PoseRig { Body = "Body", Arms = new[] { "Tail" } }.Idle();
        var go = new GameObject("Bug");
        Transform body = new GameObject("Body", go.Transform).Transform;
        Animator anim = go.AddComponent<Animator>();
        anim.Controller = c;
        using var log = new LogCapture();

        host.Step(20);

        // The missing part is looked up for a pose that runs 20 frames, yet one warning is
        // allowed. The changed body scale shows that the idle motion still plays.
        Assert.Single(log.Lines, l => l.Contains("'Tail'"));
        Assert.NotEqual(Vector3.One, body.LocalScale);
    }

    // The world matrix composed from the local values alone, the way the transform's cached one is.
    static Matrix4x4 WorldOf(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // System.Numerics multiplies row vectors, so the local matrix stands left of the parent's;
        // the recursion ends at the object without a parent.
        return t.Parent is null ? local : local * WorldOf(t.Parent);
    }

    [Fact]
    public void PosedPartsUnderAMovingUnitReadWhereTheyAreNow()
    {
        var host = new HeadlessHost();
        Animator anim = BuildUnit(out _);
        // BuildUnit freezes the animator; here the poses must change from frame to frame.
        anim.Speed = 1f;
        Transform gun = anim.Transform.Find("Body/ArmR/Gun")!, body = anim.Transform.Find("Body")!;
        anim.Play("Walk");
        for (int frame = 0; frame < 40; frame++)
        {
            // Moving the root makes the world matrices of the parts below it stale, in addition to
            // the changes the pose makes.
            anim.Transform.LocalPosition = new Vector3(frame * 0.1f, 0f, frame * 0.05f);
            if (frame == 20) anim.Play("Attack");
            host.Step(1);
            // Some frames read the body first, leaving parts under it clean and dirty in turn.
            if (frame % 3 == 0) Assert.Equal(WorldOf(body), body.LocalToWorldMatrix);
            // The two reads repeat every six frames: both, neither, gun, body, gun, neither. A
            // cached matrix that missed an update in any of these patterns would differ from the
            // composed one.
            if (frame % 2 == 0) Assert.Equal(WorldOf(gun), gun.LocalToWorldMatrix);
        }
    }

    [Fact]
    public void AHeldPoseTakesBackAPartMovedByHand()
    {
        var host = new HeadlessHost();
        Animator anim = BuildUnit(out _);
        Transform body = anim.Transform.Find("Body")!;
        anim.Play("Death", 0, 1f);
        host.Step(2);
        Quaternion fallen = body.LocalRotation;
        Vector3 at = body.Position;

        // The animator's time and state do not change here, so a pose written only on change would
        // leave the body where it was put by hand.
        body.LocalRotation = Quaternion.Identity;
        body.LocalPosition = Vector3.Zero;
        host.Step(1);

        Assert.Equal(fallen, body.LocalRotation);
        Assert.Equal(at, body.Position);
    }

    [Fact]
    public void ModelsSharingAControllerEachMoveTheirOwnParts()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        // Phase 0.25 starts each wave at its crest, so at time 0 the full amounts apply: 0.5 up,
        // 20 degrees, and a scale of 1 + 0.5 = 1.5.
        c.AddState("Idle", 1f, loop: true).Motion = new PoseClip()
            .Wave("Body", PoseChannel.Position, new Vector3(0, 0.5f, 0), phase: 0.25f)
            .Wave("Gun", PoseChannel.Rotation, new Vector3(20f, 0, 0), phase: 0.25f)
            .Wave("Gun", PoseChannel.Scale, new Vector3(0.5f, 0, 0), phase: 0.25f);
        Transform Model(string name, params string[] parts)
        {
            var go = new GameObject(name);
            foreach (string part in parts) new GameObject(part, go.Transform);
            Animator anim = go.AddComponent<Animator>();
            anim.Controller = c;
            anim.Speed = 0f; // held at the wave's crest
            return go.Transform;
        }
        // The same controller meets both parts, one part, and both in reverse order, so parts
        // matched once and reused by position for the next model would move the wrong object.
        Transform whole = Model("Whole", "Body", "Gun"), gunOnly = Model("GunOnly", "Gun"), reversed = Model("Reversed", "Gun", "Body");
        using var log = new LogCapture();

        host.Step(1);

        foreach (Transform m in new[] { whole, gunOnly, reversed })
        {
            Transform gun = m.Find("Gun")!;
            Assert.Equal(20f, Transform.ToEuler(gun.LocalRotation).X, 1e-3f);
            Assert.Equal(new Vector3(1.5f, 1f, 1f), gun.LocalScale);
            // The body's upward offset must not land on the gun in any of the layouts.
            Assert.Equal(Vector3.Zero, gun.LocalPosition);
        }
        Assert.Equal(new Vector3(0, 0.5f, 0), whole.Find("Body")!.LocalPosition);
        Assert.Equal(Quaternion.Identity, reversed.Find("Body")!.LocalRotation);
        // Only GunOnly lacks a body, so one warning is expected from the three models.
        Assert.Single(log.Lines, l => l.Contains("'Body'"));
    }
}
