using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Util;

namespace Hivefront.Game.Units;

/// <summary>
/// One cast of the chosen skill: its animation trigger, then, in the first frame in which any action is due, every
/// action that is due (a "NormalAttack" once the animation passes the skill's front time, buffs, shields and summons
/// at once), the skill's cooldown started from that first frame, and back to Idle at 95 % of the animation.
/// </summary>
public sealed class AttackState : IState
{
    readonly UnitEntity manager;
    readonly Parameter parameter;
    AnimatorStateInfo info;
    readonly List<ActiveSkillActionTemplate> list_skillActionTem = new();
    GameObject? _skillTarget;
    ActiveSkillTemplate? _skillTem;
    float _triggerActionTimePer;
    bool _actionChecked;

    public AttackState(UnitEntity manager)
    {
        this.manager = manager;
        parameter = manager.parameter;
    }

    /// <summary>An action has fired in this cast.</summary>
    public bool ActionChecked => _actionChecked;
    public float TriggerActionTimePer => _triggerActionTimePer;

    public void OnEnter()
    {
        SkillInstData? skill = parameter.skillInstData;
        if (skill is null)
        {
            manager.TransitionState(StateType.Idle);
            return;
        }
        _skillTem = skill.skillTem;
        if (_skillTem is null || string.IsNullOrEmpty(_skillTem.ActiontList))
        {
            manager.TransitionState(StateType.Idle);
            return;
        }

        if (!string.IsNullOrEmpty(_skillTem.Anim)) manager.animator?.SetTrigger(_skillTem.Anim);
        _triggerActionTimePer = _skillTem.AnimTime == 0f ? 0f : _skillTem.FrontTime / _skillTem.AnimTime;

        if (_skillTem.CasterIsTarget) _skillTarget = manager.GameObject;
        else if (_skillTem.Rule == SearchRule.Nearest)
        {
            _skillTarget = manager.GetNearestTarget();
            if (_skillTarget is null && EngineObject.Exists(parameter.castleTargetGo)) _skillTarget = parameter.castleTargetGo;
        }
        else _skillTarget = null;
        if (_skillTarget is not null && _skillTem.FaceToTarget) manager.LookAtTarget(_skillTarget, _skillTem.FaceLockY);

        GameManager gm = GameManager.Instance!;
        foreach (string key in SkillCells.Actions(_skillTem))
        {
            if (!gm.dict_activeSkillActionTemplate.TryGetValue(key, out ActiveSkillActionTemplate? action)) continue;
            list_skillActionTem.Add(action);
            if (action.BulletId.Length == 0 || !gm.dict_bulletTemplate.TryGetValue(action.BulletId, out BulletTemplate? bullet)) continue;
            ShotKit kit = ShotKit.Of(bullet);
            if (kit.PrepareEffect is not { } prepare) continue;
            foreach (int i in kit.GenPositions)
            {
                if (i < 0 || i >= manager.bulletOut.Length) continue;
                Transform muzzle = manager.bulletOut[i];
                prepare.Spawn(DynamicItemRoot.GetInstance()?.Transform, muzzle.Position, muzzle.Rotation);
            }
        }
    }

    public void OnUpdate()
    {
        info = manager.animator?.GetCurrentAnimatorStateInfo(0) ?? default;
        float t = manager.animator is null ? 1f : info.NormalizedTime;
        if (parameter.getHit) manager.TransitionState(StateType.Hit);

        if (!_actionChecked)
        {
            for (int i = 0; i < list_skillActionTem.Count; i++)
            {
                ActiveSkillActionTemplate action = list_skillActionTem[i];
                switch (action.Action)
                {
                    case SkillActionType.NormalAttack:
                        if (t >= _triggerActionTimePer)
                        {
                            if (action.Trigger == SkillActionTriggerTime.OnFrontTimeEnd)
                            {
                                MakeNewBullet(action, true);
                                _actionChecked = true;
                            }
                            else if (action.Trigger == SkillActionTriggerTime.OnBulletHit)
                            {
                                MakeNewBullet(action, false);
                                _actionChecked = true;
                            }
                        }
                        break;
                    case SkillActionType.AddBuff:
                        _actionChecked = true;
                        AddBuff(action);
                        break;
                    case SkillActionType.AddShield:
                        _actionChecked = true;
                        AddShield(action);
                        break;
                    case SkillActionType.Summon:
                        _actionChecked = true;
                        Summon(action);
                        break;
                }
                if (_actionChecked && !string.IsNullOrEmpty(_skillTem?.SFX)) SampleSound2D.PlayEffectAt(_skillTem.SFX, manager.Transform.Position);
                if (parameter.skillInstData is not null) manager.SetSkillInCD(parameter.skillInstData.skillId);
            }
        }

        if (t >= 0.95f) manager.TransitionState(StateType.Idle);
    }

