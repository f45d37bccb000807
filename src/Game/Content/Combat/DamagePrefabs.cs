/*
 * Turns a table of recipes into damage templates. Register hands the resource system one factory
 * per recipe, and Build fits out a bare object from it: tag, look, colliders, body, pool component
 * and the damage component that its Kind selects. The look builders draw with Fx under a child of
 * their own, so what is seen and what hits are sized separately and have to be kept in step by
 * hand. For shells that stay on the ground, ShellLook swaps two such children, following the
 * ParabolaBullet beside it on the root.
 */
using System.Collections.Immutable;
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Combat;
using static Hivefront.Game.Content.Combat.FxColors;

namespace Hivefront.Game.Content.Combat;

/// <summary>
/// The damage objects under "Entities/Prefabs/Damage/": tracers and darts that fly straight, shells that arc,
/// beams that strike at the target, claws and stomps, and areas that burn while they last. Each carries the scene
/// tag of its side ("BlueBullet" or "RedBullet"), which its side's shields share, a trigger volume on a kinematic
/// body and a pool component.
/// </summary>
public static class DamagePrefabs
{
    public const string BlueTag = "BlueBullet";
    public const string RedTag = "RedBullet";

    /// <summary>
    /// Selects the damage component in Build: Line gets LineBullet and Shell gets ParabolaBullet.
    /// Plain has no arm of its own and takes the default, DamageObj, as would any value added here
    /// without one.
    /// </summary>
    enum Kind { Line, Shell, Plain }

    /// <summary>
    /// One row of the table. Look is a delegate that runs in each Build, so every object gets its
    /// own meshes' materials, trails and particles rather than sharing them.
    /// </summary>
    sealed record Recipe(string Name, bool Blue, Kind Kind, Action<Transform> Look)
    {
        /// <summary>
        /// Radius of the trigger sphere only. Ground looks take their own radius, so the 1.6 of
        /// dmg_napalm stands twice in its row, here and in Pool; change both or the drawn area no
        /// longer matches the one that hits.
        /// </summary>
        public float Radius { get; init; } = 0.3f;
        public bool Penetrate { get; init; }
        /// <summary>
        /// Goes to lifeEndEffOnGround. The similarly named endOnGround of a shell is set from
        /// Bursts instead.
        /// </summary>
        public bool EndOnGround { get; init; }
        public string StartEffect { get; init; } = "";
        /// <summary>Shells: burst where they come down, or lie there as a burning pool.</summary>
        public bool Bursts { get; init; }
        /// <summary>
        /// Read only for shells, like Bursts; each shell in the table sets exactly one of the two.
        /// </summary>
        public bool Lies { get; init; }
        /// <summary>Extra spheres along +Z (centre z, radius) that make a cone with the first.</summary>
        public (float Z, float R)[] Cone { get; init; } = [];
        /// <summary>
        /// Builds the look shown after landing. Null means no ShellLook is added and the flight
        /// look stays as it is.
        /// </summary>
        public Action<Transform>? Landed { get; init; }
        /// <summary>
        /// Null adds no beam component. The recipes that set it have an empty Look, so
        /// BeamFromOwner is what gives them something to draw.
        /// </summary>
        public string? Beam { get; init; }
    }

