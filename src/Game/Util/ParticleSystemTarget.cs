using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Util;

/// <summary>
/// Turns a particle burst into a stream that flies into a target (the coins that fly to the gold counter): a
/// particle is pulled ever harder towards the target over the last <see cref="f_Time"/> seconds of its life, and a
/// chime plays as the stream arrives.
/// </summary>
public class ParticleSystemTarget : MonoBehaviour
{
    public const string ArriveSound = "FlyGold";

    /// <summary>A particle is pulled once its remaining life is at most this many seconds.</summary>
    public float f_Time = 0.8f;
    public float Speed = 1f;
    /// <summary>Exponent of the pull curve.</summary>
    public float SpeedSmoothness = 1f;
    public Transform? Target;
    public bool needFinishSound;
    public bool needFinishVibrate;
    public int maxFlyCount;
    /// <summary>Frames counted since the flight finished.</summary>
    public int flyFinishCount;
    public ParticleSystem? currentParticleSystem;
    public Vector3 flyEndOffset = new(0f, 0.5f, 0f);
    public MainModule? particleMain;
    public bool isSimulationSpaceLocal;
    public Particle[] pps = Array.Empty<Particle>();
    /// <summary>Seconds until the flight counts as finished; set by the first particle to start flying in.</summary>
    public float finishPlayTime = 999f;
    public int size;

    protected override void Awake()
    {
        currentParticleSystem = GetComponent<ParticleSystem>();
        if (currentParticleSystem is null) return;
        particleMain = currentParticleSystem.Main;
        EnsureBuffer(particleMain.MaxParticles);
        isSimulationSpaceLocal = particleMain.SimulationSpace == ParticleSystemSimulationSpace.Local;
    }

    void EnsureBuffer(int n)
    {
        if (pps.Length < n) pps = new Particle[n];
    }

    /// <summary>Streams <paramref name="count"/> particles from <paramref name="start"/> into <paramref name="end"/>.</summary>
    public void Play(Vector3 start, Transform end, int count)
    {
        maxFlyCount = count;
        if (currentParticleSystem is null || particleMain is null) return;
        currentParticleSystem.Transform.Position = start;
        particleMain.MaxParticles = count;
        currentParticleSystem.Emission.RateOverTime = count;
        particleMain.Prewarm = true;
        EnsureBuffer(count);
        Target = end;
        currentParticleSystem.Play();
    }

    protected override void Update()
    {
        ParticleSystem? ps = currentParticleSystem;
        if (Target is null || !Exists(Target) || ps is null || !ps.IsAlive()) return;
        float dt = particleMain!.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (finishPlayTime > 0f) finishPlayTime -= dt;

        EnsureBuffer(ps.ParticleCount);
        size = ps.GetParticles(pps);
        Vector3 goal = Target.Position + flyEndOffset;
        // Local particles live in the emitter's frame (its place and turn; the engine does not scale them).
        if (isSimulationSpaceLocal) goal = Vector3.Transform(goal - ps.Transform.Position, Quaternion.Inverse(ps.Transform.Rotation));
        for (int i = 0; i < size; i++)
        {
            float r = pps[i].RemainingLifetime;
            if (r <= 0f || r > f_Time) continue;
            float k = Math.Clamp(MathF.Pow(f_Time - r, SpeedSmoothness) * Speed, 0f, 1f);
            pps[i].Position = Vector3.Lerp(pps[i].Position, goal, k);
            finishPlayTime = MathF.Min(finishPlayTime, r);
        }
        ps.SetParticles(pps, size);

        if (finishPlayTime <= 0f)
        {
            if (needFinishSound && TavikUtils.CanClick("playSound", 0.05f)) SampleSound2D.PlayEffect(ArriveSound);
            flyFinishCount++;
        }
    }
}