    public void OnExit()
    {
        _skillTarget = null;
        _actionChecked = false;
        list_skillActionTem.Clear();
        parameter.returnFirstLook = true;
    }

    /// <summary>
    /// Makes the action's shots, one per gun position of its bullet row: a straight or lobbed bullet from the muzzle
    /// aimed at the chase target, or a damage object at the muzzle or, struck at the target, on the target's volume.
    /// A gun position past the unit's muzzles keeps the one before.
    /// </summary>
    void MakeNewBullet(ActiveSkillActionTemplate action, bool atTargetPos)
    {
        if (!string.IsNullOrEmpty(action.ActionSFX)) SampleSound2D.PlayEffectAt(action.ActionSFX, manager.Transform.Position);
        GameManager gm = GameManager.Instance!;
        if (!gm.dict_bulletTemplate.TryGetValue(action.BulletId, out BulletTemplate? bullet)) return;
        Transform muzzle = manager.bulletOut.Length > 0 ? manager.bulletOut[0] : manager.Transform;
        GameObject owner = manager.GameObject;
        TemplateRef? flash = ActionKit.Of(action).Muzzle;
        foreach (int i in ShotKit.Of(bullet).GenPositions)
        {
            if (i >= 0 && i < manager.bulletOut.Length) muzzle = manager.bulletOut[i];
            flash?.Spawn(DynamicItemRoot.GetInstance()?.Transform, muzzle.Position, muzzle.Rotation);
            Shots.Make(action, bullet, owner, muzzle, parameter.target, atTargetPos);
        }
    }

    /// <summary>The skill's buff, when the buff table holds it and the caster's buff slot lets it in.</summary>
    void AddBuff(ActiveSkillActionTemplate action)
    {
        GameManager gm = GameManager.Instance!;
        if (!gm.dict_buffTemplate.TryGetValue(action.ActionArgs1, out BuffTemplate? row)) return;
        if (!BuffBase.MakeRoomFor(manager, row)) return;
        gm.mapController?.AddMapBuff(action.ActionArgs1, manager);
    }

    /// <summary>The skill's shield at the unit's place, up for <c>ActionArgs2</c> seconds or until the unit dies.</summary>
    void AddShield(ActiveSkillActionTemplate action)
    {
        Transform t = manager.Transform;
        ActionKit kit = ActionKit.Of(action);
        GameObject? go = kit.Shield?.Spawn(DynamicItemRoot.GetInstance()?.Transform, t.Position, t.Rotation);
        go?.GetComponent<ShieldObj>()?.InitShield(kit.ShieldSeconds, manager);
    }

    /// <summary>
    /// Calls <c>ActionArgs2</c> units of <c>ActionArgs1</c> of the caster's camp and level round the caster, made as the
    /// map makes that camp's units (the insects' brood call; a called player fighter would take its stock).
    /// </summary>
    void Summon(ActiveSkillActionTemplate action)
    {
        var map = GameManager.Instance!.mapController;
        if (map is null || manager.unitIdentity is null) return;
        if (!int.TryParse(action.ActionArgs2, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)) count = 1;
        Vector3 at = manager.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / Math.Max(1, count);
            map.CreateUnit(action.ActionArgs1, manager.unitIdentity.camp, manager.m_level, at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.5f);
        }
    }
}
