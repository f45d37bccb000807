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

        world.Host.Step(5);
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 1.4f), cam.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
        Assert.Equal(0f, cam.GetComponent<CameraNoise>()!.AmplitudeGain);
    }

    [Fact]
    public void ACameraWithoutNoiseIsLeftAlone()
    {
        using var world = new GameWorld();
        var cam = new GameObject("Camera");
        GameHelper.CameraShake(cam, 1f, 2f, 3f);
        world.Host.Step(3);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }
}
