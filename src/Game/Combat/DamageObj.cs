using System.Collections.Concurrent;
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.Combat;

/// <summary>
/// Every hit in the battle: a pooled object with a trigger volume that damages the enemies entering it. It hits
/// once and ends, passes through (<see cref="isPenetrate"/>), or damages everything inside it every
/// <see cref="damageMakeInterval"/> seconds; it ends after its life time with the bullet row's end effect.
/// <para>
/// Damage is the owner's base attack, taken when the owner is set, times <see cref="damageRatio"/>, rounded half to
/// even. Objects with the damage object's own scene tag (its side's bullets and shields) and, while the owner
/// lives, units of the owner's camp are let through. An object touching with several colliders counts once.
/// </para>
/// </summary>
public class DamageObj : MonoBehaviour
{
    public const string DamagePath = "Entities/Prefabs/Damage/";
    public const string EffectsPath = "Entities/Prefabs/Effects/";
    /// <summary>Seconds a start or end effect stays out.</summary>
    public const float EffectLife = 2f;
    /// <summary>The physics layer of damage objects: they pass through one another.</summary>
    public const int DamageLayer = 8;
    /// <summary>The layer of the level's floor and deployment area, which shots pass through (they aim at a unit's feet).</summary>
    public const int GroundLayer = 9;

    public float damageRatio = 1f;
    public float damageMakeInterval;
    public float lifeTime;
    public GameObject? aimTarget;
    public string lifeStartEffId = "";
    public bool lifeEndEffOnGround;
    public bool isPenetrate;
    public Rigidbody? m_rigidbody;
    public ObjectPool? m_objectPool;
    public BulletTemplate? m_bulletTem;
    ShotKit? _shot;

    GameObject? owner;
    UnitIdentity? _ownerIdentity;
    bool _updateDamage;
    float _makeDamageTimer;
    // Room for a few at once from the start: a pooled shot's lists growing in the middle of a fight allocate.
    readonly List<GameObject> _list_target = new(4);
    readonly List<GameObject> _list_remove = new(4);
    bool _lifeOver;
    float _ownerBaseAtk;

    // The pending end after the life time: counted down in the frame step, so a shot allocates nothing.
    bool _lifeTimerOn;
    float _lifeLeft;
    // Colliders of each listed object inside the volume: a unit touching two parts of a cone is one target.
    readonly Dictionary<GameObject, int> _contacts = new(4);
    readonly DamagePack _pack = new(0);
    bool _launchPending;

    /// <summary>The attacking unit's object. Setting an existing one takes its base attack.</summary>
    public GameObject? Owner
    {
        get => owner;
        set
        {
            owner = value;
            if (value is null || !Exists(value)) return;
            _ownerIdentity = value.GetComponent<UnitIdentity>();
            UnitEntity? unit = value.GetComponent<UnitEntity>();
            if (unit is not null) _ownerBaseAtk = unit.GetBaseAtk();
        }
    }

    /// <summary>Objects currently counted as inside the volume, in the order they came in.</summary>
    public IReadOnlyList<GameObject> Targets => _list_target;

    /// <summary>The object has ended for this hand-out.</summary>
    public bool IsLifeOver => _lifeOver;

    /// <summary>Raised at the end of each <see cref="InitObj"/>: the template's looks start from here (a beam from the owner's muzzle).</summary>
    public event Action<DamageObj>? onInit;

