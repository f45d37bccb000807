using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Combat;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Bench;

/// <summary>
/// Shots in flight as a big battle makes them: pairs of stand-in units across a lane, each shooter firing one of the
/// shipped bullet rows (tracers, shells, beams, areas) at its target on its skill's cooldown, through the pool as
/// the attack does, with the end effects. Frame cost and bytes per steady frame, with the shots and pooled objects
/// out at the time.
/// </summary>
public sealed class CombatBench : IBench
{
    public string Name => "combat shots";

    /// <summary>Takes the hits without dying.</summary>
    sealed class Dummy : MonoBehaviour, IDamageAble
    {
        public long taken;
        public void GetDamage(DamagePack pack) => taken += pack.damage;
    }

    /// <summary>Fires its action at its target every <see cref="every"/> seconds, as the attack makes the shot.</summary>
    sealed class Shooter : MonoBehaviour
    {
        public ActiveSkillActionTemplate? action;
        public BulletTemplate? bullet;
        public GameObject? target;
        public Transform? muzzle;
        public float every = 1f, wait;

        protected override void Update()
        {
            wait -= Time.DeltaTime;
            if (wait > 0f) return;
            wait += every;
            Fire();
        }

        public static long fired;

        void Fire()
        {
            fired++;
            Transform m = muzzle!;
            if (action!.Muzzle.Length > 0)
                GameUtils.InstantiateTemplateCheckPool(CombatPaths.Effect(action.Muzzle), DynamicItemRoot.GetInstance()?.Transform, m.Position, m.Rotation);
            Shots.Make(action, bullet!, GameObject, m, target, action.TriggerTime == nameof(SkillActionTriggerTime.OnFrontTimeEnd));
        }
    }

    // A mix like a late battle's: mostly rifles and spit, some guns, shells, beams and flames.
    static readonly (string Action, UnitCamp Camp, int Weight)[] s_mix =
    [
        ("1301011", UnitCamp.Blue, 6), ("1302011", UnitCamp.Blue, 3), ("1303011", UnitCamp.Blue, 1), ("1306011", UnitCamp.Blue, 1),
        ("1304011", UnitCamp.Blue, 1), ("2302011", UnitCamp.Red, 6), ("2301011", UnitCamp.Red, 6), ("2305011", UnitCamp.Red, 1),
    ];

    public void Run(BenchReport report)
    {
        foreach (int pairs in new[] { 250, 1000 }) Measure(report, pairs);
    }

    static void Measure(BenchReport report, int pairs)
    {
        var host = new HeadlessHost(1f / 60f);
        Debug.LogEnabled = false;
        ConfigManager.Reset();
        CombatPrefabs.Register();
        EasyObjectManager.AddTo(new GameObject("Managers"));
        new GameObject("Gravity").AddComponent<GravityModifier>();
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        host.Step();

        var slots = s_mix.SelectMany(m => Enumerable.Repeat(m, m.Weight)).ToArray();
        int columns = (int)MathF.Ceiling(MathF.Sqrt(pairs) * 2f);
        for (int i = 0; i < pairs; i++)
        {
            (string actionKey, UnitCamp camp, _) = slots[i % slots.Length];
            ActiveSkillActionTemplate action = ActiveSkillActionTemplate.Tem(actionKey)!;
            BulletTemplate bullet = BulletTemplate.Tem(action.BulletId)!;
            float x = (i % columns) * 2.5f, z = i / columns * 14f;
            bool close = bullet.BulletType == nameof(BulletType.Empty);
            GameObject target = Unit("Target", new Vector3(x, 0f, z + (close ? 1.2f : 6f)), camp == UnitCamp.Blue ? UnitCamp.Red : UnitCamp.Blue);
            target.AddComponent<Dummy>();
            GameObject shooter = Unit("Shooter", new Vector3(x, 0f, z), camp);
            var muzzle = new GameObject("muzzle_0", shooter.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.5f);
            Shooter s = shooter.AddComponent<Shooter>();
            s.action = action;
            s.bullet = bullet;
            s.target = target;
            s.muzzle = muzzle.Transform;
            s.every = ActiveSkillTemplate.Tem(actionKey[..6])?.CD ?? 1f;
            s.wait = s.every * (i * 0.618f % 1f);
        }

        // Fill the pool to its steady size, then measure.
        for (int i = 0; i < 600; i++) host.Step();
        long fired0 = Shooter.fired;
        var (ns, bytes) = BenchReport.Measure(() => host.Step(), warmup: 120, iterations: 600);
        double perSecond = (Shooter.fired - fired0) / (720 / 60.0);
        int pooled = EasyObjectSystem.Pool!.usedObject!.Count;
        int out_ = EasyObjectSystem.Pool.usedObject.Count(p => p.Active);
        report.Figure($"{pairs} shooters: frame", ns / 1e6, "ms");
        report.Figure($"{pairs} shooters: allocated per frame", bytes, "bytes");
        report.Figure($"{pairs} shooters: pooled objects (out now)", pooled, $"({out_})");
        report.Figure($"{pairs} shooters: shots", perSecond, "per second");
        FrameLoop.ResetWorld();
    }

    static GameObject Unit(string name, Vector3 at, UnitCamp camp)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        CapsuleCollider c = go.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, 1f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<UnitIdentity>().camp = camp;
        return go;
    }
}
