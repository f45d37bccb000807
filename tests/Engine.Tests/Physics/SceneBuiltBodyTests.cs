/*
 * Builds a ground and a crate inside a registered scene builder, then checks the default gravity
 * and that the crate lands.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;

namespace Hivefront.Engine.Tests.Physics;

public class SceneBuiltBodyTests
{
    // Physics may first be touched inside a scene builder, after the world was reset: gravity must hold anyway.
    [Fact]
    public void BodyBuiltByASceneBuilderFallsAndRests()
    {
        var host = new HeadlessHost(1f / 60f);
        // Filled in by the builder, which runs on loading, not on registering.
        Rigidbody? body = null;
        SceneManager.Register("drop", s =>
        {
            var ground = new GameObject("ground");
            // Scaled to 0.5 high, the ground has its top at y = 0, so the crate's centre rests at
            // 0.5.
            ground.Transform.Position = new Vector3(0, -0.25f, 0);
            ground.Transform.LocalScale = new Vector3(20, 0.5f, 20);
            ground.AddComponent<BoxCollider>();
            var crate = new GameObject("crate");
            crate.Transform.Position = new Vector3(0, 5, 0);
            crate.AddComponent<BoxCollider>();
            body = crate.AddComponent<Rigidbody>();
        });
        SceneManager.LoadSceneImmediate("drop");
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Hivefront.Engine.Physics.Physics.Gravity);
        host.Step(180);
        Assert.InRange(body!.Transform.Position.Y, 0.45f, 0.55f);
    }
}
