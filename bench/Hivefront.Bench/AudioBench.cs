/*
 * Times a frame in which 500 fully spatial sources play one shared clip while a listener circles
 * the origin at radius 30. Run creates the host before any object, builds the scene, then measures
 * a step that advances the host and now and then restarts stopped sources.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Bench;

/// <summary>Cost of the audio step: a battle's worth of positioned sounds heard by a moving listener.</summary>
public sealed class AudioBench : IBench
{
    public string Name => "audio";

    sealed class Wanderer : MonoBehaviour
    {
        protected override void Update()
            => Transform.Position = new Vector3(MathF.Sin(Time.GameTime) * 30f, 0, MathF.Cos(Time.GameTime) * 30f);
    }

    public void Run(BenchReport report)
    {
        const int sources = 500;
        var host = new HeadlessHost();
        AudioSystem.Backend = new SilentAudioBackend();
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<Wanderer>();
        AudioClip clip = AudioClip.Create("hum", new float[44_100], 1, 44_100);
        var all = new AudioSource[sources];
        for (int i = 0; i < sources; i++)
        {
            var go = new GameObject("s" + i);
            // Rows of 25, 4 units apart: source 26 stands at (4, 0, 4) and the last, 499, at (96,
            // 0, 76).
            go.Transform.Position = new Vector3(i % 25 * 4f, 0, i / 25 * 4f);
            var s = go.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = clip;
            s.Loop = i % 2 == 0;
            s.SpatialBlend = 1f;
            s.MinDistance = 5f;
            s.Play();
            all[i] = s;
        }
        // Half the sources end after a second and are started again, as effects come and go.
        var (ns, bytes) = BenchReport.Measure(() =>
        {
            host.Step();
            // The scan runs on one frame in 61, so a finished source can stay silent for up to 60
            // frames.
            if (Time.FrameCount % 61 == 0)
                foreach (AudioSource s in all)
                    if (!s.IsPlaying) s.Play();
        }, warmup: 600, iterations: 3_000);
        report.Figure($"frame with {sources} positioned sources", ns / 1e3, "us/frame");
        // This divides the whole frame, so the host's own cost is spread over the sources too.
        report.Figure("per source", ns / sources, "ns");
        report.Figure("allocated per frame", bytes, "bytes");
    }
}
