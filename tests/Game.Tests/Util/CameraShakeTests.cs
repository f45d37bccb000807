/*
 * Tests that GameHelper.CameraShake, working through the camera's CameraNoise, moves the pose that
 * is drawn between frames while the camera's own scripts go on seeing the unshaken one. Follow and
 * Watch record what a script sees in Update, and the tests compare that with the transform after
 * each host step. The shake must also end with the camera exactly where its own code left it.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class CameraShakeTests
{
    /// <summary>Camera code: reads the pose in Update and walks the camera forward in LateUpdate.</summary>
    sealed class Follow : MonoBehaviour
    {
        public readonly List<Vector3> SeenInUpdate = new();
        protected override void Update() => SeenInUpdate.Add(Transform.Position);
        protected override void LateUpdate() => Transform.Position += new Vector3(0f, 0f, 0.1f);
    }

    [Fact]
    public void AShakeMovesWhatIsDrawnForItsTimeWithoutTheCameraCodeSeeingItOrDrifting()
    {
        using var world = new GameWorld(step: 0.1f);
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 10f, 0f);
        cam.AddComponent<CameraNoise>();
        Follow follow = cam.AddComponent<Follow>();
        // One frame before the shake fills SeenInUpdate[0] and moves the camera to z 0.1. That is
        // why the checks below use i + 1 and i + 2: in shaken frame 0, Update sees 0.1 and
        // LateUpdate moves on to 0.2.
        world.Host.Step();

        GameHelper.CameraShake(cam, 1f, 2f, 3f);
        var drawn = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            world.Host.Step();
            drawn.Add(cam.Transform.Position);
        }

        // Between frames (where the renderer draws) the camera is off its path; its own code sees the clean path.
        for (int i = 0; i < drawn.Count; i++)
        {
            Vector3 clean = new(0f, 10f, 0.1f * (i + 2));
            Assert.True(Vector3.Distance(clean, drawn[i]) > 1e-4f, $"frame {i} not shaken");
            Assert.True(Vector3.Distance(clean, drawn[i]) < 0.6f, $"frame {i} shaken too far");
            Assert.True(Vector3.Distance(new Vector3(0f, 10f, 0.1f * (i + 1)), follow.SeenInUpdate[i + 1]) < 1e-4f);
        }

        // 1 + 8 + 5 frames of 0.1 each put the clean path at z 1.4. By now 1.3 s have passed since
        // the call and the shake is over.
        world.Host.Step(5);
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 1.4f), cam.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
        Assert.Equal(0f, cam.GetComponent<CameraNoise>()!.AmplitudeGain);
    }

    /// <summary>The noise's phases come from the world's picture stream: every seed must hand the pose back exactly.</summary>
    [Fact]
    public void EverySeedHandsTheCameraItsOwnPoseBackEachFrame()
    {
        var turned = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0f);
        var failures = new List<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var world = new GameWorld(step: 0.1f);
            // Seeded before CameraNoise is added, so that the phases it draws depend on this seed.
            world.Host.World.ReseedVisual(seed);
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 10f, 0f);
            cam.Transform.Rotation = turned;
            // Read back from the transform, so later comparisons are with the value as stored.
            Quaternion own = cam.Transform.Rotation;
            cam.AddComponent<CameraNoise>();
            var seen = cam.AddComponent<Watch>();
            world.Host.Step();
            GameHelper.CameraShake(cam, 1f, 2f, 3f);
            world.Host.Step(15);
            // Compared exactly, without tolerance: a pose got back by undoing the shake's rotation
            // could differ in the last bits. Failures are gathered so one run names each failing
            // seed.
            if (seen.Rotations.Any(r => r != own) || cam.Transform.Rotation != own)
                failures.Add($"seed {seed}: {cam.Transform.Rotation} after the shake, {own} before");
        }
        Assert.Empty(failures);
    }

    sealed class Watch : MonoBehaviour
    {
        public readonly List<Quaternion> Rotations = new();
        protected override void Update() => Rotations.Add(Transform.Rotation);
    }

    [Fact]
    public void ACameraWithoutNoiseIsLeftAlone()
    {
        using var world = new GameWorld();
        var cam = new GameObject("Camera");
        // Without a CameraNoise the call must neither throw nor move the camera.
        GameHelper.CameraShake(cam, 1f, 2f, 3f);
        world.Host.Step(3);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }
}
