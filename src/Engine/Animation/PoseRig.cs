using System.Numerics;

namespace Hivefront.Engine.Animation;

public enum DeathStyle
{
    /// <summary>Topples backwards and settles a little into the ground.</summary>
    Fall,
    /// <summary>Sags, spreads and sinks into the ground.</summary>
    Sink,
    /// <summary>Swells and then shrinks away by half time, for units whose death effect bursts.</summary>
    Burst,
}

/// <summary>
/// The named parts of a model and the standard motions made from them: breathing idle, walking with swinging legs
/// and arms, an attack that winds up and releases at a chosen moment, a hurt flinch and a death. Each part
/// turns about its own origin, so give a part its origin at its joint (hips for legs, shoulders for arms, feet for
/// the body, so that it falls over from where it stands) by putting the visible mesh in a child of it. Parts are
/// paths below the animator's object.
/// Rotations are degrees about the part's own axes; positive X pitches its forward (+Z) down, so a part hanging
/// down (leg, arm) swings back with positive X and a part pointing forward (a gun) lifts with negative X.
/// </summary>
public sealed class PoseRig
{
    /// <summary>The part that breathes, bobs, leans, flinches and falls.</summary>
    public string? Body { get; init; }
    /// <summary>Legs hanging down; alternate ones swing in opposite phase (left, right, left, right...).</summary>
    public string[] Legs { get; init; } = Array.Empty<string>();
    /// <summary>Arms hanging down, left and right alternately like the legs; swing against the legs when walking, wind back and strike when attacking.</summary>
    public string[] Arms { get; init; } = Array.Empty<string>();
    /// <summary>A forward-pointing weapon: lifts while winding up, kicks back when it fires.</summary>
    public string? Weapon { get; init; }
    /// <summary>Model height in world units: scales bob, recoil and sink distances.</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Leg swing either way when walking, in degrees.</summary>
    public float Stride { get; init; } = 28f;
    /// <summary>Scales every angle and distance: 0.5 for stiff machines, 1.5 for lively creatures.</summary>
    public float Intensity { get; init; } = 1f;

    static Vector3 X(float deg) => new(deg, 0f, 0f);
    static Vector3 Up(float d) => new(0f, d, 0f);
    static PoseKey K(float t, Vector3 v) => new(t, v);

    /// <summary>One breath per play of the state.</summary>
    public PoseClip Idle()
    {
        var clip = new PoseClip("Idle");
        float k = Intensity;
        if (Body is not null)
        {
            clip.Wave(Body, PoseChannel.Scale, new Vector3(0.015f, 0.035f, 0.015f) * k);
            clip.Wave(Body, PoseChannel.Position, Up(0.012f * Height * k), phase: 0.25f);
        }
        for (int i = 0; i < Arms.Length; i++)
            clip.Wave(Arms[i], PoseChannel.Rotation, new Vector3(3f, 0f, i % 2 == 0 ? 2f : -2f) * k, phase: 0.1f * i);
        if (Weapon is not null) clip.Wave(Weapon, PoseChannel.Rotation, X(-1.5f * k), phase: 0.25f);
        return clip;
    }

    /// <summary>One full stride (both legs) per play of the state; the body bobs twice.</summary>
    public PoseClip Walk()
    {
        var clip = new PoseClip("Walk");
        float k = Intensity;
        for (int i = 0; i < Legs.Length; i++)
            clip.Wave(Legs[i], PoseChannel.Rotation, X(Stride * k), phase: (i % 2) * 0.5f);
        // An arm swings with the opposite leg.
        for (int i = 0; i < Arms.Length; i++)
            clip.Wave(Arms[i], PoseChannel.Rotation, X(Stride * 0.7f * k), phase: (i % 2) * 0.5f + 0.5f);
        if (Body is not null)
        {
            clip.Wave(Body, PoseChannel.Position, Up(0.035f * Height * k), cycles: 2f, phase: 0.25f, offset: Up(0.02f * Height * k));
            clip.Wave(Body, PoseChannel.Rotation, new Vector3(2f, 0f, 3f) * k);
        }
        if (Weapon is not null) clip.Wave(Weapon, PoseChannel.Rotation, X(2f * k), cycles: 2f);
        return clip;
    }

