using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Tweening;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Units;

/// <summary>
/// Every combatant on the map: a base, a tower or a fighter. Taken from the pool and started with
/// <see cref="InitUnit"/>, it then runs by itself: its state each frame, its skills' cooldowns, target search,
/// damage intake and the two-step death that announces <see cref="onDead"/>.
/// </summary>
public class UnitEntity : MonoBehaviour, IDamageAble
{
    public const string BlueTeamTag = "BlueTeam";
    public const string RedTeamTag = "RedTeam";
    public const string HudPointName = "HUDPoint";
    public const string EffectsPath = "Entities/Prefabs/Effects/";

    /// <summary>Seconds between a fighter's death announcement and its return to the pool.</summary>
    public const float FighterRemoveDelay = 2.5f;

    /// <summary>Optional part that turns to aim instead of the whole unit.</summary>
    public Transform? weaponTrans;
    /// <summary>Muzzle points, counted by a bullet row's gun-position indexes.</summary>
    public Transform[] bulletOut = Array.Empty<Transform>();
    /// <summary>For a unit placed in a scene by hand: its unit key and camp.</summary>
    public string configId = "";
    public UnitCamp configCamp = UnitCamp.Blue;

    public UnitTemplate? unitTem { get; private set; }
    public HpSystem? hpSystem { get; private set; }
    public UnitIdentity? unitIdentity { get; private set; }
    public Animator? animator { get; private set; }
    public NavMeshAgent? navAgent { get; private set; }
    public Vector3 initLookDir { get; private set; }

    public ED_1Param<UnitEntity>? onDead;

    public ObjectPool? m_objectPool;
    Rigidbody? _rigidbody;
    Collider? _col;
    EntitySize? _size;
    Transform? _hudPoint;

    public IState? currentState;
    public StateType currentStateType;
    readonly Dictionary<StateType, IState> _states = new();
    // The same states by type and the skills by priority as plain arrays: two thousand units step them every frame,
    // and a dictionary lookup is two more places in memory per unit.
    readonly IState?[] _stateOf = new IState?[StateCount];
    SkillInstData[] _skillOrder = Array.Empty<SkillInstData>();
    const int StateCount = (int)StateType.Death + 1;

    /// <summary>The unit's states, made afresh by <see cref="InitUnit"/>.</summary>
    public IReadOnlyDictionary<StateType, IState> states => _states;
    public readonly Parameter parameter = new();
    readonly OrderedDictionary<string, SkillInstData> _skills = new(StringComparer.Ordinal);

    /// <summary>The unit's skills by id, highest priority first, made by <see cref="InitUnit"/>.</summary>
    public IReadOnlyDictionary<string, SkillInstData> dict_skillInstData => _skills;
    public int m_level;
    float _minTargetDis = float.MaxValue;
    // Distance of the last target found: the next search looks within it (and a margin) first.
    float _lastNearest = TargetIndex.CellSize;
    const float NearSearchMargin = 0.5f;
    // The tween of LookAtDir, so a turn towards a target stops it without a search through every running tween.
    Tween _turn;

    /// <summary>The collider the unit was built with (also while it is switched off).</summary>
    public Collider? Col => _col;
    public EntitySize? Size => _size;
    public bool IsFighter => unitTem is { Type: (int)UnitType.Fighter };
    public bool IsBase => unitTem is { Type: (int)UnitType.Base };

    protected override void Awake()
    {
        navAgent = GetComponent<NavMeshAgent>();
        hpSystem = GetComponent<HpSystem>();
        unitIdentity = GetComponent<UnitIdentity>();
        m_objectPool = GetComponent<ObjectPool>();
        _rigidbody = GetComponent<Rigidbody>();
        _col = GetComponent<Collider>();
        _size = GetComponent<EntitySize>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        _hudPoint = GameUtils.FindSceneObjectByNameInAllChildren(GameObject, HudPointName)?.Transform;
    }

