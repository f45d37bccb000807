using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.Combat;

/// <summary>
/// A timed buff on a unit's object, made from a buff row: it shows the row's effect where its manager stood, lives
/// for the row's <c>Life</c> seconds (0 or less: for good) or until its manager dies, then takes the effect back and
/// removes itself. The kinds change none of the unit's numbers; a buff holds the caster's buff slot (see the
/// attack's "AddBuff").
/// </summary>
public class BuffBase : MonoBehaviour
{
    public BuffTemplate? buffTem;
    protected bool _updateLife;
    protected float _lifeTime;
    protected GameObject? _buffEffGo;
    protected UnitEntity? _manager;

    ED_1Param<UnitEntity>? _onManagerDead;

    /// <summary>Seconds left; meaningful while <see cref="HasTimeLimit"/>.</summary>
    public float LifeLeft => _lifeTime;
    public bool HasTimeLimit => _updateLife;
    public GameObject? EffectObject => _buffEffGo;
    public UnitEntity? Manager => _manager;

    /// <summary>Starts the buff of row <paramref name="buffId"/>, ended by <paramref name="manager"/>'s death.</summary>
    public virtual void InitBuff(string buffId, UnitEntity? manager)
    {
        buffTem = BuffTemplate.Tem(buffId);
        _manager = manager;
        _lifeTime = buffTem?.Life ?? 0f;
        _updateLife = _lifeTime > 0f;
        string eff = buffTem?.EffectID ?? "";
        if (eff.Length > 0 && manager is not null && Exists(manager))
        {
            Transform at = manager.Transform;
            _buffEffGo = GameUtils.InstantiateTemplateCheckPool(CombatPaths.Effect(eff), DynamicItemRoot.GetInstance()?.Transform, at.Position, at.Rotation);
        }
        if (manager is not null && Exists(manager))
        {
            _onManagerDead ??= OnManagerDead;
            manager.onDead += _onManagerDead;
        }
    }

    protected override void Update()
    {
        if (!_updateLife) return;
        _lifeTime -= Time.DeltaTime;
        if (_lifeTime <= 0f) LifeOver();
    }

    void OnManagerDead(UnitEntity unit) => LifeOver();

    /// <summary>Ends the buff: off the manager's death, the effect back to its pool, the component gone at the end of the frame. Harmless twice.</summary>
    public virtual void LifeOver()
    {
        _updateLife = false;
        if (_manager is not null && Exists(_manager) && _onManagerDead is not null) _manager.onDead -= _onManagerDead;
        if (_buffEffGo is not null && Exists(_buffEffGo))
        {
            ObjectPool? pool = _buffEffGo.GetComponent<ObjectPool>();
            if (pool is not null) pool.Destroying();
            else Destroy(_buffEffGo);
        }
        _buffEffGo = null;
        Destroy(this);
    }

    /// <summary>
    /// Whether a skill of <paramref name="caster"/> may add the buff <paramref name="row"/>. The first buff on the
    /// caster's own object decides: with none the way is free; one of the same type gives way (it ends here) only to
    /// a row that replaces; any other keeps the slot.
    /// </summary>
    public static bool MakeRoomFor(UnitEntity caster, BuffTemplate row)
    {
        BuffBase? present = caster.GetComponent<BuffBase>();
        if (present is null) return true;
        if (present.buffTem is null || present.buffTem.Type != row.Type || row.ReplaceRule != nameof(RaplaceRule.Replace)) return false;
        present.LifeOver();
        return true;
    }

    /// <summary>The buff kind a row's <c>BuffAction</c> attaches, or null for one that attaches none (CreateRange) or no member.</summary>
    public static BuffBase? AddTo(GameObject carrier, BuffAction action) => action switch
    {
        BuffAction.NormalAttackCDRate => carrier.AddComponent<NormalAttackCDRate>(),
        BuffAction.AttackRate => carrier.AddComponent<AttackRate>(),
        BuffAction.HPRate => carrier.AddComponent<HpRate>(),
        BuffAction.AttackRange => carrier.AddComponent<AttackRange>(),
        _ => null,
    };
}

public class NormalAttackCDRate : BuffBase { }

public class AttackRate : BuffBase { }

public class HpRate : BuffBase { }

public class AttackRange : BuffBase { }

/// <summary>The deployment-area buff: applied to the map directly, never attached.</summary>
public class CreateRange : BuffBase { }
