/*
 * Draws beams and melee swipes as short-lived pooled effects. Register files a prefab factory for
 * each look, and Add gives each its build step and life time. A damage object carrying
 * BeamFromOwner listens to its DamageObj's onInit, works out the muzzle and the strike point,
 * spawns the named beam and calls BeamLine.Set on it. From then on BeamLine runs alone, thinning
 * its lines each Update. Its Awake copies the line widths and the pool's life time, so Beam and
 * Add must have filled those in before it runs.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Units;
using Hivefront.Game.Util;
using static Hivefront.Game.Content.Combat.FxColors;

namespace Hivefront.Game.Content.Combat;

/// <summary>
/// Looks the damage templates start on their own, outside the tables: the beams of shots that strike at their
/// target (drawn from the shooter's muzzle) and the swipes of claws and horns. Registered with the other effects.
/// </summary>
public static class BeamPrefabs
{
    public const string Sniper = "fx_beam_sniper";
    public const string Arc = "fx_beam_arc";
    public const string Lance = "fx_beam_lance";
    public const string Claw = "fx_claw_swipe";
    public const string Ram = "fx_ram_impact";

    public static void Register()
    {
        Add(Sniper, 0.22f, t => Beam(t, Cyan, 0.16f, jagged: false));
        Add(Arc, 0.25f, t => Beam(t, BlueWhite, 0.12f, jagged: true));
        Add(Lance, 0.3f, t => Beam(t, Acid, 0.22f, jagged: false));
        Add(Claw, 0.25f, t =>
        {
            GameObject swipe = Fx.Glow(t, "Swipe", Fx.RingMesh, Bone.WithAlpha(0.9f), Vector3.Zero, new Vector3(0.7f), new Vector3(0f, 0f, 70f));
            FxAnimate a = Fx.Fade(swipe, 0.15f, 0.6f, 1.2f, 0.9f, 0f);
            a.spin = 900f;
            Fx.Particles(t, "Chips", new Fx.Emit { Count = 8, From = Crimson, To = Bone, Speed = new(2f, 3.5f), Life = new(0.1f, 0.2f), Size = new(0.05f, 0.1f) });
        });
        Add(Ram, 0.3f, t =>
        {
            Fx.Flash(t, Bone.WithAlpha(0.9f), 0.8f, 0.12f);
            Fx.Particles(t, "Shards", new Fx.Emit { Count = 10, From = Bone, To = Amber, Speed = new(2f, 4f), Life = new(0.15f, 0.3f), Size = new(0.08f, 0.14f), Shape = ParticleSystemShapeType.Cone, Angle = 40f, Additive = false, Gravity = 1f });
        });
    }

    /// <summary>
    /// The life time set on the pool component is also what BeamLine.Awake takes as its fade time,
    /// so one number decides both how long the object lives and how fast a beam thins.
    /// </summary>
    static void Add(string name, float life, Action<Transform> build)
        => Resources.Register(DamageObj.EffectsPath + name, () => new Prefab(name, go =>
        {
            build(go.Transform);
            go.AddComponent<ObjectPool>().LifeTime = life;
        }));

    /// <summary>
    /// Puts a whitened core on the root and a glow 3.5 times as wide on a child, so Sniper's 0.16
    /// core gets a 0.56 glow. BeamLine sits on the root, where BeamFromOwner looks for it.
    /// </summary>
    static void Beam(Transform t, Color c, float width, bool jagged)
    {
        LineRenderer core = t.GameObject.AddComponent<LineRenderer>();
        core.StartWidth = core.EndWidth = width;
        core.StartColor = Color.Lerp(c, Color.White, 0.6f);
        core.EndColor = Color.White;
        core.Blend = ParticleBlendMode.Additive;
        var glowGo = new GameObject("Glow", t);
        LineRenderer glow = glowGo.AddComponent<LineRenderer>();
        glow.StartWidth = glow.EndWidth = width * 3.5f;
        glow.StartColor = glow.EndColor = c.WithAlpha(0.45f);
        glow.Blend = ParticleBlendMode.Additive;
        BeamLine line = t.GameObject.AddComponent<BeamLine>();
        line.jagged = jagged;
        line.lines = [core, glow];
    }
}

/// <summary>A beam between two points that thins out over its life; a jagged one crackles to new bends as it goes.</summary>
public sealed class BeamLine : MonoBehaviour
{
    const int JaggedPoints = 9;

    public LineRenderer[] lines = [];
    public bool jagged;

    /// <summary>
    /// Full widths as built. Widths scales from these and not from the current width, so repeated
    /// calls don't compound and a reused beam returns to full size.
    /// </summary>
    float[] _widths = [];
    Vector3 _from, _to;
    float _age, _life = 0.2f, _nextCrackle;

    protected override void Awake()
    {
        _widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) _widths[i] = lines[i].StartWidth;
        ObjectPool? pool = GetComponent<ObjectPool>();
        if (pool is not null && pool.LifeTime > 0f) _life = pool.LifeTime;
    }

    /// <summary>Draws the beam from <paramref name="from"/> to <paramref name="to"/> and starts its fade.</summary>
    public void Set(Vector3 from, Vector3 to)
    {
        _from = from;
        _to = to;
        // A pooled beam can come back with an old age, so the clock restarts with each shot.
        _age = 0f;
        _nextCrackle = 0f;
        Shape();
        Widths(1f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        // Sniper lives 0.22 s, so at age 0.11 the factor is 0.5 and its core is 0.08 wide. The
        // clamp stops the width from going negative once the life is over.
        Widths(Math.Clamp(1f - _age / _life, 0f, 1f));
        if (!jagged) return;
        _nextCrackle -= Time.DeltaTime;
        if (_nextCrackle <= 0f) Shape();
    }

    void Shape()
    {
        int n = jagged ? JaggedPoints : 2;
        // A horizontal direction across the beam: for a beam along +Z it is -X. A vertical or
        // zero-length beam gives a cross product near zero, which can't be normalized, so X is
        // used then.
        Vector3 side = Vector3.Cross(_to - _from, Vector3.UnitY);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        Random rng = GameRandom.Visual;
        for (int k = 0; k < lines.Length; k++)
        {
            LineRenderer l = lines[k];
            if (l.PositionCount != n) l.PositionCount = n;
            for (int i = 0; i < n; i++)
            {
                // n is 2 or 9, so this never divides by zero. A straight beam gets 0 and 1; a
                // jagged one steps by 1/8 and keeps its two ends unbent, so it still joins muzzle
                // and target.
                float f = i / (float)(n - 1);
                Vector3 p = Vector3.Lerp(_from, _to, f);
                if (jagged && i > 0 && i < n - 1)
                {
                    // Picture only: the bends come from the visual stream.
                    float bend = (float)(rng.NextDouble() * 2.0 - 1.0) * 0.35f;
                    float lift = (float)(rng.NextDouble() * 2.0 - 1.0) * 0.25f;
                    p += side * bend + Vector3.UnitY * lift;
                }
                l.SetPosition(i, p);
            }
        }
        _nextCrackle = 0.05f;
    }

    void Widths(float k)
    {
        for (int i = 0; i < lines.Length; i++) lines[i].StartWidth = lines[i].EndWidth = _widths[i] * k;
    }
}

/// <summary>On a damage object that strikes at its target: draws its beam from the owner's first muzzle to where it struck.</summary>
public sealed class BeamFromOwner : MonoBehaviour
{
    public string beam = "";
    Action<DamageObj>? _onInit;

    protected override void Awake()
    {
        DamageObj? d = GetComponent<DamageObj>();
        if (d is null) return;
        _onInit = Draw;
        d.onInit += _onInit;
    }

    void Draw(DamageObj d)
    {
        GameObject? owner = d.Owner;
        if (owner is null || !Exists(owner)) return;
        UnitEntity? unit = owner.GetComponent<UnitEntity>();
        // The first muzzle is used; with no unit, no muzzles or a destroyed one, the beam leaves
        // from 1.2 above the owner's origin.
        Vector3 from = unit is not null && unit.bulletOut.Length > 0 && Exists(unit.bulletOut[0])
            ? unit.bulletOut[0].Position
            : owner.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 to = Transform.Position;
        GameObject? go = GameUtils.InstantiateTemplateCheckPool(CombatPaths.Effect(beam), DynamicItemRoot.GetInstance()?.Transform, to, Quaternion.Identity);
        go?.GetComponent<BeamLine>()?.Set(from, to);
    }
}
