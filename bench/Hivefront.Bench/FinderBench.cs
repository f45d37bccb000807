/*
 * Compares two ways of finding 2,000 tagged objects among 4,000: the shared finder, and a scene
 * query made by each searcher. It times a single finder call and a single refresh first, then
 * whole frames with 200 searchers. Those same searchers are switched from one route to the other
 * between the last two measurements, so the scene stays the same.
 */
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Bench;

/// <summary>Target searches through the per-frame finder against asking the scene for the tag every time.</summary>
public sealed class FinderBench : IBench
{
    public string Name => "tag finder";

    sealed class Searcher : MonoBehaviour
    {
        public bool Direct;
        public int Seen;
        /// <summary>
        /// Each searcher reuses its own list from frame to frame. The query has to replace the
        /// contents: if it appended, Seen would pass 2,000 and the check at the end of Run would
        /// throw.
        /// </summary>
        readonly List<GameObject> _found = new();

        protected override void Update()
        {
            if (Direct)
            {
                GameObject.FindGameObjectsWithTag("RedTeam", _found);
                Seen = _found.Count;
            }
            else Seen = EasyObjectSystem.Finder!.FindTargetTag("RedTeam").Targets.Length;
        }
    }

    public void Run(BenchReport report)
    {
        const int tagged = 2_000, searchers = 200;
        var host = new HeadlessHost();
        EasyObjectManager.AddTo(new GameObject("Managers"));
        var root = new GameObject("DynamicItemRoot");
        for (int i = 0; i < tagged; i++) new GameObject("Red" + i, root.Transform) { Tag = "RedTeam" };
        for (int i = 0; i < tagged; i++) new GameObject("Blue" + i, root.Transform) { Tag = "BlueTeam" };
        host.Step();
        FinderPool finder = EasyObjectSystem.Finder!;
        // An untimed first call, so that building the list does not count towards the cached
        // figure.
        finder.FindTargetTag("RedTeam");

        var (askNs, askBytes) = BenchReport.Measure(() => finder.FindTargetTag("RedTeam"), warmup: 10_000, iterations: 1_000_000);
        report.Figure("FindTargetTag (cached list, 2,000 tagged)", askNs, "ns");
        report.Figure("FindTargetTag: allocated per call", askBytes, "bytes");

        TargetCollector red = finder.FindTargetTag("RedTeam");
        // Calling SetTarget on the collector itself times the refresh on every iteration, without
        // going through FindTargetTag.
        var (refreshNs, refreshBytes) = BenchReport.Measure(() => red.SetTarget("RedTeam"), warmup: 200, iterations: 3_000);
        report.Figure("refresh of one tag (4,000 objects in the scene)", refreshNs / 1e3, "us");
        report.Figure("refresh: allocated", refreshBytes, "bytes");

        var units = new List<Searcher>();
        for (int i = 0; i < searchers; i++) units.Add(new GameObject("Unit" + i).AddComponent<Searcher>());
        host.Step();
        var (finderFrameNs, finderFrameBytes) = BenchReport.Measure(() => host.Step(), warmup: 100, iterations: 1_000);
        report.Figure("frame, 200 units searching through the finder", finderFrameNs / 1e3, "us");
        report.Figure("  allocated per frame", finderFrameBytes, "bytes");

        // From the next step on, every searcher fills its own list, 200 × 2,000 = 400,000 entries
        // a frame, hence the fewer iterations.
        foreach (Searcher s in units) s.Direct = true;
        var (directFrameNs, _) = BenchReport.Measure(() => host.Step(), warmup: 20, iterations: 100);
        report.Figure("frame, 200 units asking the scene themselves", directFrameNs / 1e3, "us");
        // Seen is overwritten on each update, so the count checked here comes from the last direct
        // query.
        if (units[0].Seen != tagged) throw new InvalidOperationException($"searchers saw {units[0].Seen} targets, not {tagged}");
    }
}
