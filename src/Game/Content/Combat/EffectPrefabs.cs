/*
 * Holds the table of combat effects and the helpers that draw them. Each entry in All pairs a name
 * and a life time with a delegate; Register files a factory for each, and the delegate runs only
 * when that factory's prefab is built. Most entries call a shared helper such as Muzzle, Impact,
 * Blast, Splat or Aura with their own colours and sizes, and some add layers of their own through
 * Fx. The life time goes to the pool component, so a layer that should be seen to its end must
 * finish within it.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using static Hivefront.Game.Content.Combat.FxColors;

namespace Hivefront.Game.Content.Combat;

/// <summary>
/// Every combat effect under "Entities/Prefabs/Effects/": muzzle flashes, charge-ups, impacts and bursts, buff auras,
/// deaths and the arrival of units. Each is pooled and returns by its own life time when spawned without one; buff
/// auras live until their buff takes them back.
/// </summary>
public static class EffectPrefabs
{
    /// <summary>
    /// Register joins this straight to the bare name, so it has to end with a slash.
    /// </summary>
    public const string Root = "Entities/Prefabs/Effects/";

    /// <summary>The effects by name with their life time in seconds (0: until taken back).</summary>
    public static readonly IReadOnlyList<(string Name, float Life, Action<Transform> Build)> All =
    [
        // ----- muzzle flashes: a blink at the barrel, sparks along the shot -----
        ("muzzle_rifle", 0.25f, t => Muzzle(t, Spark, 0.35f, 8, 6f)),
        ("muzzle_heavy", 0.25f, t => Muzzle(t, Fire, 0.5f, 12, 7f)),
        ("muzzle_sniper", 0.5f, t =>
        {
            // Lives 0.5 s and not 0.25 s like the rifle, because the smoke below can last 0.5 s
            // and would otherwise be cut off.
            Muzzle(t, BlueWhite, 0.55f, 10, 10f);
            // Smoke turns additive blending off: adding its colour to the background would only
            // brighten it, and the puff would glow.
            Fx.Particles(t, "Smoke", new Fx.Emit { Count = 6, From = Smoke, To = Smoke, Speed = new(0.3f, 0.8f), Life = new(0.3f, 0.5f), Size = new(0.2f, 0.35f), EndSize = 2.2f, Shape = ParticleSystemShapeType.Cone, Angle = 20f, Additive = false });
        }),
        ("muzzle_flame", 0.3f, t =>
        {
            Fx.Flash(t, Fire.WithAlpha(0.9f), 0.45f, 0.15f);
            // Swells to 1.6 times its size as it flies, within a narrow 15 degree cone, so the
            // tongue widens away from the nozzle.
            Fx.Particles(t, "Tongue", new Fx.Emit { Count = 10, From = Fire, To = Spark, Speed = new(3f, 5f), Life = new(0.1f, 0.2f), Size = new(0.2f, 0.35f), Shape = ParticleSystemShapeType.Cone, Angle = 15f, EndSize = 1.6f });
        }),
        ("muzzle_cannon", 0.6f, t =>
        {
            // The largest of the muzzle flashes; its smoke can last 0.6 s, which is exactly the
            // life time of the entry.
            Muzzle(t, Fire, 0.8f, 14, 6f);
            Fx.Particles(t, "Smoke", new Fx.Emit { Count = 10, From = Smoke, To = Smoke.WithAlpha(0.5f), Speed = new(0.5f, 1.5f), Life = new(0.4f, 0.6f), Size = new(0.3f, 0.5f), EndSize = 2.5f, Shape = ParticleSystemShapeType.Cone, Angle = 35f, Additive = false });
        }),
        ("muzzle_acid", 0.3f, t =>
        {
            Fx.Flash(t, Acid.WithAlpha(0.8f), 0.35f, 0.12f);
            // Positive gravity pulls the spray down, unlike the muzzle sparks, so it reads as
            // liquid.
            Fx.Particles(t, "Spray", new Fx.Emit { Count = 10, From = Acid, To = AcidDark, Speed = new(2f, 4f), Life = new(0.15f, 0.3f), Size = new(0.08f, 0.16f), Shape = ParticleSystemShapeType.Cone, Angle = 25f, Gravity = 0.6f });
        }),

        // ----- charge-ups at the muzzle while an aimed shot winds up -----
        ("charge_scope", 0.5f, t => Charge(t, Cyan, 0.45f)),
        ("charge_arc", 0.4f, t =>
        {
            Charge(t, BlueWhite, 0.3f);
            // Emits for the same 0.3 s as the charge: 60 a second makes about 18 arcs. Change the
            // two durations together.
            Fx.Particles(t, "Arcs", new Fx.Emit { Rate = 60f, Duration = 0.3f, From = Cyan, To = Color.White, Speed = new(2f, 4f), Life = new(0.05f, 0.12f), Size = new(0.05f, 0.1f), Radius = 0.3f });
        }),
        ("charge_lance", 0.6f, t => Charge(t, Acid, 0.5f)),

        // ----- impacts and ends -----
        ("spark_hit", 0.3f, t => Impact(t, Spark, 0.3f, 10)),
        ("zap_hit", 0.4f, t =>
        {
            Impact(t, BlueWhite, 0.45f, 16);
            Fx.Shockwave(t, Cyan.WithAlpha(0.8f), 0.8f, 0.25f, 0.3f);
        }),
        ("flame_hit", 0.4f, t => Impact(t, Fire, 0.35f, 10, gravity: -0.3f)),
        ("flame_end", 0.8f, t =>
        {
            // Negative gravity lets the flames rise from a circle of radius 0.8, while the smoke
            // below needs a turned emitter to go up.
            Fx.Particles(t, "Flames", new Fx.Emit { Count = 16, From = Fire, To = Ember, Speed = new(0.5f, 1.5f), Life = new(0.3f, 0.6f), Size = new(0.25f, 0.45f), EndSize = 0.2f, Shape = ParticleSystemShapeType.Circle, Radius = 0.8f, Gravity = -0.4f });
            Fx.Particles(t, "Smoke", new Fx.Emit { Count = 6, From = Smoke, To = Smoke, Speed = new(0.4f, 0.9f), Life = new(0.5f, 0.8f), Size = new(0.3f, 0.5f), EndSize = 2f, Rotation = new Vector3(-90f, 0f, 0f), Shape = ParticleSystemShapeType.Cone, Angle = 20f, Additive = false });
        }),
        ("boom_small", 0.9f, t => Blast(t, 1f)),
        ("boom_large", 1.2f, t => Blast(t, 1.7f)),
        ("acid_hit", 0.4f, t => Impact(t, Acid, 0.35f, 12, gravity: 0.8f)),
        ("acid_splash", 0.9f, t =>
        {
            Fx.Flash(t, Acid.WithAlpha(0.7f), 0.9f, 0.15f, new Vector3(0f, 0.3f, 0f));
            Fx.Shockwave(t, Acid.WithAlpha(0.7f), 1.6f, 0.4f);
            // Turning the emitter by -90 degrees about X swings its axis from +Z to straight up.
            // Ground bursts need this; muzzle effects leave it out because they fire along +Z.
            // Gravity of 1.2 then brings the droplets back down.
            Fx.Particles(t, "Droplets", new Fx.Emit { Count = 22, From = Acid, To = AcidDark, Speed = new(2f, 4.5f), Life = new(0.35f, 0.6f), Size = new(0.1f, 0.2f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1.2f, EndSize = 0.6f });
        }),
        ("dust_ring", 0.8f, t =>
        {
            Fx.Shockwave(t, Bone.WithAlpha(0.75f), 2.4f, 0.35f);
            // Starts 0.4 from the centre and 0.15 above the ground, and flies outwards at up to 4
            // for up to 0.6 s, so the dust follows the shockwave's ring and doesn't rise in a
            // column.
            Fx.Particles(t, "Dust", new Fx.Emit { Count = 26, From = Dust, To = Dust, Speed = new(2.5f, 4f), Life = new(0.3f, 0.6f), Size = new(0.3f, 0.5f), EndSize = 1.8f, Shape = ParticleSystemShapeType.Circle, Radius = 0.4f, Additive = false, Offset = new Vector3(0f, 0.15f, 0f) });
        }),

        // ----- buff auras: a ring at the carrier's feet and a stream that rises from it -----
        ("buff_rally", 0f, t => Aura(t, Gold, Fire, 1.1f, 1.6f)),
        ("buff_overcharge", 0f, t => Aura(t, Cyan, BlueWhite, 0.9f, 2.6f)),
        ("buff_uplink", 0f, t => Aura(t, Steel, Cyan, 1.2f, 0.9f, scan: true)),
        ("buff_plating", 0f, t => Aura(t, Steel, BlueWhite, 2.2f, 0.7f, scan: true)),
        ("buff_fury", 0f, t => Aura(t, Crimson, Ember, 1.1f, 2f)),
        ("buff_harden", 0f, t => Aura(t, Amber, Bone, 1.3f, 0.8f, scan: true)),
        ("buff_frenzy", 0f, t => Aura(t, Crimson, Acid, 1.2f, 2.8f)),

        // ----- deaths -----
        ("death_human", 1.2f, t =>
        {
            // Flash and sparks sit 0.9 up, at body height, since the effect's origin is at the
            // feet; the dust puff stays near the ground.
            Fx.Flash(t, Cyan.WithAlpha(0.7f), 0.8f, 0.2f, new Vector3(0f, 0.9f, 0f));
            Fx.Particles(t, "Sparks", new Fx.Emit { Count = 16, From = Cyan, To = Spark, Speed = new(2f, 4f), Life = new(0.3f, 0.6f), Size = new(0.06f, 0.12f), Offset = new Vector3(0f, 0.9f, 0f), Radius = 0.3f, Gravity = 0.8f });
            DustPuff(t, 0.8f);
        }),
        ("death_mech", 1.5f, t =>
        {
            // Blast brings fire and smoke, and the scrap is added on top. Scrap lives up to 1 s,
            // longer than Blast's own layers, so the entry lasts 1.5 s.
            Blast(t, 1.4f);
            Fx.Particles(t, "Scrap", new Fx.Emit { Count = 10, From = Steel, To = Steel * 0.6f, Speed = new(3f, 6f), Life = new(0.6f, 1f), Size = new(0.12f, 0.22f), EndSize = 1f, Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1.4f, Additive = false, Offset = new Vector3(0f, 1f, 0f) });
        }),
        ("death_structure", 2f, t =>
        {
            // At 2.2 Blast makes 39 embers (39.6 cut down) and a fireball of scale 3.08. The
            // column below outlives it at up to 1.4 s, still inside the 2 s life.
            Blast(t, 2.2f);
            Fx.Particles(t, "Debris", new Fx.Emit { Count = 18, From = Rock, To = Steel * 0.7f, Speed = new(4f, 8f), Life = new(0.7f, 1.2f), Size = new(0.18f, 0.35f), EndSize = 1f, Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1.5f, Additive = false, Offset = new Vector3(0f, 1.2f, 0f) });
            Fx.Particles(t, "Column", new Fx.Emit { Count = 14, From = Smoke, To = Smoke, Speed = new(1.5f, 3f), Life = new(0.9f, 1.4f), Size = new(0.6f, 0.9f), EndSize = 2.5f, Shape = ParticleSystemShapeType.Cone, Angle = 15f, Radius = 0.8f, Rotation = new Vector3(-90f, 0f, 0f), Additive = false });
        }),
        ("death_insect", 1.2f, t => Splat(t, 1f)),
        ("death_insect_big", 1.5f, t => Splat(t, 1.7f)),
        ("death_hive", 2.5f, t =>
        {
            // The factor 3 gives 60 gore drops and 24 shell pieces. The spores start 2 up and
            // drift upwards for as long as 1.8 s, hence the 2.5 s life.
            Splat(t, 3f);
            Fx.Particles(t, "Spores", new Fx.Emit { Count = 30, From = Acid, To = Bone, Speed = new(1f, 3f), Life = new(1f, 1.8f), Size = new(0.15f, 0.3f), Shape = ParticleSystemShapeType.Sphere, Radius = 1.5f, Offset = new Vector3(0f, 2f, 0f), Gravity = -0.2f });
        }),

        // ----- arrivals: blue drop-in beams, a building's dust ring, an upgrade's gold rise, insects burrowing up -----
        ("ren_xb_chuxian", 0.9f, t =>
        {
            // Centre height and y scale are both 1.5, as both are 2 for the pillar further down.
            // For a cylinder mesh 2 units high that puts the foot at y 0, so change the two
            // numbers together.
            GameObject beam = Fx.Glow(t, "Beam", Primitives.Cylinder, Cyan.WithAlpha(0.55f), new Vector3(0f, 1.5f, 0f), new Vector3(0.9f, 1.5f, 0.9f));
            // Narrows to a fifth and fades out in 0.45 s, half the entry's life; the motes carry
            // on for up to 0.6 s.
            Fx.Fade(beam, 0.45f, 1f, 0.2f, 0.6f, 0f);
            Fx.Shockwave(t, Cyan.WithAlpha(0.9f), 1.3f, 0.4f);
            Fx.Particles(t, "Motes", new Fx.Emit { Count = 18, From = Cyan, To = Color.White, Speed = new(1.5f, 3f), Life = new(0.3f, 0.6f), Size = new(0.06f, 0.12f), Shape = ParticleSystemShapeType.Circle, Radius = 0.6f, Gravity = -0.4f });
        }),
        ("ren_jz_chuxian", 1.1f, t =>
        {
            Fx.Shockwave(t, Cyan.WithAlpha(0.8f), 2f, 0.5f);
            // The factor 1.6 gives 19 puffs (19.2 cut down) at speeds of 1.6 to 3.2.
            DustPuff(t, 1.6f);
            Fx.Particles(t, "Weld", new Fx.Emit { Count = 20, From = Spark, To = Cyan, Speed = new(2f, 4f), Life = new(0.3f, 0.6f), Size = new(0.05f, 0.1f), Radius = 0.8f, Offset = new Vector3(0f, 1f, 0f), Gravity = 0.8f });
        }),
        ("ren_jz_shengji", 1.2f, t =>
        {
            Fx.Shockwave(t, Gold.WithAlpha(0.9f), 2.2f, 0.5f);
            GameObject pillar = Fx.Glow(t, "Pillar", Primitives.Cylinder, Gold.WithAlpha(0.45f), new Vector3(0f, 2f, 0f), new Vector3(1.8f, 2f, 1.8f));
            // Gone after 0.6 s, while the rising motes last up to 0.9 s and finish the effect.
            Fx.Fade(pillar, 0.6f, 1f, 0.3f, 0.5f, 0f);
            Fx.Particles(t, "Rise", new Fx.Emit { Count = 26, From = Gold, To = Color.White, Speed = new(2f, 3.5f), Life = new(0.5f, 0.9f), Size = new(0.08f, 0.16f), Shape = ParticleSystemShapeType.Circle, Radius = 1f, Gravity = -0.6f });
        }),
        ("chong_xb_chuxian", 0.9f, t =>
        {
            Fx.Shockwave(t, Acid.WithAlpha(0.7f), 1.2f, 0.4f);
            // Soil is drawn without additive blending so that its dark colours stay dark; the
            // ichor below keeps the glow.
            Fx.Particles(t, "Soil", new Fx.Emit { Count = 18, From = Dust, To = Rock, Speed = new(2f, 4f), Life = new(0.3f, 0.6f), Size = new(0.12f, 0.24f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1.3f, Additive = false });
            Fx.Particles(t, "Ichor", new Fx.Emit { Count = 10, From = Acid, To = AcidDark, Speed = new(1f, 2.5f), Life = new(0.3f, 0.5f), Size = new(0.08f, 0.14f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1f });
        }),
    ];

    /// <summary>
    /// Declared after All, yet safe to use there: static fields are set in the order they are
    /// written, but the entries read Rock only inside delegates, which run when a prefab is built.
    /// Reading it directly in the table would give the default colour.
    /// </summary>
    static readonly Color Rock = Color.FromBytes(110, 98, 88);

    /// <summary>Registers every effect by its resource path.</summary>
    public static void Register()
    {
        // Name, life and build are new variables on each pass, so every stored factory keeps its
        // own entry.
        foreach ((string name, float life, Action<Transform> build) in All)
            Resources.Register(Root + name, () => new Prefab(name, go =>
            {
                build(go.Transform);
                go.AddComponent<ObjectPool>().LifeTime = life;
            }));
    }

    static void Muzzle(Transform t, Color c, float size, int sparks, float speed)
    {
        // Flash and cone are over in 0.08 s, well before the sparks, which last up to 0.14 s. A
        // speed of 6 gives sparks of 3 to 6, so the rifle's fly no further than 0.84.
        Fx.Flash(t, c.WithAlpha(0.95f), size, 0.08f);
        GameObject cone = Fx.Glow(t, "Cone", Fx.ConeMesh, c.WithAlpha(0.8f), Vector3.Zero, new Vector3(size * 0.35f, size * 0.35f, size * 1.3f));
        Fx.Fade(cone, 0.08f, 1f, 1.3f, 0.8f, 0f);
        Fx.Particles(t, "Sparks", new Fx.Emit { Count = sparks, From = c, To = Spark, Speed = new(speed * 0.5f, speed), Life = new(0.06f, 0.14f), Size = new(0.04f, 0.09f), Shape = ParticleSystemShapeType.Cone, Angle = 18f, Radius = 0.02f });
    }

    /// <summary>
    /// Core and halo close on each other over the given seconds: the core grows from 0.07 to 0.42
    /// while the halo shrinks from 0.84 to 0.18. The motes fly inwards 0.32 to 0.55 from a ball of
    /// radius 0.5, so they die around the centre. Entries in All live slightly longer than the
    /// seconds they pass.
    /// </summary>
    static void Charge(Transform t, Color c, float seconds)
    {
        GameObject core = Fx.Glow(t, "Core", Primitives.Sphere, c.WithAlpha(0.85f), Vector3.Zero, new Vector3(0.35f));
        Fx.Fade(core, seconds, 0.2f, 1.2f, 0.4f, 0.95f);
        // The ring mesh lies flat, as its use on the ground in Aura shows, so 90 degrees about X
        // stands it up to face along z.
        GameObject halo = Fx.Glow(t, "Halo", Fx.RingMesh, c.WithAlpha(0.7f), Vector3.Zero, new Vector3(0.6f), new Vector3(90f, 0f, 0f));
        Fx.Fade(halo, seconds, 1.4f, 0.3f, 0.2f, 0.9f);
        // Motes drawn in: emitted on the outside of a ball, moving inwards.
        Fx.Particles(t, "Gather", new Fx.Emit { Rate = 40f, Duration = seconds, From = c, To = Color.White, Speed = new(-2.2f, -1.6f), Life = new(0.2f, 0.25f), Size = new(0.05f, 0.09f), Radius = 0.5f, Space = Engine.Rendering.ParticleSystemSimulationSpace.Local });
    }

    static void Impact(Transform t, Color c, float size, int sparks, float gravity = 0.6f)
    {
        Fx.Flash(t, c.WithAlpha(0.9f), size, 0.1f);
        // Gravity sets the character of the hit: the default 0.6 makes sparks drop, acid uses 0.8
        // and falls faster, and flame uses -0.3 and rises.
        Fx.Particles(t, "Sparks", new Fx.Emit { Count = sparks, From = c, To = Spark, Speed = new(2f, 4.5f), Life = new(0.12f, 0.3f), Size = new(0.05f, 0.1f), Gravity = gravity });
    }

    /// <summary>
    /// The factor k scales sizes, heights and counts but not durations, so a bigger blast covers
    /// more ground in the same time.
    /// </summary>
    static void Blast(Transform t, float k)
    {
        // Lifted by 0.4 times k, as the fireball is, so that the centre rises with the size and
        // less of the ball sinks into the ground.
        Fx.Flash(t, Spark.WithAlpha(0.95f), 1.1f * k, 0.15f, new Vector3(0f, 0.4f * k, 0f));
        GameObject ball = Fx.Glow(t, "Fireball", Primitives.Sphere, Fire.WithAlpha(0.8f), new Vector3(0f, 0.4f * k, 0f), new Vector3(1.4f * k));
        Fx.Fade(ball, 0.35f, 0.4f, 1.2f, 0.85f, 0f);
        Fx.Shockwave(t, Fire.WithAlpha(0.7f), 1.8f * k, 0.35f);
        // The cast cuts the fraction off: 18 x 1.7 gives 30 embers and not 31. Speed grows with k
        // while life doesn't, so the reach grows too, from at most 3 at factor 1 to 5.1 at 1.7,
        // before gravity.
        Fx.Particles(t, "Embers", new Fx.Emit { Count = (int)(18 * k), From = Fire, To = Spark, Speed = new(3f * k, 6f * k), Life = new(0.25f, 0.5f), Size = new(0.06f, 0.12f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1f, Offset = new Vector3(0f, 0.2f, 0f) });
        // Smoke lives up to 0.8 s, the longest layer here, so an entry that uses Blast needs at
        // least that much life.
        Fx.Particles(t, "Smoke", new Fx.Emit { Count = (int)(10 * k), From = Smoke, To = Smoke.WithAlpha(0.6f), Speed = new(0.8f, 1.8f), Life = new(0.5f, 0.8f), Size = new(0.4f * k, 0.7f * k), EndSize = 2f, Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Radius = 0.4f * k, Additive = false, Offset = new Vector3(0f, 0.4f * k, 0f), Gravity = -0.1f });
    }

    static void Splat(Transform t, float k)
    {
        Fx.Flash(t, Acid.WithAlpha(0.75f), 0.9f * k, 0.15f, new Vector3(0f, 0.5f * k, 0f));
        Fx.Shockwave(t, AcidDark.WithAlpha(0.8f), 1.4f * k, 0.45f);
        // Count and speed both follow k, so at 1.7 there are 34 drops flying at 3.4 to 6.8.
        Fx.Particles(t, "Gore", new Fx.Emit { Count = (int)(20 * k), From = Acid, To = AcidDark, Speed = new(2f * k, 4f * k), Life = new(0.35f, 0.7f), Size = new(0.1f, 0.2f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1.3f, EndSize = 0.7f, Offset = new Vector3(0f, 0.4f, 0f) });
        // Only the count follows k here: at 1.7 that is 13 pieces (13.6 cut down) at the same
        // speed as for a small insect, so they land nearer than the gore.
        Fx.Particles(t, "Shell", new Fx.Emit { Count = (int)(8 * k), From = Bone, To = Crimson, Speed = new(2f, 4f), Life = new(0.4f, 0.7f), Size = new(0.1f, 0.18f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Gravity = 1.5f, Additive = false, EndSize = 1f, Offset = new Vector3(0f, 0.5f, 0f) });
    }

    /// <summary>
    /// Spreads low and outwards from a circle. Count, speed and circle follow k; at 0.8 that is 9
    /// puffs (9.6 cut down).
    /// </summary>
    static void DustPuff(Transform t, float k)
        => Fx.Particles(t, "Dust", new Fx.Emit { Count = (int)(12 * k), From = Dust, To = Dust, Speed = new(1f * k, 2f * k), Life = new(0.4f, 0.7f), Size = new(0.3f, 0.5f), EndSize = 2f, Shape = ParticleSystemShapeType.Circle, Radius = 0.4f * k, Additive = false, Offset = new Vector3(0f, 0.1f, 0f) });

    /// <summary>A pulsing ring at the feet and a stream of motes rising around the carrier; <paramref name="scan"/> adds a ring that climbs and fades.</summary>
    static void Aura(Transform t, Color c, Color motes, float radius, float rate, bool scan = false)
    {
        GameObject ring = Fx.Glow(t, "Ring", Fx.RingMesh, c.WithAlpha(0.75f), new Vector3(0f, 0.06f, 0f), new Vector3(radius));
        // Loops because an aura has no life time of its own and must keep moving until it is taken
        // back.
        FxAnimate pulse = Fx.Fade(ring, 0.9f, 0.9f, 1.05f, 0.75f, 0.45f);
        pulse.loop = true;
        pulse.spin = 40f;
        // Floor, ring and scan band start at 0.04, 0.06 and 0.1, so no two share a plane and
        // flicker. The floor isn't looped: it fades in once, from nothing to 0.18, so the aura
        // doesn't pop into view.
        GameObject floor = Fx.Glow(t, "Floor", Fx.DiscMesh, c.WithAlpha(0.18f), new Vector3(0f, 0.04f, 0f), new Vector3(radius * 0.95f));
        Fx.Fade(floor, 0.3f, 0.5f, 1f, 0f, 0.18f);
        if (scan)
        {
            GameObject band = Fx.Glow(t, "Scan", Fx.RingMesh, c.WithAlpha(0.6f), new Vector3(0f, 0.1f, 0f), new Vector3(radius * 0.8f));
            FxAnimate climb = Fx.Fade(band, 1.2f, 1f, 1.1f, 0.6f, 0f);
            climb.loop = true;
            // Each loop of 1.2 s carries the band upwards while its alpha falls to 0, so the jump
            // back to the feet isn't seen.
            climb.rise = 2f;
        }
        // The rate argument counts in tens: buff_rally's 1.6 means 16 motes a second. With lives
        // of 0.6 to 1 s, about 13 are in the air at once. They start inside the ring, at 0.8 of
        // its radius.
        Fx.Particles(t, "Motes", new Fx.Emit { Rate = 10f * rate, Duration = 1f, From = c, To = motes, Speed = new(0.6f, 1.2f), Life = new(0.6f, 1f), Size = new(0.07f, 0.14f), Shape = ParticleSystemShapeType.Circle, Radius = radius * 0.8f, Gravity = -0.25f, EndSize = 0.2f });
    }
}