    /// <summary>
    /// Winds up until <paramref name="releaseAt"/> (a fraction of the state, the skill's front time over its
    /// animation time), releases sharply right then, and recovers by the end.
    /// </summary>
    public PoseClip Attack(float releaseAt = 0.5f)
    {
        var clip = new PoseClip("Attack");
        float k = Intensity;
        float r = Math.Clamp(releaseAt, 0.02f, 0.95f);
        float hit = Math.Min(1f, r + Math.Max(0.04f, (1f - r) * 0.2f));
        foreach (string arm in Arms)
            clip.Keyed(arm, PoseChannel.Rotation, K(0f, Vector3.Zero), K(r, X(55f * k)), K(hit, X(-70f * k)), K(1f, Vector3.Zero));
        if (Weapon is not null)
        {
            clip.Keyed(Weapon, PoseChannel.Rotation, K(0f, Vector3.Zero), K(r, X(-12f * k)), K(hit, X(6f * k)), K(1f, Vector3.Zero));
            clip.Keyed(Weapon, PoseChannel.Position, K(0f, Vector3.Zero), K(r, Vector3.Zero), K(hit, new Vector3(0f, 0f, -0.08f * Height * k)), K(1f, Vector3.Zero));
        }
        if (Body is not null)
        {
            clip.Keyed(Body, PoseChannel.Rotation, K(0f, Vector3.Zero), K(r, X(-7f * k)), K(hit, X(9f * k)), K(1f, Vector3.Zero));
            clip.Keyed(Body, PoseChannel.Scale, K(0f, Vector3.Zero), K(r, new Vector3(-0.03f, 0.05f, -0.03f) * k), K(hit, new Vector3(0.04f, -0.05f, 0.04f) * k), K(1f, Vector3.Zero));
        }
        return clip;
    }

    /// <summary>A quick flinch backwards with a squash, settling by the end.</summary>
    public PoseClip Hurt()
    {
        var clip = new PoseClip("Hurt");
        float k = Intensity;
        if (Body is not null)
        {
            clip.Keyed(Body, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.15f, X(-14f * k)), K(0.45f, X(4f * k)), K(1f, Vector3.Zero));
            clip.Keyed(Body, PoseChannel.Position, K(0f, Vector3.Zero), K(0.15f, new Vector3(0f, 0f, -0.06f * Height * k)), K(1f, Vector3.Zero));
            clip.Keyed(Body, PoseChannel.Scale, K(0f, Vector3.Zero), K(0.15f, new Vector3(0.06f, -0.08f, 0.06f) * k), K(0.6f, Vector3.Zero));
        }
        foreach (string arm in Arms)
            clip.Keyed(arm, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.15f, X(-25f * k)), K(1f, Vector3.Zero));
        if (Weapon is not null)
            clip.Keyed(Weapon, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.15f, X(-10f * k)), K(1f, Vector3.Zero));
        return clip;
    }

    /// <summary>A death that is complete at the end of the state (non-looping states hold their last pose).</summary>
    public PoseClip Death(DeathStyle style = DeathStyle.Fall)
    {
        var clip = new PoseClip("Death");
        float h = Height;
        string? body = Body;
        switch (style)
        {
            case DeathStyle.Fall:
                // Pivoting at the feet, the whole body goes over backwards and lies flat, then settles a little.
                if (body is not null)
                {
                    clip.Keyed(body, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.12f, X(8f)), K(0.55f, X(-88f)), K(0.65f, X(-82f)), K(0.75f, X(-90f)), K(1f, X(-90f)));
                    clip.Keyed(body, PoseChannel.Position, K(0f, Vector3.Zero), K(0.75f, Vector3.Zero), K(1f, Up(-0.04f * h)));
                }
                foreach (string leg in Legs)
                    clip.Keyed(leg, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.55f, X(-20f)), K(0.8f, X(-4f)), K(1f, X(-4f)));
                for (int i = 0; i < Arms.Length; i++)
                {
                    float outward = i % 2 == 0 ? -1f : 1f;
                    clip.Keyed(Arms[i], PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.4f, new Vector3(-40f, 0f, 20f * outward)), K(0.8f, new Vector3(-15f, 0f, 55f * outward)), K(1f, new Vector3(-15f, 0f, 55f * outward)));
                }
                break;
            case DeathStyle.Sink:
                if (body is not null)
                {
                    clip.Keyed(body, PoseChannel.Position, K(0f, Vector3.Zero), K(0.15f, Up(0.05f * h)), K(1f, Up(-0.9f * h)));
                    clip.Keyed(body, PoseChannel.Scale, K(0f, Vector3.Zero), K(0.15f, new Vector3(-0.05f, 0.08f, -0.05f)), K(1f, new Vector3(0.35f, -0.6f, 0.35f)));
                }
                foreach (string leg in Legs)
                    clip.Keyed(leg, PoseChannel.Rotation, K(0f, Vector3.Zero), K(1f, X(-50f)));
                break;
            default:
                if (body is not null)
                    clip.Keyed(body, PoseChannel.Scale, K(0f, Vector3.Zero), K(0.25f, new Vector3(0.3f, 0.3f, 0.3f)), K(0.5f, new Vector3(-0.98f, -0.98f, -0.98f)), K(1f, new Vector3(-0.98f, -0.98f, -0.98f)));
                break;
        }
        if (Weapon is not null && style != DeathStyle.Burst)
            clip.Keyed(Weapon, PoseChannel.Rotation, K(0f, Vector3.Zero), K(0.5f, X(30f)), K(1f, X(40f)));
        return clip;
    }
}
