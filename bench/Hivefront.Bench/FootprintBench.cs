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
/// What one fighter costs the world it stands in, for each fighter model in the unit table: game objects and
/// components (its own and its bar's), and the bytes that stay on the heap while it lives, with its bar and without.
/// A crowd of one kind stands on an empty ground (no enemy in sight, so nothing fires); the first fighter of the kind
/// is made before the count starts, so the models, meshes and pools they share are not charged to the crowd.
/// </summary>
public sealed class FootprintBench : IBench
{
    public string Name => "footprint";

    const int Crowd = 200;

    public void Run(BenchReport report)
    {
        _folder = Path.Combine(Path.GetTempPath(), "hivefront-bench-footprint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        try
        {
            // One row per model: the stars of a fighter share its model and differ only in their numbers.
            List<UnitTemplate> kinds = Fighters();
            Console.WriteLine($"  {"fighter",-26} {"objects",8} {"of them bar",12} {"components",11} {"of them bar",12} {"bytes",8} {"no bar",8} {"bar share",10}");
            var all = new List<(Footprint With, Footprint Without)>();
            foreach (UnitTemplate kind in kinds)
            {
                Footprint with = Measure(kind.key, bar: true);
                Footprint without = Measure(kind.key, bar: false);
                all.Add((with, without));
                Console.WriteLine($"  {Label(kind),-26} {with.Objects,8:0.#} {with.BarObjects,12:0.#} {with.Components,11:0.#} {with.BarComponents,12:0.#} " +
                    $"{with.Bytes,8:0} {without.Bytes,8:0} {1 - without.Bytes / with.Bytes,10:P0}");
            }
            report.Figure("fighter models measured", kinds.Count, "kinds");
            report.Figure("game objects per fighter, mean", all.Average(f => f.With.Objects), "objects");
            report.Figure("  fewest to most", all.Min(f => f.With.Objects), $"to {all.Max(f => f.With.Objects):0.#}");
            report.Figure("  of them its bar, mean", all.Average(f => f.With.BarObjects), "objects");
            report.Figure("components per fighter, mean", all.Average(f => f.With.Components), "components");
            report.Figure("  fewest to most", all.Min(f => f.With.Components), $"to {all.Max(f => f.With.Components):0.#}");
            report.Figure("  of them its bar, mean", all.Average(f => f.With.BarComponents), "components");
            report.Figure("retained per fighter, mean", all.Average(f => f.With.Bytes), "bytes");
            report.Figure("  fewest to most", all.Min(f => f.With.Bytes), $"to {all.Max(f => f.With.Bytes):0}");
            report.Figure("retained per fighter without its bar, mean", all.Average(f => f.Without.Bytes), "bytes");
            // Which components a fighter is made of, for the first model: where a lighter fighter has to come from.
            Footprint first = all[0].With;
            Console.WriteLine($"  components of one {Label(kinds[0])} (with its bar), by type:");
            foreach (var (type, count) in first.ByType.OrderByDescending(t => t.Value).ThenBy(t => t.Key, StringComparer.Ordinal))
                Console.WriteLine($"    {type,-28} {count,6:0.#}");
        }
        finally
        {
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    string _folder = "";

    HeadlessHost NewWorld()
    {
        var host = new HeadlessHost(1f / 60f, options: new RunOptions { DataFolder = _folder, Headless = true });
        Debug.LogEnabled = false;
        GameScenes.Register();
        return host;
    }

    static string Label(UnitTemplate row) => row.key + " " + row.Asset;

    List<UnitTemplate> Fighters()
    {
        HeadlessHost host = NewWorld();
        try
        {
            return GameManager.Instance!.dict_unitTemplate.Values
                .Where(r => r.Type == (int)UnitType.Fighter)
                .DistinctBy(r => r.Asset)
                .ToList();
        }
        finally
        {
            host.Quit();
            FrameLoop.ResetWorld();
        }
    }

    sealed record Footprint(double Objects, double BarObjects, double Components, double BarComponents, double Bytes, Dictionary<string, double> ByType);

    /// <summary>A crowd of <see cref="Crowd"/> fighters of row <paramref name="id"/> in a fresh world: what each adds.</summary>
    Footprint Measure(string id, bool bar)
    {
        HeadlessHost host = NewWorld();
        try
        {
            host.Audio.DestroyedVoiceCapacity = 16;
            GameManager gm = GameManager.Instance!;
            if (!bar) UnitTemplate.Own(id).ShowHP = false;
            BattleGround.Build(new Vector2(80f, 60f), new Vector2(70f, 50f));
            gm.ChangeGameState(GameState.Playing);
            host.Step();
            // The side is the key's first digit: 1 the player's, 2 the hive's.
            UnitCamp camp = id.StartsWith('2') ? UnitCamp.Red : UnitCamp.Blue;
            Prefab prefab = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate[id].Asset)!;
            Transform root = DynamicItemRoot.GetInstance()!.Transform;
            UnitEntity Spawn(Vector3 at)
            {
                GameObject go = EasyObjectSystem.Pool!.Instantiate(prefab, at, Quaternion.Identity)!;
                go.Transform.SetParent(root, true);
                UnitEntity u = go.GetComponent<UnitEntity>()!;
                u.InitUnit(id, camp, 1);
                return u;
            }
            Spawn(new Vector3(0f, 0f, -25f));
            host.Step(30);
            int objects0 = EngineObject.FindObjectsOfType<Transform>(true).Count;
            int components0 = EngineObject.FindObjectsOfType<Component>(true).Count;
            long bytes0 = GC.GetTotalMemory(forceFullCollection: true);
            var crowd = new List<UnitEntity>(Crowd);
            for (int i = 0; i < Crowd; i++) crowd.Add(Spawn(new Vector3(-30f + 3f * (i % 20), 0f, -20f + 4f * (i / 20))));
            // Long enough for every fighter to start, find no one and settle into its idle.
            host.Step(30);
            long bytes1 = GC.GetTotalMemory(forceFullCollection: true);
            int objects1 = EngineObject.FindObjectsOfType<Transform>(true).Count;
            List<Component> components = EngineObject.FindObjectsOfType<Component>(true);
            GC.KeepAlive(crowd);

            // The bar hangs under the canvas, away from the fighter's own objects.
            int barObjects = 0, barComponents = 0;
            var byType = new Dictionary<string, double>();
            foreach (UnitEntity u in crowd)
            {
                foreach (Component c in u.GameObject.GetComponentsInChildren<Component>(true)) Count(c);
                if (u.hpSystem?._HpBar is { } hpBar && EngineObject.Exists(hpBar))
                {
                    Component[] parts = hpBar.GameObject.GetComponentsInChildren<Component>(true);
                    barComponents += parts.Length;
                    foreach (Component c in parts)
                    {
                        Count(c);
                        if (c is Transform) barObjects++;
                    }
                }
            }
            void Count(Component c) => byType[c.GetType().Name] = byType.GetValueOrDefault(c.GetType().Name) + 1.0 / Crowd;
            return new Footprint((objects1 - objects0) / (double)Crowd, barObjects / (double)Crowd,
                (components.Count - components0) / (double)Crowd, barComponents / (double)Crowd,
                (bytes1 - bytes0) / (double)Crowd, byType);
        }
        finally
        {
            host.Quit();
            FrameLoop.ResetWorld();
        }
    }
}
