using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Config;

namespace Hivefront.Game.Content.Art;

/// <summary>
/// Builds a unit's look by its table asset name ("Human_Rifleman", "Insect_Swarmling"…) under a prefab root:
/// the model, its animator and controller, muzzle points, the HUD point and the team decal.
/// </summary>
public static class UnitModels
{
    public const string MoveBool = "b_move";
    public const string HurtTrigger = "t_hurt";
    public const string DeadTrigger = "t_dead";

    public static UnitModel Build(string asset, Transform root)
    {
        bool human = asset.StartsWith("Human", StringComparison.Ordinal);
        var model = new GameObject("Model");
        model.Transform.SetParent(root, false);
        GameObject body = Primitives.Create(PrimitiveType.Capsule, "Body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(human ? new Color(0.3f, 0.5f, 1f) : new Color(0.8f, 0.15f, 0.15f));

        var muzzle = new GameObject("muzzle_0");
        muzzle.Transform.SetParent(model.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.6f);
        var hud = new GameObject("HUDPoint");
        hud.Transform.SetParent(root, false);
        hud.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);

        Animator animator = model.AddComponent<Animator>();
        animator.Controller = BuildController(asset);
        return new UnitModel { Animator = animator, Muzzles = new[] { muzzle.Transform }, HudPoint = hud.Transform, Radius = 0.5f, Height = 2f };
    }

    /// <summary>Idle, walk on "b_move", one state per skill trigger with the skill's animation time, hurt and death.</summary>
    static AnimatorController BuildController(string asset)
    {
        var c = new AnimatorController(asset);
        c.AddBool(MoveBool);
        AnimatorState idle = c.AddState("Idle", 1f, loop: true);
        AnimatorState move = c.AddState("Move", 0.8f, loop: true);
        idle.AddTransition(move).When(MoveBool);
        move.AddTransition(idle).WhenNot(MoveBool);
        foreach ((string trigger, float length) in SkillAnims(asset))
        {
            c.AddTrigger(trigger);
            AnimatorState s = c.AddState(trigger, length);
            c.AddAnyStateTransition(s).When(trigger).CanTransitionToSelf = true;
            s.AddTransition(idle).AfterExitTime();
        }
        c.AddTrigger(HurtTrigger);
        AnimatorState hurt = c.AddState("Hurt", 0.4f);
        c.AddAnyStateTransition(hurt).When(HurtTrigger);
        hurt.AddTransition(idle).AfterExitTime();
        c.AddTrigger(DeadTrigger);
        AnimatorState dead = c.AddState("Dead", 1.2f);
        c.AddAnyStateTransition(dead).When(DeadTrigger).CanTransitionToSelf = false;
        return c;
    }

    /// <summary>Every skill trigger of the units drawn with this asset, with the longest animation time among them.</summary>
    static IEnumerable<(string Trigger, float Length)> SkillAnims(string asset)
    {
        var result = new Dictionary<string, float>();
        foreach (UnitTemplate unit in UnitTemplate.Lis())
        {
            if (unit.Asset != asset) continue;
            foreach (string key in unit.ActiveSkill.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!ActiveSkillTemplate.Dic().TryGetValue(key, out ActiveSkillTemplate? skill) || skill.Anim.Length == 0) continue;
                result[skill.Anim] = Math.Max(result.GetValueOrDefault(skill.Anim), skill.AnimTime);
            }
        }
        foreach (KeyValuePair<string, float> kv in result) yield return (kv.Key, kv.Value);
    }
}
