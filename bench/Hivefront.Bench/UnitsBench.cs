using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Units;

namespace Hivefront.Bench;

/// <summary>
/// Armies on a lane 60 wide, mixed along it and arriving over a few seconds, searching (range 12), chasing and
/// attacking with their real templates (navigation agents, animators, shots), kept alive so the frame stays steady:
/// how much of the fight each frame holds (so armies can be compared), the whole frame's cost and allocation,
/// the units' own share of it, and the nearest-enemy search through the grid index against the plain scan on the same
/// layout (answers compared one by one). Each army is a world on its own thread, and the armies take turns window by
/// window, so the ratios between them are taken within about a second: one core of this machine changes speed by half
/// from one minute to the next. A small army at the same density, whose frame fits the core's own cache, shows what a
/// unit costs when memory does not hold it up; the big armies' cost per unit is read against it.
/// </summary>
public sealed class UnitsBench : IBench
{
    public string Name => "units";

    const float Lane = 200f;
    const int Rounds = 15;

    /// <summary>Army sizes as "N" or "N@LENGTH", comma-separated; a size that does not read is left out.</summary>
    internal static List<(int Count, float Length)> Sizes(string? text)
    {
        var sizes = new List<(int Count, float Length)>();
        foreach (string t in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] p = t.Split('@');
            float length = Lane;
            if (int.TryParse(p[0], out int n) && n > 1 && (p.Length == 1 || (float.TryParse(p[1], System.Globalization.CultureInfo.InvariantCulture, out length) && length > 0f)))
                sizes.Add((n, length));
        }
        return sizes;
    }

    public void Run(BenchReport report)
    {
        // HIVEFRONT_BENCH_UNITS="4000" measures one army size only and "1000,2000,4000" several, on the 200-long lane.
        string? only = Environment.GetEnvironmentVariable("HIVEFRONT_BENCH_UNITS");
        string folder = Path.Combine(Path.GetTempPath(), "hivefront-bench-units-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var armies = new List<Army>();
        try
        {
            // Each size may name its lane's length too: "1000@100,2000@200,4000@400" keeps the crowd equally dense.
            List<(int Count, float Length)> sizes = Sizes(only);
            if (sizes.Count > 0) armies.AddRange(sizes.Select(s => new Army(s.Count, s.Length, folder)));
            else
            {
                armies.Add(new Army(2_000, Lane, folder));
                armies.Add(new Army(4_000, Lane, folder));
                // The same crowd on a lane twice as long: twice the units at the density of the 2,000.
                armies.Add(new Army(4_000, 2f * Lane, folder));
                // A quarter of the crowd at that density, small enough for the core's own cache: what a unit costs
                // when memory does not wait, to read the others against (the shared cache's share changes by the minute).
                armies.Add(new Army(500, Lane / 4f, folder));
            }
            foreach (Army a in armies) a.Do(() => a.Build(report));

            // Whole frames, army after army in each round: short rounds, so that the two sides of a ratio are
            // measured within about a second of each other.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var times = armies.Select(_ => new List<double>()).ToList();
            var bytes = new double[armies.Count];
            var allocating = new int[armies.Count];
            for (int r = 0; r < Rounds; r++)
                for (int i = 0; i < armies.Count; i++)
                {
                    Army a = armies[i];
                    a.Do(() =>
                    {
                        // Five frames to bring the army back into the caches, then thirty timed.
                        a.Host.Step(5);
                        long b0 = GC.GetAllocatedBytesForCurrentThread(), last = b0;
                        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        for (int f = 0; f < 30; f++)
                        {
                            a.Host.Step();
                            long now = GC.GetAllocatedBytesForCurrentThread();
                            if (now != last) allocating[i]++;
                            last = now;
                        }
                        double ns = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / 30;
                        bytes[i] += (last - b0) / 30.0 / Rounds;
                        // Thirty more frames with the time of each step noted (the noting costs a little).
                        a.Host.World.Profile = a.Profile;
                        a.Host.Step(30);
                        a.Host.World.Profile = null;
                        times[i].Add(ns);
                    });
                }
            for (int i = 0; i < armies.Count; i++)
            {
                report.Figure($"{armies[i].Label}: whole frame (animated models, agents, shots, physics)", BenchReport.Median(times[i]) / 1e6, "ms");
                report.Figure($"{armies[i].Label}: allocated per frame", bytes[i], "bytes");
                // A frame that allocates after the army settled is a new peak of the fight (more sparks at once than
                // ever, a pool or a list grown for good): rare, and each one once.
                report.Figure($"{armies[i].Label}: frames that allocated", allocating[i], $"of {30 * Rounds}");
            }
            for (int i = 0; i < armies.Count; i++)
                report.Figure($"{armies[i].Label}: whole frame per unit", BenchReport.Median(times[i]) / 1e3 / armies[i].Count, "us");
            // Where the time goes, step by step, over every profiled round frame (the steps the rounds share).
            if (armies.Count > 1)
            {
                var steps = armies.Select(a => a.Profile.PerFrame().ToDictionary(s => s.Step, s => s.Milliseconds)).ToList();
                Console.WriteLine("  steps of the frame, ms per frame: " + string.Join(" | ", armies.Select(a => a.Label)) + " (ratio to the first)");
                foreach (var (step, ms) in armies[0].Profile.PerFrame())
                {
                    if (steps.All(d => d.GetValueOrDefault(step) < 0.01)) continue;
                    Console.WriteLine($"    {step,-28}" + string.Join("", steps.Select(d => $" {d.GetValueOrDefault(step),8:0.000} ({d.GetValueOrDefault(step) / Math.Max(ms, 1e-9),4:0.00}x)")));
                }
            }
            for (int i = 1; i < armies.Count; i++)
            {
                var ratios = Enumerable.Range(0, Rounds).Select(r => times[i][r] / times[0][r]).Order().ToList();
                report.Figure($"{armies[i].Label} / {armies[0].Label}, median of {Rounds} rounds", BenchReport.Median(ratios), "x");
                report.Figure("  middle half of the rounds", ratios[Rounds / 4], $"x to {ratios[Rounds - 1 - Rounds / 4]:0.###} x");
            }

            foreach (Army a in armies)
                if (a.Length == Lane) a.Do(() => a.Parts(report));
        }
        finally
        {
            foreach (Army a in armies) a.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One army in its own world, which lives on a thread of its own: everything done to it is done there.</summary>
    internal sealed class Army : IDisposable
    {
        readonly Thread _thread;
        readonly System.Collections.Concurrent.BlockingCollection<(Action Work, TaskCompletionSource Done)> _work = new();

        public readonly int Count;
        public readonly float Length;
        public HeadlessHost Host = null!;
        public readonly List<UnitEntity> Units = new();
        public List<ObjectPool> Pooled = null!;
        public readonly FrameProfile Profile = new();

        readonly string _folder;

        public Army(int count, float length, string folder)
        {
            _folder = folder;
            Count = count;
            Length = length;
            _thread = new Thread(() =>
            {
                foreach (var (work, done) in _work.GetConsumingEnumerable())
                {
                    try
                    {
                        work();
                        done.SetResult();
                    }
                    catch (Exception e)
                    {
                        done.SetException(e);
                    }
                }
            })
            { IsBackground = true, Name = $"army {count} {length:0}" };
            _thread.Start();
        }

        public string Label => Length == Lane ? $"{Count:N0} units" : $"{Count:N0} units on a {Length:0}-long lane";

        public void Do(Action work)
        {
            var done = new TaskCompletionSource();
            _work.Add((work, done));
            done.Task.GetAwaiter().GetResult();
        }

        public void Dispose()
        {
            try
            {
                Do(() =>
                {
                    Host?.Quit();
                    FrameLoop.ResetWorld();
                });
            }
            finally
            {
                _work.CompleteAdding();
                _thread.Join();
            }
        }

        // A steady frame is one that allocates nothing: no pool makes a new object, no list or grid grows. Step on
        // until 600 frames in a row have been steady (a fight's peaks keep rising for a while: two-second sparks
        // overlap more now and then, and on a long lane the crowds keep reaching new ground).
        int Settle()
        {
            int frames = 0, quiet = 0;
            while (quiet < 600 && frames < 6_000)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                frames++;
                quiet = GC.GetAllocatedBytesForCurrentThread() == bytes ? quiet + 1 : 0;
            }
            return frames;
        }

        // Five windows of 60 frames, the median window's time and the bytes of all of them.
        (double Nanoseconds, double Bytes) Windows()
        {
            var times = new double[5];
            double bytes = 0;
            for (int w = 0; w < times.Length; w++)
            {
                var (ns, b) = BenchReport.Measure(() => Host.Step(), warmup: w == 0 ? 30 : 0, iterations: 60);
                times[w] = ns;
                bytes += b / times.Length;
            }
            Array.Sort(times);
            return (times[times.Length / 2], bytes);
        }

        /// <summary>Builds the army and steps it into the fight; with <paramref name="settle"/>, on until its frames allocate nothing.</summary>
        public void Build(BenchReport report, bool settle = true)
        {
            // Each army's world keeps its saves in the bench's folder and logs nothing.
            Host = new HeadlessHost(1f / 60f, options: new RunOptions { DataFolder = _folder, Headless = true });
            Debug.LogEnabled = false;
            // The recorder keeps destroyed voices for tests to read; the bench reads none, and filling a long history
            // (sources change clips now and then) would keep the army allocating for thousands of frames.
            Host.Audio.DestroyedVoiceCapacity = 64;
            GameScenes.Register();
            GameManager gm = GameManager.Instance!;
            // Soldiers that cannot die and show no bar: a steady crowd, the fighting itself unchanged.
            foreach (string id in new[] { "13011", "23020" })
            {
                UnitTemplate row = UnitTemplate.Own(id);
                row.HP = "2000000000";
                row.ShowHP = false;
                row.SearchRange = 12f;
            }
            BattleGround.Build(new Vector2(80f, Length + 20f), new Vector2(64f, Length + 4f));
            gm.ChangeGameState(GameState.Playing);
            Host.Step();

            var random = new Random(7);
            Prefab blue = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate["13011"].Asset)!;
            Prefab red = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate["23020"].Asset)!;
            Transform root = DynamicItemRoot.GetInstance()!.Transform;
            // The crowd arrives over two and a half seconds, as a battle's would: fighters placed on one frame keep their
            // shots in step for the whole fight, and the frame's work then rises and falls with their volleys.
            const int Arrival = 150;
            for (int i = 0; i < Count; i++)
            {
                if (i > 0 && i * Arrival / Count != (i - 1) * Arrival / Count) Host.Step();
                bool isBlue = i % 2 == 0;
                var at = new Vector3((float)(random.NextDouble() * 60.0 - 30.0), 0f, (float)((random.NextDouble() - 0.5) * Length));
                GameObject go = EasyObjectSystem.Pool!.Instantiate(isBlue ? blue : red, at, Quaternion.Identity)!;
                go.Transform.SetParent(root, true);
                UnitEntity u = go.GetComponent<UnitEntity>()!;
                u.InitUnit(isBlue ? "13011" : "23020", isBlue ? UnitCamp.Blue : UnitCamp.Red, 1);
                Units.Add(u);
            }
            // Into the fight: everyone has found, reached and started shooting at someone.
            Host.Step(300);
            int fighting = Units.Count(u => u.currentStateType is StateType.Attack or StateType.Chase or StateType.WaitSkill);
            report.Figure($"{Label}: chasing or attacking when measured", fighting, "units");
            Pooled = EasyObjectSystem.Pool!.usedObject!;
            if (!settle) return;
            report.Figure($"{Label}: frames in the fight until 600 in a row allocated nothing", 300 + Settle(), "frames");
            report.Figure($"{Label}: pooled objects", Pooled.Count, "objects");
            // What the frame has to do, so armies can be compared: fighters in their attack and the effects alive.
            double attacking = 0, effects = 0;
            for (int f = 0; f < 60; f++)
            {
                Host.Step();
                foreach (UnitEntity u in Units)
                    if (u.currentStateType == StateType.Attack) attacking += 1.0 / 60;
                foreach (ObjectPool p in Pooled)
                    if (p.GameObject.ActiveSelf && p.GetComponent<UnitEntity>() is null) effects += 1.0 / 60;
            }
            report.Figure($"{Label}: in their attack, per frame", attacking, "units");
            report.Figure($"{Label}: shots, sparks and flashes alive, per frame", effects, "objects");
        }

        /// <summary>The frame without the models' poses, the units' own share, and the search by index against the scan.</summary>
        public void Parts(BenchReport report)
        {
            // The models' poses are the art's: with them left still (the animation clock and its events run on) the frame is the units, their agents and their shots.
            foreach (UnitEntity u in Units) u.animator!.AnimatePose = false;
            Settle();
            var (logicNs, logicBytes) = Windows();
            report.Figure($"{Label}: frame with the models' poses held still", logicNs / 1e6, "ms");
            report.Figure($"{Label}: allocated per frame, poses held still", logicBytes, "bytes");
            foreach (UnitEntity u in Units) u.Enabled = false;
            var (restNs, _) = Windows();
            foreach (UnitEntity u in Units) u.Enabled = true;
            report.Figure($"{Label}: their own steps (states, searches, skills)", Math.Max(0.0, logicNs - restNs) / 1e6, "ms");

            // The search, index against scan, on the layout as it stands.
            GameManager gm = GameManager.Instance!;
            gm.ChangeGameState(GameState.Pause);
            Host.Step();
            foreach (UnitEntity u in Units) u.GetNearestTarget();
            Host.Step();
            int mismatches = 0;
            var answers = new GameObject?[Units.Count];
            for (int i = 0; i < Units.Count; i++)
            {
                answers[i] = Units[i].GetNearestTargetByScan();
                if (!ReferenceEquals(answers[i], Units[i].GetNearestTarget())) mismatches++;
            }
            if (mismatches > 0) throw new InvalidOperationException($"the index and the scan disagree on {mismatches} of {Units.Count} searches");
            var (scanNs, _) = BenchReport.Measure(() => { foreach (UnitEntity u in Units) u.GetNearestTargetByScan(); }, warmup: 3, iterations: 20);
            var (indexNs, indexBytes) = BenchReport.Measure(() => { TargetIndex.Invalidate(); foreach (UnitEntity u in Units) u.GetNearestTarget(); }, warmup: 3, iterations: 50);
            report.Figure($"{Label}: every unit searching by scan", scanNs / 1e6, "ms");
            report.Figure($"{Label}: every unit searching by index (with its rebuild)", indexNs / 1e6, "ms");
            report.Figure($"{Label}: index speed-up", scanNs / indexNs, "x");
            report.Figure($"{Label}: index allocated per frame of searches", indexBytes, "bytes");
            report.Figure($"{Label}: searches answered alike", Units.Count - mismatches, "of " + Units.Count);
        }
    }
}