    protected override void OnEnable()
    {
        if (_col is not null) _col.Enabled = true;
        if (unitTem is { MoveType: (int)UnitMoveType.Air })
        {
            if (_rigidbody is not null)
            {
                _rigidbody.IsKinematic = true;
                _rigidbody.UseGravity = false;
            }
            if (navAgent is not null) navAgent.Enabled = true;
        }
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(configId)) InitUnit(configId, configCamp, 1);
    }

    /// <summary>Starts a new life: row, camp, tags, hit points, fresh states (entering Idle) and skills by priority.</summary>
    public void InitUnit(string unitId, UnitCamp camp, int level)
    {
        GameManager manager = GameManager.Instance!;
        m_level = level;
        unitTem = manager.dict_unitTemplate.GetValueOrDefault(unitId);
        if (unitIdentity is not null) unitIdentity.camp = camp;
        if (camp == UnitCamp.Blue)
        {
            GameObject.Tag = BlueTeamTag;
            parameter.searchObjectTag = RedTeamTag;
        }
        else if (camp == UnitCamp.Red)
        {
            GameObject.Tag = RedTeamTag;
            parameter.searchObjectTag = BlueTeamTag;
        }

        UnitTemplate? row = unitTem;
        parameter.searchExceptLogicTags = SplitList(row?.ExceptTags);
        parameter.searchRange = row?.SearchRange ?? 0f;
        parameter.moveSpeed = row?.MoveSpeed ?? 0f;
        if (unitIdentity is not null) unitIdentity.list_tag = new List<string>(SplitList(row?.Tags));

        hpSystem?.SetFirstHp(GameHelper.GetSeparateIntValue(row?.HP, level), row?.ShowHP ?? false);

        // The old state's exit runs first (a unit back from the pool leaves its Death state here).
        IState? old = currentState;
        _states.Clear();
        _states[StateType.Idle] = new IdleState(this);
        _states[StateType.Chase] = new ChaseState(this);
        _states[StateType.WaitSkill] = new WaitSkillState(this);
        _states[StateType.Attack] = new AttackState(this);
        _states[StateType.Hit] = new HitState(this);
        _states[StateType.Death] = new DeathState(this);
        for (int i = 0; i < StateCount; i++) _stateOf[i] = _states[(StateType)i];
        currentState = old;
        TransitionState(StateType.Idle);

        _skills.Clear();
        var skills = new List<SkillInstData>();
        foreach (string key in SplitList(row?.ActiveSkill))
        {
            var skill = new SkillInstData();
            skill.InitWithId(key, this);
            skills.Add(skill);
        }
        // List.Sort is not stable: order by priority, then by place in the cell.
        var ordered = skills.Select((s, i) => (s, i)).OrderByDescending(p => p.s.skillTem?.Priority ?? int.MinValue).ThenBy(p => p.i);
        foreach ((SkillInstData s, int _) in ordered) _skills.TryAdd(s.skillId, s);
        _skillOrder = _skills.Values.ToArray();

        initLookDir = (weaponTrans ?? Transform).Forward;
        if (navAgent is not null && row is { MoveType: (int)UnitMoveType.Air }) navAgent.BaseOffset = row.Ceiling;
    }

    internal static string[] SplitList(string? cell)
        => string.IsNullOrEmpty(cell) ? Array.Empty<string>() : cell.Split(';', StringSplitOptions.RemoveEmptyEntries);

    protected override void Update()
    {
        if (currentState is null) return;
        GameManager? manager = GameManager.Instance;
        if (manager is not null && manager.curGameState == GameState.Pause)
        {
            if (navAgent is not null && navAgent.IsActiveAndEnabled) navAgent.IsStopped = true;
            return;
        }
        currentState.OnUpdate();
        SkillInstData[] skills = _skillOrder;
        for (int i = 0; i < skills.Length; i++) skills[i].OnUpdate();
    }

    public int GetBaseAtk() => GameHelper.GetSeparateIntValue(unitTem?.Attack, m_level);

    // ----- states -----

    /// <summary>Leaves the current state and enters <paramref name="type"/>; during the new state's OnEnter the recorded type is still the old one.</summary>
    public void TransitionState(StateType type)
    {
        currentState?.OnExit();
        IState? next = (uint)type < StateCount ? _stateOf[(int)type] : null;
        currentState = next ?? throw new KeyNotFoundException($"The unit has no {type} state.");
        currentState.OnEnter();
        currentStateType = type;
    }

    // ----- target search -----

    /// <summary>
    /// The nearest enemy within the search range (strictly), measured on the ground plane; bases are never returned
    /// but the last one met becomes <see cref="Parameter.castleTargetGo"/>.
    /// </summary>
    public GameObject? GetNearestTarget()
    {
        float range = parameter.searchRange;
        _minTargetDis = range;
        FinderPool? finder = EasyObjectSystem.Finder;
        if (finder is null || !Exists(finder)) return null;
        TargetCollector collector = finder.FindTargetTag(parameter.searchObjectTag);
        TargetIndex index = TargetIndex.For(collector);
        // A fighting unit's nearest enemy is rarely farther than the last one was, give or take a few frames'
        // walking: look within that first. Whatever lies within the smaller radius also wins the whole search
        // (nearest first, the earlier entry on equal distances), so the answer is the same; only when nothing is
        // that close is the whole range searched.
        float near = _lastNearest + NearSearchMargin;
        if (near < range)
        {
            GameObject? close = index.Nearest(this, ref near);
            if (close is not null)
            {
                _lastNearest = _minTargetDis = near;
                return close;
            }
        }
        GameObject? found = index.Nearest(this, ref _minTargetDis);
        if (found is not null) _lastNearest = _minTargetDis;
        return found;
    }

    /// <summary>Every enemy of the searched tag that carries no excepted logic tag, bases included, in the finder's order.</summary>
    public List<GameObject> GetTargetList()
    {
        var list = new List<GameObject>();
        FinderPool? finder = EasyObjectSystem.Finder;
        if (finder is null || !Exists(finder)) return list;
        foreach (GameObject go in finder.FindTargetTag(parameter.searchObjectTag).Targets)
        {
            if (!Exists(go)) continue;
            UnitIdentity? id = go.GetComponent<UnitIdentity>();
            if (id is not null && id.checkHasTags(parameter.searchExceptLogicTags)) continue;
            list.Add(go);
        }
        return list;
    }

    /// <summary>The plain scan the index stands in for: every candidate in order (kept as the reference the index is checked against).</summary>
    public GameObject? GetNearestTargetByScan()
    {
        _minTargetDis = parameter.searchRange;
        FinderPool? finder = EasyObjectSystem.Finder;
        if (finder is null || !Exists(finder)) return null;
        return TargetIndex.Scan(this, finder.FindTargetTag(parameter.searchObjectTag).Targets, ref _minTargetDis);
    }

    // ----- turning -----

    public void LookAtTarget(GameObject? target, bool isLockY)
    {
        if (target is null || !Exists(target)) return;
        Transform body = weaponTrans ?? Transform;
        Vector3 aim = target.Transform.Position;
        Vector3 from = body.Position;
        if (isLockY) aim.Y = from.Y;
        Vector3 d = aim - from;
        if (d == Vector3.Zero) return;
        d = Vector3.Normalize(d);
        const float rad2Deg = 57.29578f;
        float pitch = Math.Clamp(MathF.Atan2(d.Y, d.Z) * rad2Deg, -15f, 15f);
        float yaw = MathF.Atan2(d.X, d.Z) * rad2Deg;
        // The only tween that turns the body is the unit's own return to its first facing.
        if (_turn.IsActive) _turn.Kill();
        float roll = body.EulerAngles.Z;
        body.Rotation = Transform.Euler(-pitch, yaw, roll);
    }

    public void LookAtDir(Vector3 dir, float time)
    {
        Transform body = weaponTrans ?? Transform;
        if (dir == Vector3.Zero) return;
        if (time > 0f)
        {
            if (_turn.IsActive) _turn.Kill();
            _turn = Tween.To(() => body.Forward, v => { if (v != Vector3.Zero) body.Rotation = Transform.LookRotation(v); }, dir, time)
                .SetEase(Ease.Linear).SetUpdate(true).SetId(body);
        }
        else body.Rotation = Transform.LookRotation(dir);
    }

    // ----- range tests -----

    /// <summary>In range when the distance less both units' ground sizes is at most <paramref name="range"/>.</summary>
    public bool CheckInDistance(Transform target, float range, bool checkXZ)
    {
        float s = SizeOf(target) + (_size?.GetMinXZSize() ?? 0f);
        return MeasuredDistance(target, checkXZ) - s <= range;
    }

    /// <summary>In the ring when the distance less the target's size alone lies in [min, max].</summary>
    public bool CheckInDistance(Transform target, float minRange, float maxRange, bool checkXZ)
    {
        float d = MeasuredDistance(target, checkXZ) - SizeOf(target);
        return minRange <= d && maxRange >= d;
    }

    float MeasuredDistance(Transform target, bool checkXZ)
    {
        Vector3 me = Transform.Position;
        Vector3 p = target.Position;
        if (checkXZ) p.Y = me.Y;
        return Vector3.Distance(me, p);
    }

    static float SizeOf(Transform target) => target.GameObject.GetComponent<EntitySize>()?.GetMinXZSize() ?? 0f;

    // ----- skills -----

    /// <summary>The first skill, by priority, that is not cooling down; with all cooling, the last choice stays.</summary>
    public void ChooseSkill()
    {
        SkillInstData[] skills = _skillOrder;
        for (int i = 0; i < skills.Length; i++)
        {
            SkillInstData skill = skills[i];
            if (skill.inCD) continue;
            parameter.skillInstData = skill;
            return;
        }
    }

    /// <summary>Starts the cooldown of the first skill with this id; its timer runs on from where it is.</summary>
    public void SetSkillInCD(string skillId)
    {
        SkillInstData[] skills = _skillOrder;
        for (int i = 0; i < skills.Length; i++)
        {
            SkillInstData skill = skills[i];
            if (skill.skillId != skillId) continue;
            skill.inCD = true;
            return;
        }
    }

    // ----- damage and death -----

    public void GetDamage(DamagePack pack)
    {
        if (currentStateType == StateType.Death || currentState is null) return;
        Vector3 textAt = _hudPoint is not null && Exists(_hudPoint) ? _hudPoint.Position : Transform.Position;
        DamageEffectType look = unitIdentity?.camp == UnitCamp.Red ? DamageEffectType.NormalHit_red : DamageEffectType.NormalHit_white;
        // Numbers over a base start beside its bar, so the bar stays readable under fire.
        HUDUIText.GetInstance()?.AddHit(this, look, pack.damage, textAt, Transform.Position, hpSystem?.maxHp ?? 0,
            IsBase ? hpSystem?.BarSize.X * 0.5f ?? 0f : 0f);
        hpSystem?.CostHp(pack.damage);
        // Damage from a physics callback starts the death at once; the next frame runs it.
        if (hpSystem is not null && hpSystem.curHp <= 0) TransitionState(StateType.Death);
        if (animator is not null && GameUtils.CanDoThings("hitShake", 0.2f))
            animator.Transform.TweenShakePosition(0.1f, 0.1f, 10, 90f, false, true, GameRandom.HitShake);
    }

    /// <summary>The death animation starts: no longer a target, no bar, no collider.</summary>
    public void PreDead()
    {
        GameObject.Tag = GameObject.Untagged;
        hpSystem?.DestroyHpBar();
        if (_col is not null) _col.Enabled = false;
    }

    /// <summary>The death is due: announce it; a fighter falls or sinks and goes back to the pool 2.5 s later.</summary>
    public void Dead()
    {
        onDead?.Invoke(this);
        UnitTemplate? row = unitTem;
        if (row is { Type: (int)UnitType.Fighter })
        {
            if (row.MoveType == (int)UnitMoveType.Air)
            {
                if (_rigidbody is not null)
                {
                    _rigidbody.IsKinematic = false;
                    _rigidbody.UseGravity = true;
                    _rigidbody.Constraints = RigidbodyConstraints.None;
                }
                if (navAgent is not null) navAgent.Enabled = false;
                if (_col is not null) _col.Enabled = true;
            }
            else
            {
                Transform t = Transform;
                Vector3 down = t.Position - Vector3.UnitY;
                Tween.Sequence().AppendInterval(2f).Append(t.TweenMove(down, 0.5f)).SetTarget(t);
            }
            if (m_objectPool is not null) m_objectPool.Destroying(FighterRemoveDelay);
            else Destroy(GameObject, FighterRemoveDelay);
        }

        if (row is not null && !string.IsNullOrEmpty(row.DeadEffect))
            GameUtils.InstantiateTemplateCheckPool(EffectsPath + row.DeadEffect, DynamicItemRoot.GetInstance()?.Transform, Transform.Position, Transform.Rotation, 3f);

        string[] sounds = (row?.DeathSFX ?? "").Split(';');
        // Which cry plays changes nothing in the battle: the picture-only stream.
        SampleSound2D.PlayEffectAt(sounds[GameRandom.Visual.Next(sounds.Length)], Transform.Position);
    }

    /// <summary>Back to the pool, or destroyed when the unit has no pool.</summary>
    public void DestroySelf()
    {
        if (m_objectPool is not null) m_objectPool.Destroying();
        else Destroy(GameObject);
    }
}