    protected override void Awake()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        m_objectPool = GetComponent<ObjectPool>();
        // Shots of both sides cross without meeting and fly on through the floor; the rules belong to the world,
        // which starts without them.
        GameObject.Layer = DamageLayer;
        foreach (Collider c in GetComponentsInChildren<Collider>(true)) c.GameObject.Layer = DamageLayer;
        Physics.IgnoreLayerCollision(DamageLayer, DamageLayer);
        Physics.IgnoreLayerCollision(DamageLayer, GroundLayer);
    }

    /// <summary>Prepares a freshly handed-out object for the action <paramref name="actTem"/> of <paramref name="owner"/>.</summary>
    public void InitObj(ActiveSkillActionTemplate actTem, BulletTemplate bulletTem, GameObject? owner)
    {
        m_bulletTem = bulletTem;
        _shot = ShotKit.Of(bulletTem);
        Owner = owner;
        damageRatio = actTem.ActionArgs1.Length == 0 ? 1f : CellParse.Float(actTem.ActionArgs1);
        damageMakeInterval = actTem.ActionArgs2.Length == 0 ? 0f : CellParse.Float(actTem.ActionArgs2);
        lifeTime = bulletTem.LifeTime;
        _lifeOver = false;
        _lifeTimerOn = lifeTime > 0f;
        _lifeLeft = lifeTime;
        _makeDamageTimer = 0f;
        _updateDamage = damageMakeInterval > 0f;
        _list_target.Clear();
        _list_remove.Clear();
        _contacts.Clear();
        _launchPending = true;
        if (lifeStartEffId.Length > 0)
            GameUtils.InstantiateTemplateCheckPool(CombatPaths.Effect(lifeStartEffId), DynamicItemRoot.GetInstance()?.Transform, Transform.Position, Transform.Rotation, EffectLife);
        onInit?.Invoke(this);
    }

    /// <summary>The damage of one application: base attack × ratio, halves to the even neighbour.</summary>
    public int CaculateDamage() => (int)MathF.Round(_ownerBaseAtk * damageRatio, MidpointRounding.ToEven);

    /// <summary>Runs on the first frame after each hand-out, once the attack has set the aim: moving kinds launch here.</summary>
    protected virtual void OnLaunch() { }

    protected override void Update()
    {
        if (_launchPending)
        {
            _launchPending = false;
            OnLaunch();
        }
        for (int i = 0; i < _list_remove.Count; i++) _list_target.Remove(_list_remove[i]);
        _list_remove.Clear();
        if (_updateDamage)
        {
            _makeDamageTimer += Time.DeltaTime;
            if (_makeDamageTimer >= damageMakeInterval)
            {
                _makeDamageTimer = 0f;
                MakeOnceDamage();
            }
        }
        if (_lifeTimerOn)
        {
            _lifeLeft -= Time.DeltaTime;
            if (_lifeLeft <= 0f) LifeOver();
        }
    }

    /// <summary>Damages everything listed that can take damage, then sounds the bullet's impact. True when anything took damage.</summary>
    protected bool MakeOnceDamage()
    {
        _pack.damage = CaculateDamage();
        bool any = false;
        for (int i = 0; i < _list_target.Count; i++)
        {
            GameObject go = _list_target[i];
            if (!Exists(go)) continue;
            IDamageAble? target = go.GetComponent<IDamageAble>();
            if (target is null) continue;
            target.GetDamage(_pack);
            any = true;
        }
        string sfx = m_bulletTem?.BulletBoomSFX ?? "";
        if (sfx.Length > 0) SampleSound2D.PlayEffectAt(sfx, Transform.Position);
        return any;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        if (go.Tag == GameObject.Tag) return;
        UnitIdentity? identity = go.GetComponent<UnitIdentity>();
        if (identity is not null && owner is not null && Exists(owner) && _ownerIdentity is not null && identity.camp == _ownerIdentity.camp) return;
        if (_contacts.TryGetValue(go, out int n) && n > 0)
        {
            _contacts[go] = n + 1;
            return;
        }
        _contacts[go] = 1;
        _list_target.Add(go);
        MakeOnceDamage();
        if (!_updateDamage && !isPenetrate) LifeOver();
    }

    protected override void OnTriggerExit(Collider other)
    {
        GameObject go = other.GameObject;
        if (!_contacts.TryGetValue(go, out int n)) return;
        if (n > 1)
        {
            _contacts[go] = n - 1;
            return;
        }
        _contacts.Remove(go);
        if (_list_target.Contains(go)) _list_remove.Add(go);
    }

    /// <summary>Ends the object once per hand-out: the end effect, then back to the pool (or destroyed without one).</summary>
    public void LifeOver()
    {
        if (_lifeOver) return;
        _lifeOver = true;
        _list_target.Clear();
        _list_remove.Clear();
        _contacts.Clear();
        _lifeTimerOn = false;
        _launchPending = false;
        if (_shot?.OverEffect is { } over)
        {
            Vector3 at = Transform.Position;
            if (lifeEndEffOnGround) at.Y = 0f;
            over.Spawn(DynamicItemRoot.GetInstance()?.Transform, at, Quaternion.Identity, EffectLife);
        }
        OnLifeOver();
        if (m_objectPool is not null) m_objectPool.Destroying();
        else Destroy(GameObject);
    }

    /// <summary>What a kind does as it ends, before it goes back (a bullet stops moving).</summary>
    protected virtual void OnLifeOver() { }
}

/// <summary>Resource paths of combat templates by name, made once per name so a shot allocates none (shared by battles on several threads).</summary>
public static class CombatPaths
{
    static readonly ConcurrentDictionary<string, string> s_effects = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, string> s_damage = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, string> s_shields = new(StringComparer.Ordinal);

    public const string ShieldPath = "Entities/Prefabs/Shield/";

    public static string Effect(string name) => Path(s_effects, DamageObj.EffectsPath, name);
    public static string Damage(string name) => Path(s_damage, DamageObj.DamagePath, name);
    public static string Shield(string name) => Path(s_shields, ShieldPath, name);

    static string Path(ConcurrentDictionary<string, string> cache, string root, string name)
    {
        if (!cache.TryGetValue(name, out string? path)) path = cache.GetOrAdd(name, root + name);
        return path;
    }
}
