using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Bench;

/// <summary>
/// Two armies on a 200 × 60 lane, mixed along it, searching (range 12), chasing and attacking with their real
/// templates (navigation agents, animators, shots), kept alive so the frame stays steady: the whole frame's cost
/// and allocation, the units' own share of it, and the nearest-enemy search through the grid index against the
/// plain scan on the same layout (answers compared one by one).
/// </summary>
public sealed class UnitsBench : IBench
{
    public string Name => "units";

    public void Run(BenchReport report)
    {
        // HIVEFRONT_BENCH_UNITS="4000" measures one army size only.
        string? only = Environment.GetEnvironmentVariable("HIVEFRONT_BENCH_UNITS");
        int[] counts = int.TryParse(only, out int n) && n > 1 ? new[] { n } : new[] { 2_000, 4_000 };
        foreach (int count in counts) RunArmy(report, count);
    }

    // A steady frame is one in which the pools make nothing new: step on until no pool has grown for 300 frames
    // (a fight's peaks keep rising for a while: two-second sparks overlap more now and then).
    static int Settle(HeadlessHost host, List<ObjectPool> pooled)
    {
        int frames = 0, quiet = 0, size = pooled.Count;
        while (quiet < 300 && frames < 3_000)
        {
            host.Step();
            frames++;
            if (pooled.Count == size) quiet++;
            else (size, quiet) = (pooled.Count, 0);
        }
        return frames;
    }

    // The speed of one core here changes by half from one second to the next: five windows of 60 frames, the
    // median window's time and the bytes of all of them.
    static (double Nanoseconds, double Bytes) Windows(HeadlessHost host)
    {
        var times = new double[5];
        double bytes = 0;
        for (int w = 0; w < times.Length; w++)
        {
            var (ns, b) = BenchReport.Measure(() => host.Step(), warmup: w == 0 ? 30 : 0, iterations: 60);
            times[w] = ns;
            bytes += b / times.Length;
        }
        Array.Sort(times);
        return (times[times.Length / 2], bytes);
    }

    static void RunArmy(BenchReport report, int count)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hivefront-bench-units-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        bool log = Debug.LogEnabled;
        try
        {
            Application.PersistentDataPath = folder;
            var host = new HeadlessHost(1f / 60f);
            Debug.LogEnabled = false;
            GameScenes.Register();
            GameManager gm = GameManager.Instance!;
            // Soldiers that cannot die and show no bar: a steady crowd, the fighting itself unchanged.
            foreach (string id in new[] { "13011", "23020" })
            {
                UnitTemplate row = gm.dict_unitTemplate[id];
                row.HP = "2000000000";
                row.ShowHP = false;
                row.SearchRange = 12f;
            }
            EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
            BattleStage.BuildCameraAndLight();
            new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
            // The battle's canvas with its bar layer and damage numbers, which every hit looks up.
            Canvas canvas = CanvasFactory.Create("Canvas", 0);
            CanvasFactory.CreateStretched("HUDUI", canvas.Transform);
            UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.Art);
            var ground = new GameObject("Ground");
            BoxCollider box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(80f, 1f, 220f);
            box.Center = new Vector3(0f, -0.5f, 0f);
            NavMeshSurface surface = ground.AddComponent<NavMeshSurface>();
            surface.Size = new Vector3(64f, 10f, 204f);
            surface.CellSize = 0.5f;
            surface.BuildNavMesh();
            gm.ChangeGameState(GameState.Playing);
            host.Step();

            var random = new Random(7);
            var units = new List<UnitEntity>(count);
            Prefab blue = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate["13011"].Asset)!;
            Prefab red = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate["23020"].Asset)!;
            Transform root = DynamicItemRoot.GetInstance()!.Transform;
            for (int i = 0; i < count; i++)
            {
                bool isBlue = i % 2 == 0;
                var at = new Vector3((float)(random.NextDouble() * 60.0 - 30.0), 0f, (float)(random.NextDouble() * 200.0 - 100.0));
                GameObject go = EasyObjectSystem.Pool!.Instantiate(isBlue ? blue : red, at, Quaternion.Identity)!;
                go.Transform.SetParent(root, true);
                UnitEntity u = go.GetComponent<UnitEntity>()!;
                u.InitUnit(isBlue ? "13011" : "23020", isBlue ? UnitCamp.Blue : UnitCamp.Red, 1);
                units.Add(u);
            }
            // Into the fight: everyone has found, reached and started shooting at someone.
            host.Step(300);
            int fighting = units.Count(u => u.currentStateType is StateType.Attack or StateType.Chase or StateType.WaitSkill);
            report.Figure($"{count:N0} units: chasing or attacking when measured", fighting, "units");

            List<ObjectPool> pooled = EasyObjectSystem.Pool!.usedObject!;
            report.Figure($"{count:N0} units: frames until the pools stopped growing", 300 + Settle(host, pooled), "frames");
            report.Figure($"{count:N0} units: pooled objects", pooled.Count, "objects");

            var (frameNs, frameBytes) = Windows(host);
            report.Figure($"{count:N0} units: whole frame (animated models, agents, shots, physics)", frameNs / 1e6, "ms");
            report.Figure($"{count:N0} units: allocated per frame", frameBytes, "bytes");

            // The models' poses are the art's: with them left still (the animation clock and its events run on) the frame is the units, their agents and their shots.
            foreach (UnitEntity u in units) u.animator!.AnimatePose = false;
            Settle(host, pooled);
            var (logicNs, logicBytes) = Windows(host);
            report.Figure($"{count:N0} units: frame with the models' poses held still", logicNs / 1e6, "ms");
            report.Figure($"{count:N0} units: allocated per frame, poses held still", logicBytes, "bytes");
            foreach (UnitEntity u in units) u.Enabled = false;
            var (restNs, _) = Windows(host);
            foreach (UnitEntity u in units) u.Enabled = true;
            report.Figure($"{count:N0} units: their own steps (states, searches, skills)", Math.Max(0.0, logicNs - restNs) / 1e6, "ms");

            // The search, index against scan, on the layout as it stands.
            gm.ChangeGameState(GameState.Pause);
            host.Step();
            foreach (UnitEntity u in units) u.GetNearestTarget();
            host.Step();
            int mismatches = 0;
            var answers = new GameObject?[units.Count];
            for (int i = 0; i < units.Count; i++)
            {
                answers[i] = units[i].GetNearestTargetByScan();
                if (!ReferenceEquals(answers[i], units[i].GetNearestTarget())) mismatches++;
            }
            if (mismatches > 0) throw new InvalidOperationException($"the index and the scan disagree on {mismatches} of {units.Count} searches");
            var (scanNs, _) = BenchReport.Measure(() => { foreach (UnitEntity u in units) u.GetNearestTargetByScan(); }, warmup: 3, iterations: 20);
            var (indexNs, indexBytes) = BenchReport.Measure(() => { TargetIndex.Invalidate(); foreach (UnitEntity u in units) u.GetNearestTarget(); }, warmup: 3, iterations: 50);
            report.Figure($"{count:N0} units: every unit searching by scan", scanNs / 1e6, "ms");
            report.Figure($"{count:N0} units: every unit searching by index (with its rebuild)", indexNs / 1e6, "ms");
            report.Figure($"{count:N0} units: index speed-up", scanNs / indexNs, "x");
            report.Figure($"{count:N0} units: index allocated per frame of searches", indexBytes, "bytes");
            report.Figure($"{count:N0} units: searches answered alike", units.Count - mismatches, "of " + units.Count);
            host.Quit();
            FrameLoop.ResetWorld();
        }
        finally
        {
            Debug.LogEnabled = log;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
