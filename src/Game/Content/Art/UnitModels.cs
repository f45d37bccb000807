using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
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

    /// <summary>State names of the controller besides the skill states, which are named after their triggers.</summary>
    public const string IdleState = "Idle", MoveState = "Move", HurtState = "Hurt", DeadState = "Dead";

    public const float HurtSeconds = 0.4f;

    /// <summary>Every asset the unit table names, in table order.</summary>
    public static IReadOnlyList<string> Assets()
    {
        var list = new List<string>();
        foreach (UnitTemplate u in UnitTemplate.Lis())
            if (u.Asset.Length > 0 && !list.Contains(u.Asset)) list.Add(u.Asset);
        return list;
    }

    /// <summary>The text id of an asset's display name ("@Unit_Human_Rifleman").</summary>
    public static string NameId(string asset) => "@Unit_" + asset;

    static readonly ConcurrentDictionary<string, float> s_radii = new(StringComparer.Ordinal);

    /// <summary>The ground radius of <paramref name="asset"/>'s model (built once aside if no unit of it was built yet).</summary>
    public static float RadiusOf(string asset)
    {
        if (s_radii.TryGetValue(asset, out float r)) return r;
        var scratch = new GameObject("RadiusProbe");
        try { return Build(asset, scratch.Transform).Radius; }
        finally { EngineObject.DestroyImmediate(scratch); }
    }

    public static UnitModel Build(string asset, Transform root)
    {
        var model = new GameObject("Model");
        model.Transform.SetParent(root, false);
        bool human = UnitDesigns.IsHuman(asset);
        var kit = new ModelKit(asset, model.Transform, human ? Palette.Visor : Palette.Acid);
        Design d = UnitDesigns.Build(asset, kit);
        s_radii.TryAdd(asset, d.Radius);

        MeshRenderer shadow = d.Body.GetComponent<MeshRenderer>()!;
        shadow.CastBlobShadow = true;
        shadow.ShadowRadius = d.Radius * 1.15f;

        Transform hud = ModelKit.Point("HUDPoint", root, new Vector3(0f, d.Height + 0.35f, 0f));
        Transform decal = BuildDecal(asset, human, d.Radius, root);

        UnitLook look = model.AddComponent<UnitLook>();
        MeshRenderer[] renderers = kit.Renderers.ToArray();
        look.Setup(renderers, kit.Plain, kit.Glow);

        Animator animator = model.AddComponent<Animator>();
        animator.Controller = Controller(asset, d);
        return new UnitModel
        {
            Animator = animator,
            Muzzles = d.Muzzles,
            HudPoint = hud,
            Weapon = d.Weapon,
            Radius = d.Radius,
            Height = d.Height,
            Look = look,
            Renderers = renderers,
            Decal = decal,
            Death = d.Death,
            Flies = d.Hover,
        };
    }

    // ----- team decal -----

    static readonly ConcurrentDictionary<string, Mesh> s_decals = new(StringComparer.Ordinal);

    /// <summary>Blue units stand in a plain ring with a white inner line; red units in a ring of spikes.</summary>
    static Transform BuildDecal(string asset, bool human, float radius, Transform root)
    {
        var go = new GameObject("TeamDecal");
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        string key = (human ? "ring:" : "spikes:") + radius.ToString(CultureInfo.InvariantCulture);
        if (!s_decals.TryGetValue(key, out Mesh? mesh))
        {
            // Bold enough to read at a fighter's 30 pixels, on a dark rim that keeps it off any ground (red
            // ground, white ice): a round ring for the garrison, a ring of spikes for the hive, so shape tells the
            // sides apart as well as colour.
            // The hive's spikes reach well past the body, so a big insect's mark is not hidden under it.
            float r = radius * (human ? 1.12f : 1.2f) + 0.08f, w = 0.12f + radius * 0.08f, rim = 0.05f + radius * 0.03f;
            mesh = MeshBuilder.BuildLevels(key, b =>
            {
                if (human)
                {
                    b.Ring(0f, r - w * 0.9f - rim, r + w + rim, Palette.Ink);
                    b.Ring(0.002f, r, r + w, Palette.Blue);
                    b.Ring(0.003f, r - w * 0.9f, r - w * 0.35f, Palette.White);
                }
                else
                {
                    b.Ring(0f, r - rim, r + w + rim, Palette.Ink, teeth: 8, toothLength: w * 3.2f + rim * 2f);
                    b.Ring(0.002f, r, r + w, Palette.Crimson, teeth: 8, toothLength: w * 3.2f);
                    b.Ring(0.003f, r + w * 0.3f, r + w * 0.7f, Palette.Amber);
                }
            });
            mesh = s_decals.GetOrAdd(key, mesh);
        }
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Unlit = true, Name = human ? "BlueRing" : "RedSpikes" };
        _ = asset;
        return go.Transform;
    }

    // ----- controller -----

    static readonly ConcurrentDictionary<string, AnimatorController> s_controllers = new(StringComparer.Ordinal);

    /// <summary>One controller per asset and skill timing, shared by every copy.</summary>
    static AnimatorController Controller(string asset, Design d)
    {
        List<SkillAnim> anims = SkillAnims(asset);
        var key = new StringBuilder(asset);
        foreach (SkillAnim a in anims) key.Append('|').Append(a.Trigger).Append(':').Append(a.Front.ToString("R", CultureInfo.InvariantCulture)).Append(':').Append(a.Length.ToString("R", CultureInfo.InvariantCulture));
        string k = key.ToString();
        if (!s_controllers.TryGetValue(k, out AnimatorController? c))
        {
            c = BuildController(asset, d, anims);
            c = s_controllers.GetOrAdd(k, c);
        }
        return c;
    }

    /// <summary>A skill animation: its trigger, its length (the skill's animation time) and when it releases (the front time).</summary>
    public readonly record struct SkillAnim(string Trigger, float Front, float Length, bool Cast);

    /// <summary>
    /// Every skill trigger of the units drawn with this asset, in the order their skills are listed. A trigger shared
    /// by two skills takes the first one's timing (the tables give them the same).
    /// </summary>
    public static List<SkillAnim> SkillAnims(string asset)
    {
        var result = new List<SkillAnim>();
        foreach (UnitTemplate unit in UnitTemplate.Lis())
        {
            if (unit.Asset != asset) continue;
            foreach (string id in unit.ActiveSkill.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                ActiveSkillTemplate? skill = ActiveSkillTemplate.Tem(id);
                if (skill is null || skill.Anim.Length == 0 || !(skill.AnimTime > 0f)) continue;
                if (result.Exists(a => a.Trigger == skill.Anim)) continue;
                // Buffs, shields and summons are cast; bullets and blows are attacks.
                bool cast = skill.Rule != SearchRule.Nearest;
                result.Add(new SkillAnim(skill.Anim, Math.Clamp(skill.FrontTime, 0f, skill.AnimTime), skill.AnimTime, cast));
            }
        }
        return result;
    }

    /// <summary>The move speed of the asset's first unit row (0 for bases and towers).</summary>
    static float MoveSpeed(string asset)
    {
        foreach (UnitTemplate unit in UnitTemplate.Lis())
            if (unit.Asset == asset) return unit.MoveSpeed;
        return 0f;
    }

    /// <summary>
    /// Idle (looping breath) and Move (looping walk on "b_move"); one state per skill trigger lasting the skill's
    /// animation time and releasing at its front time; Hurt on "t_hurt"; Dead on "t_dead", which nothing leaves.
    /// Skill and hurt triggers are taken from every living state, so a dead unit never gets up again.
    /// </summary>
    static AnimatorController BuildController(string asset, Design d, List<SkillAnim> anims)
    {
        PoseRig rig = d.Rig;
        var c = new AnimatorController(asset);
        c.AddBool(MoveBool);
        c.AddTrigger(HurtTrigger);
        c.AddTrigger(DeadTrigger);
        foreach (SkillAnim a in anims) c.AddTrigger(a.Trigger);

        float idleLength = d.Structure ? 2.6f : d.Hover ? 1.0f : UnitDesigns.IsHuman(asset) ? 2.2f : 1.4f;
        AnimatorState idle = c.AddState(IdleState, idleLength, loop: true);
        idle.Motion = Extras(rig.Idle(), d, idleLength, moving: false);
        var living = new List<AnimatorState> { idle };

        float speed = MoveSpeed(asset);
        AnimatorState? move = null;
        if (speed > 0f)
        {
            // One walk cycle covers about two steps of the model's own size.
            float length = Math.Clamp(rig.Height * 0.9f / speed, 0.35f, 1.4f);
            move = c.AddState(MoveState, length, loop: true);
            move.Motion = Extras(rig.Walk(), d, length, moving: true);
            living.Add(move);
        }

        var skills = new List<(AnimatorState State, SkillAnim Anim)>();
        foreach (SkillAnim a in anims)
        {
            AnimatorState s = c.AddState(a.Trigger, a.Length);
            float release = a.Front / a.Length;
            PoseClip clip = a.Cast ? Cast(rig, release) : rig.Attack(release);
            s.Motion = Extras(clip, d, a.Length, moving: false);
            s.Tag = a.Cast ? "Cast" : "Attack";
            skills.Add((s, a));
            living.Add(s);
        }

        AnimatorState hurt = c.AddState(HurtState, HurtSeconds);
        hurt.Motion = Extras(rig.Hurt(), d, HurtSeconds, moving: false);
        living.Add(hurt);

        float deathLength = d.Structure ? 1.5f : 1.1f;
        AnimatorState dead = c.AddState(DeadState, deathLength);
        dead.Motion = Death(rig, d, DeadShowTime(asset));
        c.AddAnyStateTransition(dead).When(DeadTrigger).WithBlend(0.06f).CanTransitionToSelf = false;

        foreach (AnimatorState from in living)
        {
            foreach ((AnimatorState to, SkillAnim a) in skills) from.AddTransition(to).When(a.Trigger).WithBlend(0.05f);
            from.AddTransition(hurt).When(HurtTrigger).WithBlend(0.04f);
        }
        if (move is not null)
        {
            idle.AddTransition(move).When(MoveBool).WithBlend(0.15f);
            move.AddTransition(idle).WhenNot(MoveBool).WithBlend(0.15f);
        }
        foreach ((AnimatorState s, _) in skills) s.AddTransition(idle).AfterExitTime().WithBlend(0.1f);
        hurt.AddTransition(idle).AfterExitTime().WithBlend(0.1f);
        return c;
    }

    /// <summary>The asset's death effect time (0.6 for fighters, 0.5 for bases and towers in the tables).</summary>
    static float DeadShowTime(string asset)
    {
        foreach (UnitTemplate unit in UnitTemplate.Lis())
            if (unit.Asset == asset) return Math.Clamp(unit.DeadEffectShowTime, 0.05f, 0.95f);
        return 0.6f;
    }

    // ----- motions beyond the standard rig -----

    static PoseKey K(float t, Vector3 v) => new(t, v);

    /// <summary>Wing beats and hovering for flyers, a slow pulse for hives.</summary>
    static PoseClip Extras(PoseClip clip, Design d, float length, bool moving)
    {
        if (d.WingsLeft.Length > 0)
        {
            // About twelve beats a second, a whole number per play so loops stay seamless.
            float beats = MathF.Max(1f, MathF.Round(length * 12f));
            foreach (string w in d.WingsLeft) clip.Wave(w, PoseChannel.Rotation, new Vector3(0f, 0f, 38f), beats, offset: new Vector3(0f, 0f, -10f));
            foreach (string w in d.WingsRight) clip.Wave(w, PoseChannel.Rotation, new Vector3(0f, 0f, -38f), beats, offset: new Vector3(0f, 0f, 10f));
        }
        if (d.Hover && d.Rig.Body is not null)
        {
            clip.Wave(d.Rig.Body, PoseChannel.Position, new Vector3(0f, 0.07f, 0f), 1f);
            if (moving) clip.Wave(d.Rig.Body, PoseChannel.Rotation, Vector3.Zero, 1f, offset: new Vector3(10f, 0f, 0f));
        }
        if (d.Pulse && d.Rig.Body is not null)
            clip.Wave(d.Rig.Body, PoseChannel.Scale, new Vector3(0.025f, 0.045f, 0.025f), 1f, phase: 0.5f);
        return clip;
    }

    /// <summary>
    /// A cast (buff, shield, call): crouches and draws the arms in until <paramref name="releaseAt"/>, then
    /// stretches up with the arms raised right at that moment, and settles by the end.
    /// </summary>
    public static PoseClip Cast(PoseRig rig, float releaseAt)
    {
        var clip = new PoseClip("Cast");
        float r = Math.Clamp(releaseAt, 0.02f, 0.95f);
        float hit = Math.Min(1f, r + Math.Max(0.05f, (1f - r) * 0.25f));
        float h = rig.Height, k = rig.Intensity;
        if (rig.Body is not null)
        {
            clip.Keyed(rig.Body, PoseChannel.Position, K(0f, Vector3.Zero), K(r, new Vector3(0f, -0.05f * h * k, 0f)), K(hit, new Vector3(0f, 0.06f * h * k, 0f)), K(1f, Vector3.Zero));
            clip.Keyed(rig.Body, PoseChannel.Scale, K(0f, Vector3.Zero), K(r, new Vector3(0.05f, -0.07f, 0.05f) * k), K(hit, new Vector3(-0.03f, 0.08f, -0.03f) * k), K(1f, Vector3.Zero));
            clip.Keyed(rig.Body, PoseChannel.Rotation, K(0f, Vector3.Zero), K(r, new Vector3(6f * k, 0f, 0f)), K(hit, new Vector3(-12f * k, 0f, 0f)), K(1f, Vector3.Zero));
        }
        for (int i = 0; i < rig.Arms.Length; i++)
        {
            float outward = i % 2 == 0 ? 1f : -1f;
            clip.Keyed(rig.Arms[i], PoseChannel.Rotation, K(0f, Vector3.Zero), K(r, new Vector3(20f, 0f, 10f * outward)), K(hit, new Vector3(-150f, 0f, -25f * outward)), K(1f, Vector3.Zero));
        }
        if (rig.Weapon is not null)
            clip.Keyed(rig.Weapon, PoseChannel.Rotation, K(0f, Vector3.Zero), K(r, new Vector3(10f * k, 0f, 0f)), K(hit, new Vector3(-25f * k, 0f, 0f)), K(1f, Vector3.Zero));
        return clip;
    }

    /// <summary>A long-bodied creature's fall: it rolls onto its side, legs curling, and settles.</summary>
    static PoseClip RollOver(PoseRig rig)
    {
        var clip = new PoseClip("RollOver");
        string body = rig.Body!;
        clip.Keyed(body, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.12f, new Vector3(0f, 0f, -8f)), K(0.5f, new Vector3(-6f, 0f, 96f)), K(0.62f, new Vector3(-4f, 0f, 86f)), K(0.75f, new Vector3(-5f, 0f, 92f)), K(1f, new Vector3(-5f, 0f, 92f)));
        clip.Keyed(body, PoseChannel.Position, K(0f, Vector3.Zero), K(0.5f, new Vector3(0.1f * rig.Height, 0f, 0f)), K(1f, new Vector3(0.1f * rig.Height, -0.05f * rig.Height, 0f)));
        for (int i = 0; i < rig.Legs.Length; i++)
            clip.Keyed(rig.Legs[i], PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.3f, new Vector3(-30f, 0f, 0f)), K(0.8f, new Vector3(-55f, 0f, i % 2 == 0 ? 20f : -20f)), K(1f, new Vector3(-50f, 0f, i % 2 == 0 ? 18f : -18f)));
        foreach (string arm in rig.Arms)
            clip.Keyed(arm, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.6f, new Vector3(-40f, 0f, 0f)), K(1f, new Vector3(-35f, 0f, 0f)));
        return clip;
    }

    /// <summary>The rig's fall or sink; a burst swells until just before the death effect is due and pops right at it.</summary>
    static PoseClip Death(PoseRig rig, Design d, float showTime)
    {
        if (d.Death == DeathStyle.Fall && d.RollOver && rig.Body is not null) return RollOver(rig);
        if (d.Death != DeathStyle.Burst || rig.Body is null) return rig.Death(d.Death);
        var clip = new PoseClip("Burst");
        float pop = showTime, swell = Math.Max(0.05f, pop - 0.12f);
        clip.Keyed(rig.Body, PoseChannel.Scale, K(0f, Vector3.Zero), K(swell, new Vector3(0.28f, 0.34f, 0.28f)), K(pop - 0.02f, new Vector3(0.38f, 0.42f, 0.38f)), K(Math.Min(1f, pop + 0.03f), new Vector3(-0.98f, -0.98f, -0.98f)), K(1f, new Vector3(-0.98f, -0.98f, -0.98f)));
        foreach (string leg in rig.Legs)
            clip.Keyed(leg, PoseChannel.Rotation, K(0f, Vector3.Zero), K(swell, new Vector3(-25f, 0f, 0f)));
        return clip;
    }
}