    static readonly ImmutableArray<Recipe> s_recipes =
    [
        // ----- tracers and darts -----
        new("dmg_rifle_round", true, Kind.Line, t => Tracer(t, Spark, 0.07f, 0.7f)),
        new("dmg_heavy_round", true, Kind.Line, t => Tracer(t, Fire, 0.09f, 0.8f)),
        new("dmg_turret_round", true, Kind.Line, t => Tracer(t, Amber, 0.09f, 0.9f)),
        new("dmg_base_round", true, Kind.Line, t => Tracer(t, Cyan, 0.12f, 1f)) { Radius = 0.35f },
        new("dmg_pierce_round", true, Kind.Line, t => Tracer(t, BlueWhite, 0.14f, 1.6f, trail: 0.25f)) { Radius = 0.45f, Penetrate = true },
        new("dmg_acid_spit", false, Kind.Line, t => Glob(t, Acid, 0.22f)),
        new("dmg_sting", false, Kind.Line, t => Tracer(t, Color.FromBytes(220, 255, 90), 0.06f, 0.5f)) { Radius = 0.25f },
        new("dmg_hive_spine", false, Kind.Line, t => Spine(t)) { Radius = 0.3f },

        // ----- shells -----
        new("dmg_frag_grenade", true, Kind.Shell, t => Shell(t, Color.FromBytes(70, 90, 60), Fire, 0.28f)) { Radius = 1.2f, Penetrate = true, EndOnGround = true, Bursts = true },
        new("dmg_mech_shell", true, Kind.Shell, t => Shell(t, Steel, Fire, 0.32f)) { Radius = 1.3f, Penetrate = true, EndOnGround = true, Bursts = true },
        new("dmg_mortar_shell", true, Kind.Shell, t => Shell(t, Color.FromBytes(90, 96, 110), Ember, 0.4f)) { Radius = 1.6f, Penetrate = true, EndOnGround = true, Bursts = true },
        new("dmg_napalm", true, Kind.Shell, t => Shell(t, Color.FromBytes(150, 60, 30), Fire, 0.3f)) { Radius = 1.6f, EndOnGround = true, Lies = true, Landed = t => Pool(t, Fire, Ember, 1.6f) },
        new("dmg_acid_bomb", false, Kind.Shell, t => Glob(t, Acid, 0.4f)) { Radius = 1.6f, EndOnGround = true, Lies = true, Landed = t => Pool(t, Acid, AcidDark, 1.6f) },

        // ----- beams: struck at the target, drawn from the owner's muzzle -----
        new("dmg_sniper_beam", true, Kind.Plain, t => { }) { Radius = 0.6f, StartEffect = "spark_hit", Beam = BeamPrefabs.Sniper },
        new("dmg_arc_bolt", true, Kind.Plain, t => { }) { Radius = 0.6f, Beam = BeamPrefabs.Arc },
        new("dmg_acid_lance", false, Kind.Plain, t => { }) { Radius = 0.6f, Beam = BeamPrefabs.Lance },

        // ----- close work -----
        new("dmg_claw", false, Kind.Plain, t => { }) { Radius = 0.6f, StartEffect = BeamPrefabs.Claw },
        new("dmg_ram", false, Kind.Plain, t => { }) { Radius = 0.7f, StartEffect = BeamPrefabs.Ram },
        new("dmg_stomp", true, Kind.Plain, t => Quake(t, Steel, 2f)) { Radius = 2f, Penetrate = true, EndOnGround = true },
        new("dmg_slam", false, Kind.Plain, t => Quake(t, Crimson, 2f)) { Radius = 2f, Penetrate = true, EndOnGround = true },

        // ----- areas -----
        new("dmg_flame_cone", true, Kind.Plain, FlameCone) { Radius = 0.45f, EndOnGround = true, Cone = [(1.7f, 0.75f), (2.8f, 1f)] },
    ];

    /// <summary>Every damage template's name.</summary>
    public static IEnumerable<string> Names => s_recipes.Select(s => s.Name);

    public static void Register()
    {
        // The loop variable is new in each pass, so every factory keeps its own recipe. The name
        // is also the end of the resource path, so it must be unique in the table.
        foreach (Recipe recipe in s_recipes)
            Resources.Register(DamageObj.DamagePath + recipe.Name, () => new Prefab(recipe.Name, go => Build(go, recipe)));
    }

    static void Build(GameObject go, Recipe recipe)
    {
        go.Tag = recipe.Blue ? BlueTag : RedTag;
        // The look hangs on a child so that it can be hidden on its own, while the collider, body
        // and damage component on the root stay active.
        var look = new GameObject("Look", go.Transform);
        recipe.Look(look.Transform);
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = recipe.Radius;
        // With a cone, the first sphere moves forward to overlap the next. For dmg_flame_cone the
        // spheres span z 0.35 to 1.25, 0.95 to 2.45 and 1.8 to 3.8, leaving no gap along the axis.
        if (recipe.Cone.Length > 0) sphere.Center = new Vector3(0f, 0f, 0.8f);
        foreach ((float z, float r) in recipe.Cone)
        {
            var part = new GameObject("Cone", go.Transform);
            // These colliders sit on child objects, so each repeats the root's tag, which must
            // already be set at this point.
            part.Tag = go.Tag;
            SphereCollider c = part.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = r;
            c.Center = new Vector3(0f, 0f, z);
        }
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<ObjectPool>();
        DamageObj d = recipe.Kind switch
        {
            Kind.Line => go.AddComponent<LineBullet>(),
            Kind.Shell => go.AddComponent<ParabolaBullet>(),
            _ => go.AddComponent<DamageObj>(),
        };
        d.isPenetrate = recipe.Penetrate;
        d.lifeEndEffOnGround = recipe.EndOnGround;
        d.lifeStartEffId = recipe.StartEffect;
        // Bursts, Lies and Landed take effect only here; on a recipe of another kind they are
        // ignored.
        if (d is ParabolaBullet shell)
        {
            shell.endOnGround = recipe.Bursts;
            shell.stopOnGround = recipe.Lies;
            if (recipe.Landed is not null)
            {
                var landed = new GameObject("Landed", go.Transform);
                recipe.Landed(landed.Transform);
                ShellLook swap = go.AddComponent<ShellLook>();
                swap.flight = look;
                swap.landed = landed;
            }
        }
        if (recipe.Beam is not null) go.AddComponent<BeamFromOwner>().beam = recipe.Beam;
    }

