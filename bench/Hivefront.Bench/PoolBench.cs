using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Bench;

/// <summary>Pooled spawn and return of a bullet against building and destroying it fresh each time.</summary>
public sealed class PoolBench : IBench
{
    public string Name => "object pool";

    // A bullet as the combat templates build it: a mesh, a pool marker and a trail on a child.
    static Prefab Bullet(Mesh mesh) => new("Bullet", go =>
    {
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        go.AddComponent<ObjectPool>();
        var tail = new GameObject("Tail", go.Transform);
        tail.AddComponent<TrailRenderer>().Time = 0.3f;
    });

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        EasyObjectManager.AddTo(new GameObject("Managers"));
        host.Step();
        ObjectPoolManager pool = EasyObjectSystem.Pool!;
        Mesh mesh = Primitives.Sphere;
        Prefab bullet = Bullet(mesh);

        // A battle's worth of bullets in flight: 128 handed out ahead of the idle ones the scan finds.
        var flying = new List<GameObject>();
        for (int i = 0; i < 256; i++) flying.Add(pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity)!);
        for (int i = 128; i < 256; i++) flying[i].GetComponent<ObjectPool>()!.Destroying();

        // Each measured frame spawns and returns a batch, as a battle frame does; the empty frame is taken off.
        const int batch = 128;
        Vector3 at = new(1f, 0.5f, 2f);
        var (emptyNs, emptyBytes) = BenchReport.Measure(() => host.Step(), warmup: 500, iterations: 5_000);

        var (pooledNs, pooledBytes) = PerObject(host, batch, emptyNs, emptyBytes, () =>
        {
            GameObject go = pool.Instantiate(bullet, at, Quaternion.Identity)!;
            go.GetComponent<ObjectPool>()!.Destroying();
        }, frames: 3_000);
        report.Figure("pooled spawn + return (128 in flight)", 1e6 / pooledNs, "objects/ms");
        report.Figure("pooled: allocated per spawn", pooledBytes, "bytes");

        var (lifeNs, lifeBytes) = PerObject(host, batch, emptyNs, emptyBytes, () =>
        {
            GameObject go = pool.Instantiate(bullet, at, Quaternion.Identity, 3f)!;
            go.GetComponent<ObjectPool>()!.Destroying();
        }, frames: 3_000);
        report.Figure("pooled spawn with a life time + return", 1e6 / lifeNs, "objects/ms");
        report.Figure("pooled with a life time: allocated per spawn", lifeBytes, "bytes");

        var (freshNs, freshBytes) = PerObject(host, batch, emptyNs, emptyBytes, () =>
        {
            GameObject go = EngineObject.Instantiate(bullet, at);
            EngineObject.Destroy(go);
        }, frames: 300);
        report.Figure("fresh build + destroy at frame end", 1e6 / freshNs, "objects/ms");
        report.Figure("fresh: allocated per object", freshBytes, "bytes");
        report.Figure("pooled speed-up", freshNs / pooledNs, "x");
    }

    static (double Ns, double Bytes) PerObject(HeadlessHost host, int batch, double emptyNs, double emptyBytes, Action one, int frames)
    {
        var (ns, bytes) = BenchReport.Measure(() =>
        {
            for (int i = 0; i < batch; i++) one();
            host.Step();
        }, warmup: frames / 10, iterations: frames);
        return ((ns - emptyNs) / batch, Math.Max(0, bytes - emptyBytes) / batch);
    }
}
