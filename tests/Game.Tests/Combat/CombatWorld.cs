using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Tests.App;
using Hivefront.Game.Tests.Util;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Combat;

/// <summary>Takes hits and writes them down: a stand-in target with a camp.</summary>
public sealed class HitRecorder : MonoBehaviour, IDamageAble
{
    public readonly List<int> hits = new();
    public void GetDamage(DamagePack pack) => hits.Add(pack.damage);
}

/// <summary>
/// A headless world at 60 frames a second with the pool started, the battle gravity, a dynamic item root and an
/// end effect "test_end" whose hand-outs can be counted.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    public const string EndEffect = "test_end";
    public const string BulletTag = "BlueBullet";

    readonly ManagerWorld _manager = new(1f / 60f);
    public readonly TestResources Resources = new();
    public readonly Prefab EndTemplate;

    public CombatWorld()
    {
        _ = _manager.Manager;
        EasyObjectManager.AddTo(new GameObject("Managers"));
        new GameObject("Gravity").AddComponent<GravityModifier>();
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        EndTemplate = Resources.Add(DamageObj.EffectsPath + EndEffect, new Prefab(EndEffect, go => go.AddComponent<ObjectPool>().LifeTime = 2f));
        World.Host.Step();
    }

    public GameWorld World => _manager.World;
    public HeadlessHost Host => World.Host;

    /// <summary>The end effects handed out and not yet back.</summary>
    public List<GameObject> EndEffectsOut()
        => EasyObjectSystem.Pool!.usedObject!.Where(p => p.Active && p.SourceAsset == EndTemplate).Select(p => p.GameObject).ToList();

    /// <summary>
    /// A unit's object of <paramref name="camp"/> whose base attack is <paramref name="attack"/>: a standing unit of a
    /// test row with no skills (the row joins this world's own copy of the unit table).
    /// </summary>
    public static GameObject Owner(int attack, UnitCamp camp, Vector3 at = default)
    {
        string key = "test_owner_" + attack.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UnitTemplate.Put(new UnitTemplate { key = key, Type = (int)UnitType.Tower, HP = "100", Attack = attack.ToString(System.Globalization.CultureInfo.InvariantCulture), SearchRange = 1f, MoveType = (int)UnitMoveType.Ground });
        var go = new GameObject("Owner");
        go.Transform.Position = at;
        go.AddComponent<UnitIdentity>();
        UnitEntity unit = go.AddComponent<UnitEntity>();
        unit.InitUnit(key, camp, 1);
        return go;
    }

    /// <summary>A target of <paramref name="camp"/> with a unit-sized sphere at <paramref name="at"/>.</summary>
    public static HitRecorder Target(UnitCamp camp, Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject("Target " + camp);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        go.AddComponent<UnitIdentity>().camp = camp;
        return go.AddComponent<HitRecorder>();
    }

    /// <summary>A pooled damage template of kind <typeparamref name="T"/>: a trigger sphere on a kinematic body.</summary>
    public Prefab Template<T>(string name, float radius = 0.3f, Action<T>? configure = null) where T : DamageObj, new()
        => Resources.Add(DamageObj.DamagePath + name, new Prefab(name, go =>
        {
            go.Tag = BulletTag;
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.GetComponent<SphereCollider>()!.Radius = radius;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<ObjectPool>();
            T d = go.AddComponent<T>();
            configure?.Invoke(d);
        }));

    public static BulletTemplate Bullet(float life = 0f, string over = EndEffect) => new() { key = "b", LifeTime = life, BulletOverEffect = over };

    public static ActiveSkillActionTemplate Action(string ratio = "", string interval = "") => new() { key = "a", ActionArgs1 = ratio, ActionArgs2 = interval };

    /// <summary>Hands out <paramref name="template"/> at <paramref name="at"/> and starts it as the attack does.</summary>
    public static T Spawn<T>(Prefab template, Vector3 at, GameObject? owner, BulletTemplate bullet, ActiveSkillActionTemplate action, Quaternion? rotation = null) where T : DamageObj, new()
    {
        GameObject go = EasyObjectSystem.Pool!.Instantiate(template, at, rotation ?? Quaternion.Identity)!;
        T d = go.GetComponent<T>()!;
        d.InitObj(action, bullet, owner);
        return d;
    }

    public void Dispose()
    {
        Resources.Dispose();
        _manager.Dispose();
    }
}
