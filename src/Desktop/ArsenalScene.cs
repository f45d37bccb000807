using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Content.Combat;
using Hivefront.Game.Content.Units;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the combat look (`--scene Arsenal`). In front: a firing line of stand-in shooters, each
/// firing its bullet row at a target across the lane again and again — tracers, darts and spines, arcing shells,
/// beams, a flame cone and a lobbed pool; a medic's dome and a brood wall stand between them, and buff auras.
/// Behind: every other combat effect on a grid, fired again as soon as it ends. The first volley starts part-way
/// along its paths, so a picture taken in the first frames shows every shot in flight.
/// </summary>
public static class ArsenalScene
{
    public const string Name = "Arsenal";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        ConfigManager.Initialize();
        UnitPrefabs.Register();
        CombatPrefabs.Register();
        EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
        new GameObject("GravityModifier").AddComponent<GravityModifier>();
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        BattleStage.BuildCameraAndLight(new Vector3(0f, 11f, -16f), new Vector3(0f, 0f, 4f));
        BattleStage.BuildGround(40f, 44f);
        new GameObject("Range").AddComponent<FiringRange>();
        new GameObject("Gallery").AddComponent<EffectGallery>();
    }

    static readonly Color Blue = Color.FromBytes(52, 110, 220);
    static readonly Color Crimson = Color.FromBytes(190, 28, 40);

    /// <summary>A unit of the game's own template for <paramref name="asset"/>, standing at <paramref name="at"/> without a battle to run.</summary>
    static UnitEntity StandIn(string asset, Vector3 at, UnitCamp camp, float facing = 0f)
    {
        Prefab template = Resources.Load<Prefab>(UnitPrefabs.Folder + asset) ?? throw new InvalidOperationException("no unit template " + asset);
        GameObject go = EngineObject.Instantiate(template, at, Transform.Euler(0f, facing, 0f));
        if (go.GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = false;
        UnitEntity unit = go.GetComponent<UnitEntity>()!;
        unit.unitIdentity!.camp = camp;
        return unit;
    }

    /// <summary>Shooters fire their action's bullet at their targets every few seconds.</summary>
    sealed class FiringRange : MonoBehaviour
    {
        sealed record Lane(UnitEntity Shooter, GameObject Target, string Action);

        readonly List<Lane> _lanes = new();
        float _next;
        bool _first = true;

        protected override void Start()
        {
            // Blue shooters on the left fire down the lane at red targets, red ones on the right fire back.
            (string Action, UnitCamp Camp, string Shooter)[] row =
            [
                ("1301011", UnitCamp.Blue, "Human_Rifleman"), ("1302011", UnitCamp.Blue, "Human_HeavyGunner"), ("1303021", UnitCamp.Blue, "Human_Sniper"),
                ("1301021", UnitCamp.Blue, "Human_Rifleman"), ("1202011", UnitCamp.Blue, "Human_MortarTower"), ("1303011", UnitCamp.Blue, "Human_Sniper"),
                ("1203011", UnitCamp.Blue, "Human_ArcPylon"), ("1304011", UnitCamp.Blue, "Human_Flamethrower"), ("1304021", UnitCamp.Blue, "Human_Flamethrower"),
                ("2302011", UnitCamp.Red, "Insect_Spitter"), ("2101011", UnitCamp.Red, "Insect_Beetle"), ("2305011", UnitCamp.Red, "Insect_Bomber"),
                ("2307011", UnitCamp.Red, "Insect_Lancer"),
            ];
            for (int i = 0; i < row.Length; i++)
            {
                float x = -10.8f + i * 1.8f;
                bool blue = row[i].Camp == UnitCamp.Blue;
                bool close = row[i].Action == "1304011";
                float from = blue ? -4f : 9f, to = close ? (blue ? -1.2f : 6.2f) : (blue ? 8f : -3f);
                UnitEntity shooter = StandIn(row[i].Shooter, new Vector3(x, 0f, from), row[i].Camp, blue ? 0f : 180f);
                UnitEntity target = StandIn(blue ? (i % 2 == 0 ? "Insect_Swarmling" : "Insect_Beetle") : "Human_Rifleman", new Vector3(x, 0f, to), blue ? UnitCamp.Red : UnitCamp.Blue, blue ? 180f : 0f);
                _lanes.Add(new Lane(shooter, target.GameObject, row[i].Action));
            }

            // A medic's dome on the left, a brood wall on the right, and buff auras at their casters' feet.
            UnitEntity medic = StandIn("Human_Medic", new Vector3(-13.5f, 0f, 2f), UnitCamp.Blue);
            Raise(ShieldPrefabs.Barrier, medic);
            UnitEntity brood = StandIn("Insect_BroodMother", new Vector3(13.5f, 0f, 5f), UnitCamp.Red, 180f);
            Raise(ShieldPrefabs.Chitin, brood);
            Aura("7001", StandIn("Human_HeavyGunner", new Vector3(-13.5f, 0f, -2f), UnitCamp.Blue));
            Aura("7102", StandIn("Insect_Beetle", new Vector3(13.5f, 0f, 0.5f), UnitCamp.Red, 180f));
        }

        static void Raise(string shield, UnitEntity caster)
        {
            Transform t = caster.Transform;
            GameObject? go = GameUtils.InstantiateTemplateCheckPool(CombatPaths.Shield(shield), DynamicItemRoot.GetInstance()?.Transform, t.Position, t.Rotation);
            go?.GetComponent<ShieldObj>()?.InitShield(float.PositiveInfinity, caster);
        }

        static void Aura(string buffId, UnitEntity carrier)
            => BuffBase.AddTo(carrier.GameObject, BuffAction.AttackRate)?.InitBuff(buffId, carrier);

        protected override void Update()
        {
            _next -= Time.DeltaTime;
            if (_next > 0f) return;
            _next = 2.2f;
            foreach (Lane lane in _lanes) Fire(lane, _first ? 0.45f : 0f);
            _first = false;
        }

        /// <summary>One shot of the lane's action, made as the attack makes it, started <paramref name="along"/> of the way.</summary>
        static void Fire(Lane lane, float along)
        {
            ActiveSkillActionTemplate? action = ActiveSkillActionTemplate.Tem(lane.Action);
            BulletTemplate? bullet = action is null ? null : BulletTemplate.Tem(action.BulletId);
            if (action is null || bullet is null) return;
            Transform muzzle = lane.Shooter.bulletOut[0];
            Transform? root = DynamicItemRoot.GetInstance()?.Transform;
            if (action.Muzzle.Length > 0) GameUtils.InstantiateTemplateCheckPool(CombatPaths.Effect(action.Muzzle), root, muzzle.Position, muzzle.Rotation);
            bool atTarget = action.Trigger == SkillActionTriggerTime.OnFrontTimeEnd;
            DamageObj? d = Shots.Make(action, bullet, lane.Shooter.GameObject, muzzle, lane.Target, atTarget);
            if (d is null || along <= 0f) return;
            // Part-way along: the straight shot further down its line, the shell at that point of its arc with the
            // rest of the climb as its own apex height. Both launch from there on their first frame.
            Vector3 aim = lane.Target.Transform.Position;
            if (d is LineBullet) d.Transform.Position = Vector3.Lerp(muzzle.Position, aim, along);
            else if (d is ParabolaBullet shell)
            {
                LaunchData full = LaunchData.Calculate(aim - muzzle.Position, shell.h, GravityModifier.BattleGravity.Y);
                float t = full.timeToTarget * along;
                Vector3 at = muzzle.Position + full.initialVelocity * t + new Vector3(0f, 0.5f * GravityModifier.BattleGravity.Y * t * t, 0f);
                shell.h = MathF.Max(0.01f, muzzle.Position.Y + shell.h - at.Y);
                shell.Transform.Position = at;
            }
        }
    }

    /// <summary>Lays the effects out in rows behind the range and fires each one again when its life is over.</summary>
    sealed class EffectGallery : MonoBehaviour
    {
        readonly List<(string Name, float Life, Vector3 At)> _cells = new();
        readonly List<float> _next = new();

        protected override void Start()
        {
            const int perRow = 12;
            IReadOnlyList<(string Name, float Life, Action<Transform> Build)> all = EffectPrefabs.All;
            for (int i = 0; i < all.Count; i++)
            {
                int row = i / perRow, col = i % perRow;
                var at = new Vector3(-14.3f + col * 2.6f, 0f, 13f + row * 3f);
                if (all[i].Name.StartsWith("muzzle", StringComparison.Ordinal) || all[i].Name.StartsWith("charge", StringComparison.Ordinal))
                    at.Y = 1.2f;
                _cells.Add((all[i].Name, all[i].Life, at));
                _next.Add(0f);
            }
        }

        protected override void Update()
        {
            for (int i = 0; i < _cells.Count; i++)
            {
                _next[i] -= Time.DeltaTime;
                if (_next[i] > 0f) continue;
                (string name, float life, Vector3 at) = _cells[i];
                // Auras stand for good; the rest fire again a moment after they end.
                _next[i] = life <= 0f ? float.PositiveInfinity : life + 0.4f;
                GameUtils.InstantiateTemplateCheckPool(CombatPaths.Effect(name), DynamicItemRoot.GetInstance()?.Transform, at, Transform.Euler(0f, -30f, 0f));
            }
        }
    }
}