    // ----- looks -----

    static void Tracer(Transform t, Color c, float width, float length, float trail = 0.12f)
    {
        // Stretched along Z, the direction of flight. For width 0.07 and length 0.7 the core is
        // scaled 0.112 by 0.42 and the halo 0.245 by 0.7, set back by 0.07 so that the glow lags
        // behind the core.
        Fx.Glow(t, "Core", Primitives.Sphere, Color.Lerp(c, Color.White, 0.5f), Vector3.Zero, new Vector3(width * 1.6f, width * 1.6f, length * 0.6f));
        Fx.Glow(t, "Halo", Primitives.Sphere, c.WithAlpha(0.45f), new Vector3(0f, 0f, -length * 0.1f), new Vector3(width * 3.5f, width * 3.5f, length));
        TrailRenderer tr = t.GameObject.AddComponent<TrailRenderer>();
        // Seconds a trail point lives, so the trail's length grows with speed: 0.12 at 20 units
        // per second leaves about 2.4 units.
        tr.Time = trail;
        tr.StartWidth = width * 2.4f;
        tr.EndWidth = 0f;
        tr.StartColor = c.WithAlpha(0.9f);
        tr.EndColor = c.WithAlpha(0f);
        tr.MinVertexDistance = 0.05f;
        tr.Blend = ParticleBlendMode.Additive;
    }

    static void Glob(Transform t, Color c, float size)
    {
        Fx.Glow(t, "Glob", Primitives.Sphere, c.WithAlpha(0.95f), Vector3.Zero, new Vector3(size));
        Fx.Glow(t, "Halo", Primitives.Sphere, c.WithAlpha(0.35f), Vector3.Zero, new Vector3(size * 1.8f));
        // Emit's default world space leaves the drips behind as the glob flies on. From and To
        // bound the starting colour; AcidDark is fixed, whatever colour is passed in.
        Fx.Particles(t, "Drips", new Fx.Emit { Rate = 40f, From = c, To = AcidDark, Speed = new(0.1f, 0.4f), Life = new(0.2f, 0.35f), Size = new(size * 0.25f, size * 0.45f), Gravity = 0.6f, Radius = size * 0.3f });
    }

    static void Spine(Transform t)
    {
        // ConeMesh has its tip at the origin and its base at z = 1. The negative Z scale turns it
        // round, so from 0.45 the tip leads and the base trails at -0.45.
        Fx.Solid(t, "Spine", Fx.ConeMesh, Bone, new Vector3(0f, 0f, 0.45f), new Vector3(0.09f, 0.09f, -0.9f), Bone * 0.35f);
        TrailRenderer tr = t.GameObject.AddComponent<TrailRenderer>();
        tr.Time = 0.15f;
        tr.StartWidth = 0.14f;
        tr.EndWidth = 0f;
        tr.StartColor = Acid.WithAlpha(0.8f);
        tr.EndColor = Acid.WithAlpha(0f);
        tr.Blend = ParticleBlendMode.Additive;
    }

    static void Shell(Transform t, Color body, Color glow, float size)
    {
        Fx.Solid(t, "Shell", Primitives.Sphere, body, Vector3.Zero, new Vector3(size, size, size * 1.4f), glow * 0.35f);
        Fx.Glow(t, "Fuse", Primitives.Sphere, glow, new Vector3(0f, 0f, -size * 0.6f), new Vector3(size * 0.5f));
        // On the look object, so the trail is hidden together with the shell when ShellLook
        // switches to the pool.
        TrailRenderer tr = t.GameObject.AddComponent<TrailRenderer>();
        tr.Time = 0.35f;
        tr.StartWidth = size * 0.9f;
        tr.EndWidth = 0.02f;
        tr.StartColor = glow.WithAlpha(0.8f);
        tr.EndColor = Smoke.WithAlpha(0f);
        tr.Blend = ParticleBlendMode.Additive;
    }

