/*
 * Tests three visual helpers: the colour pulse of MeshColorHelper, the quality level
 * DeviceQualityUtils derives from the system version, and ParticleSystemTarget, which pulls
 * particles to a target. The pulse and the particles are driven by host steps and compared with
 * values worked out from game time or remaining life. Flight builds a silent particle system that
 * a test fills by hand or switches on again.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.App;
using Hivefront.Game.Tests.App;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class EffectHelperTests
{
    [Fact]
    public void APulseSweepsEveryRendererToTheTipColourAndBackAndStopRestoresThem()
    {
        // Quarter seconds are exact in floating point, so the frames land precisely on the pulse's
        // turning points.
        using var world = new GameWorld(0.25f);
        var model = new GameObject("model");
        var shared = new Material(Color.FromBytes(40, 80, 200));
        MeshRenderer body = model.AddComponent<MeshRenderer>();
        body.SharedMaterial = shared;
        var armGo = new GameObject("arm", model.Transform);
        MeshRenderer arm = armGo.AddComponent<MeshRenderer>();
        arm.SharedMaterial = new Material(Color.White);
        MeshColorHelper helper = model.AddComponent<MeshColorHelper>();
        // The helper has its list of original colours after the first frame, the model's own
        // renderer before its child's. The pulse starts from these and returns to them.
        world.Host.Step();
        Assert.Equal(new[] { shared.Color, Color.White }, helper._list_oriBodyColor);

        helper.StartBodyColorTwinkle(0.5f, Color.Red);
        // The pulse follows game time: recorded colour at 0 (mod 1), tip colour at 0.5.
        var seen = new List<(float T, Color Body, Color Arm)>();
        for (int i = 0; i < 5; i++)
        {
            world.Host.Step();
            seen.Add((Time.GameTime, body.Material.Color, arm.Material.Color));
        }
        foreach ((float t, Color b, Color a) in seen)
        {
            // PingPong rises to 0.5 and falls again. At t = 0.25 k is 0.5, at 0.5 it is 1 (full
            // tip colour), at 0.75 it is 0.5 and at 1 it is 0.
            float k = Mathf.PingPong(t, 0.5f) / 0.5f;
            Assert.Equal(Color.Lerp(shared.Color, Color.Red, k), b);
            Assert.Equal(Color.Lerp(Color.White, Color.Red, k), a);
        }
        // Five frames in a row at 0.25 s cover more than one whole pulse, so both turning points
        // must be among them.
        Assert.Contains(seen, s => MathF.Abs(s.T % 1f - 0.5f) < 1e-4f && s.Body == Color.Red);
        Assert.Contains(seen, s => MathF.Abs(s.T % 1f) < 1e-4f && s.Body == shared.Color);
        // Tinting one model leaves the material it shares alone.
        Assert.Equal(Color.FromBytes(40, 80, 200), shared.Color);

        helper.StopBodyColorTwinkle();
        // The colours are checked a frame after the stop, so a pulse still running would show by
        // tinting them again.
        world.Host.Step();
        Assert.Equal(shared.Color, body.Material.Color);
        Assert.Equal(Color.White, arm.Material.Color);
    }

    /// <summary>
    /// Lets a test choose the version the quality check reads from the application.
    /// </summary>
    sealed class VersionApp : GameApplication
    {
        public int Version = -1;
        public override int GetSystemVersion() => Version;
    }

    /// <summary>
    /// 29 and up is Best, 25 to 28 Middle, 0 to 24 Low. The case to mind is -1, which counts as
    /// Middle although it is the smallest number.
    /// </summary>
    [Theory]
    [InlineData(30, DeviceQualityUtils.QualityType.Best)]
    [InlineData(29, DeviceQualityUtils.QualityType.Best)]
    [InlineData(28, DeviceQualityUtils.QualityType.Middle)]
    [InlineData(25, DeviceQualityUtils.QualityType.Middle)]
    [InlineData(-1, DeviceQualityUtils.QualityType.Middle)]
    [InlineData(24, DeviceQualityUtils.QualityType.Low)]
    [InlineData(21, DeviceQualityUtils.QualityType.Low)]
    [InlineData(0, DeviceQualityUtils.QualityType.Low)]
    public void DeviceQualityFollowsTheSystemVersion(int version, DeviceQualityUtils.QualityType expected)
    {
        using var world = new GameWorld();
        new GameObject("app").AddComponent<VersionApp>().Version = version;
        Assert.Equal(expected, DeviceQualityUtils.GetDeviceQuality());
    }

    static (ParticleSystem Ps, ParticleSystemTarget Target) Flight()
    {
        var go = new GameObject("coins");
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // Nothing plays or emits by itself, so a test sees only the particles it asks for. World
        // space lets their positions be compared directly with the target's.
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.Enabled = false;
        return (ps, go.AddComponent<ParticleSystemTarget>());
    }

    [Fact]
    public void AParticleIsPulledTowardsTheTargetOnlyOverTheLastSecondsOfItsLife()
    {
        using var world = new GameWorld(0.1f);
        (ParticleSystem ps, ParticleSystemTarget flight) = Flight();
        // Without an offset the particles head for the target's exact position, which keeps the
        // sum below simple.
        flight.flyEndOffset = Vector3.Zero;
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        flight.Target = target.Transform;
        ps.SetParticles(new[]
        {
            new Particle { StartLifetime = 2f, RemainingLifetime = 0.9f, Size = 1f, Color = Color.White },
            new Particle { StartLifetime = 2f, RemainingLifetime = 0.3f, Size = 1f, Color = Color.White },
        });
        world.Host.Step();
        Particle[] now = new Particle[2];
        Assert.Equal(2, ps.GetParticles(now));
        // Life 0.9 is beyond f_Time 0.8: untouched. Life 0.3: (0.8 − 0.3) × Speed 1 = half way.
        Particle far = now.Single(p => p.RemainingLifetime > 0.5f), near = now.Single(p => p.RemainingLifetime < 0.5f);
        Assert.Equal(Vector3.Zero, far.Position);
        Assert.Equal(5f, near.Position.X, 4);
        Assert.Equal(0.3f, flight.finishPlayTime, 4);
    }

    [Fact]
    public void PlayStreamsTheCountIntoTheTargetAndTheChimePlaysOnceTheyArrive()
    {
        using var w = new ManagerWorld(0.05f);
        _ = w.Manager;
        (ParticleSystem ps, ParticleSystemTarget flight) = Flight();
        // Flight switched emission off, and Play needs it. One second without looping at the rate
        // Play sets gives as many particles as the count.
        ps.Emission.Enabled = true;
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = 1.2f;
        ps.Main.StartSpeed = 3f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        flight.needFinishSound = true;
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0f, 20f, 0f);

        // The count of 12 becomes the limit, the particle cap and the rate per second.
        flight.Play(new Vector3(-8f, 0f, 0f), target.Transform, 12);
        Assert.Equal(12, flight.maxFlyCount);
        Assert.Equal(12, ps.Main.MaxParticles);
        Assert.Equal(12f, ps.Emission.RateOverTime.Constant);
        Assert.Equal(new Vector3(-8f, 0f, 0f), ps.Transform.Position);

        int most = 0;
        bool chimed = false;
        var near = new List<float>();
        // Emission of 1 s plus a life of 1.2 s ends well before 60 frames (3 s), which only bound
        // the loop if the system never dies.
        for (int i = 0; i < 60 && ps.IsAlive(); i++)
        {
            w.World.Host.Step();
            most = Math.Max(most, ps.ParticleCount);
            foreach (Particle p in ps.Particles)
                if (p.RemainingLifetime < 0.06f) near.Add(Vector3.Distance(p.Position, target.Transform.Position + flight.flyEndOffset));
            // Remembered across frames, because the voice may be finished by the time the loop
            // ends.
            chimed |= w.World.Host.Audio.Voices.Any(v => v.ClipName.Contains("ui_coin_arrive"));
        }
        Assert.InRange(most, 1, 12);
        Assert.NotEmpty(near);
        Assert.All(near, d => Assert.InRange(d, 0f, 4f));
        Assert.True(flight.flyFinishCount > 0);
        Assert.True(chimed);
    }
}