    static void Pool(Transform t, Color c, Color deep, float radius)
    {
        GameObject floor = Fx.Glow(t, "Pool", Fx.DiscMesh, deep.WithAlpha(0.55f), new Vector3(0f, 0.03f, 0f), new Vector3(radius));
        // Fade's alphas replace the colour's own. Equal values keep the floor at 0.55 while it
        // spreads from 0.3 of its radius to full size in a quarter second, then holds.
        Fx.Fade(floor, 0.25f, 0.3f, 1f, 0.55f, 0.55f);
        GameObject rim = Fx.Glow(t, "Rim", Fx.RingMesh, c.WithAlpha(0.8f), new Vector3(0f, 0.05f, 0f), new Vector3(radius));
        // Loops for as long as the pool is shown: at radius 1.6 the rim swells from 1.52 to about
        // 1.65 while dimming, then jumps back. It lies 0.02 above the floor so the two flat meshes
        // don't flicker through each other.
        FxAnimate pulse = Fx.Fade(rim, 0.6f, 0.95f, 1.03f, 0.8f, 0.4f);
        pulse.loop = true;
        Fx.Particles(t, "Burn", new Fx.Emit { Rate = 45f, From = c, To = deep, Speed = new(0.6f, 1.4f), Life = new(0.3f, 0.6f), Size = new(0.2f, 0.4f), EndSize = 0.2f, Shape = ParticleSystemShapeType.Circle, Radius = radius * 0.85f, Gravity = -0.5f });
    }

    static void Quake(Transform t, Color c, float radius)
    {
        GameObject ring = Fx.Glow(t, "Quake", Fx.RingMesh, c.WithAlpha(0.85f), new Vector3(0f, 0.05f, 0f), new Vector3(radius));
        // Not looped: at radius 2 the ring runs from 0.6 to 2.2, just past the trigger sphere, and
        // stays invisible until the object is shown again.
        Fx.Fade(ring, 0.3f, 0.3f, 1.1f, 0.9f, 0f);
    }

    static void FlameCone(Transform t)
    {
        GameObject outer = Fx.Glow(t, "Cone", Fx.ConeMesh, Fire.WithAlpha(0.35f), new Vector3(0f, 0f, 0.2f), new Vector3(1.1f, 1.1f, 3.4f));
        FxAnimate flicker = Fx.Fade(outer, 0.12f, 0.92f, 1.05f, 0.4f, 0.28f);
        flicker.loop = true;
        GameObject inner = Fx.Glow(t, "Core", Fx.ConeMesh, Spark.WithAlpha(0.45f), new Vector3(0f, 0f, 0.2f), new Vector3(0.5f, 0.5f, 2.2f));
        // A shorter period than the outer cone's 0.12 keeps the two flickers out of step; they
        // start together only every 0.36 seconds.
        Fx.Fade(inner, 0.09f, 0.9f, 1.1f, 0.5f, 0.3f).loop = true;
        Fx.Particles(t, "Jet", new Fx.Emit { Rate = 90f, From = Spark, To = Ember, Speed = new(5f, 7f), Life = new(0.35f, 0.5f), Size = new(0.2f, 0.35f), EndSize = 3f, Shape = ParticleSystemShapeType.Cone, Angle = 14f, Radius = 0.08f, Gravity = -0.3f });
        // Alpha blended, because additive blending can only brighten and would turn the smoke into
        // more glow.
        Fx.Particles(t, "Smoke", new Fx.Emit { Rate = 14f, From = Smoke, To = Smoke, Speed = new(3f, 4f), Life = new(0.5f, 0.7f), Size = new(0.3f, 0.5f), EndSize = 3f, Shape = ParticleSystemShapeType.Cone, Angle = 18f, Radius = 0.2f, Gravity = -0.4f, Additive = false, Delay = 0.1f });
    }
}

/// <summary>Shows a shell's flight look while it flies and its pool once it lies on the ground.</summary>
public sealed class ShellLook : MonoBehaviour
{
    /// <summary>
    /// Both are assigned by Build after this component has been added, so Show tolerates either
    /// being null.
    /// </summary>
    public GameObject? flight;
    public GameObject? landed;
    ParabolaBullet? _shell;
    /// <summary>
    /// True while the landed look is the one on display.
    /// </summary>
    bool _shown;

    protected override void Awake() => _shell = GetComponent<ParabolaBullet>();

    /// <summary>
    /// A pooled shell comes back with its pool still showing, and a new one has both children
    /// active, so this sets both without comparing with _shown.
    /// </summary>
    protected override void OnEnable() => Show(false);

    /// <summary>
    /// Runs after the frame's Update calls, so a landing found there is shown in the same frame.
    /// Without a ParabolaBullet the flight look stays.
    /// </summary>
    protected override void LateUpdate()
    {
        bool down = _shell is not null && _shell.IsLanded;
        // Switches only on a change. Activating the landed child also starts its Fade animations
        // from the beginning, so the pool spreads from the moment of landing.
        if (down != _shown) Show(down);
    }

    void Show(bool down)
    {
        _shown = down;
        flight?.SetActive(!down);
        landed?.SetActive(down);
    }
}
