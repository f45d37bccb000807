/*
 * Builds the game's unit models from code: given an asset name, it assembles a tree of named parts
 * and returns a Design that says how the model is sized, posed, aimed and killed off. Build picks
 * one builder method per name. That method asks the ModelKit for a Body part first, hangs heads,
 * legs, guns and glowing pieces under it, and then fills in the Design. Meshes are drawn in
 * callbacks, in the local space of the part they belong to. The Design refers to parts both by
 * Transform and by slash-separated path, so part names, parents and paths must change together.
 * The builders keep no state of their own.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using static Hivefront.Game.Content.Art.Palette;

namespace Hivefront.Game.Content.Art;

/// <summary>How one model is put together and moves.</summary>
internal sealed class Design
{
    /// <summary>
    /// Names the parts to animate by path from the model's root, such as "Body/Turret/Gun". Each
    /// path has to spell out the same chain of names and parents that the builder passed to the
    /// kit. Renaming or re-parenting a part without editing its path leaves the rig pointing at
    /// nothing.
    /// </summary>
    public required PoseRig Rig { get; init; }
    /// <summary>
    /// Typed in by hand, not measured from the meshes. CommandBase uses 2.2 although its plinth is
    /// drawn with a radius of 2.4, so a change of shape does not carry over to this number.
    /// </summary>
    public required float Radius { get; init; }
    /// <summary>
    /// Also set by hand, and separately from the rig's own Height. Thin parts may rise above it:
    /// the Sniper has 2.2 here, while his antenna ends near 1.69 + 0.95 = 2.64. When a body grows,
    /// check both heights.
    /// </summary>
    public required float Height { get; init; }
    /// <summary>
    /// Points named muzzle_0, muzzle_1 and so on, in array order. Two-barrelled models list the
    /// barrel at negative x first. Each point is a child of the part that carries the barrel, claw
    /// or spine, so it follows that part as it moves.
    /// </summary>
    public required Transform[] Muzzles { get; init; }
    /// <summary>
    /// The part named "Body", created with a null parent and the ancestor of the other parts. The
    /// rig names the same part by path.
    /// </summary>
    public required Transform Body { get; init; }
    /// <summary>
    /// Models that set nothing topple over. Swarmling, Bomber and the hive core choose Burst; the
    /// mech, the human structures, Beetle, BroodMother and the ordinary hive choose Sink.
    /// </summary>
    public DeathStyle Death { get; init; } = DeathStyle.Fall;
    /// <summary>
    /// The bare pivot under a structure's weapon, or null for a unit without one. It is not the
    /// rig's Weapon path, which names the part below this pivot. Soldiers leave this null even
    /// though their rig does name a gun.
    /// </summary>
    public Transform? Weapon { get; init; }
    /// <summary>Wings flap about their forward axis: left ones first, then right ones.</summary>
    public string[] WingsLeft { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Lists the right wings in the same front-to-back order as the left ones, so equal indexes
    /// form a mirrored pair.
    /// </summary>
    public string[] WingsRight { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Set by the Gnat, whose rig lists no legs; its thin legs are drawn straight into the body
    /// mesh and cannot step.
    /// </summary>
    public bool Hover { get; init; }
    /// <summary>Falls onto its side rather than its back (long, low bodies).</summary>
    public bool RollOver { get; init; }
    /// <summary>A hive's slow swelling pulse.</summary>
    public bool Pulse { get; init; }
    /// <summary>A building or machine: slow breathing, longer death.</summary>
    public bool Structure { get; init; }
}

/// <summary>
/// The shapes of every unit, facing +Z with the feet on the root. Humans: hard plates, visors and antennae, blue
/// and white with orange warning marks. Insects: rounded segments, legs, mandibles and carapace, crimson and
/// bone with acid-green glows. Each has its own silhouette: the mech wide and low, the sniper tall and thin, the
/// gnat winged in the air, the swarmling small.
/// </summary>
internal static class UnitDesigns
{
    /// <summary>
    /// Matches whole names, with case. An unlisted name still gives a model: "Human_Unknown"
    /// becomes a Rifleman, and a name without the "Human" prefix becomes a Swarmling, so a misspelt
    /// asset shows up as the wrong unit and not as an error. A null name reaches the last arm and
    /// throws there.
    /// </summary>
    public static Design Build(string asset, ModelKit k) => asset switch
    {
        "Human_Base" => CommandBase(k),
        "Human_Rifleman" => Rifleman(k),
        "Human_HeavyGunner" => HeavyGunner(k),
        "Human_Sniper" => Sniper(k),
        "Human_Flamethrower" => Flamethrower(k),
        "Human_Medic" => Medic(k),
        "Human_Mech" => Mech(k),
        "Human_GunTurret" => GunTurret(k),
        "Human_MortarTower" => MortarTower(k),
        "Human_ArcPylon" => ArcPylon(k),
        "Insect_Swarmling" => Swarmling(k),
        "Insect_Spitter" => Spitter(k),
        "Insect_Gnat" => Gnat(k),
        "Insect_Beetle" => Beetle(k),
        "Insect_Bomber" => Bomber(k),
        "Insect_BroodMother" => BroodMother(k),
        "Insect_Lancer" => Lancer(k),
        "Insect_Ravager" => Ravager(k),
        "Insect_Hive" => Hive(k, core: false),
        "Insect_HiveCore" => Hive(k, core: true),
        _ => asset.StartsWith("Human", StringComparison.Ordinal) ? Rifleman(k) : Swarmling(k),
    };

    public static bool IsHuman(string asset) => asset.StartsWith("Human", StringComparison.Ordinal);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ----- humans -----

    /// <summary>A soldier's legs, torso, helmet and backpack; <paramref name="hs"/> stretches him, <paramref name="ws"/> widens him.</summary>
    static Transform Trooper(ModelKit k, float hs, float ws, Color torso, Color chest, out string[] legs, Action<MeshBuilder>? extra = null)
    {
        // Widths and x offsets scale with ws, and heights along the body with hs, while depths
        // stay fixed. A broad soldier is therefore not thicker from front to back. Small fittings
        // keep a fixed height too.
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Box(V(0, 0.86f * hs, 0), V(0.4f * ws, 0.16f, 0.26f), Steel);
            b.Box(V(0, 1.12f * hs, 0), V(0.5f * ws, 0.44f * hs, 0.32f), torso);
            b.Box(V(0, 1.16f * hs, 0.15f), V(0.4f * ws, 0.3f * hs, 0.06f), chest);
            b.Box(V(0, 0.96f * hs, 0.16f), V(0.42f * ws, 0.05f, 0.04f), Orange);
            b.Blob(V(-0.3f * ws, 1.32f * hs, 0), V(0.12f * ws, 0.08f, 0.13f), White);
            b.Blob(V(0.3f * ws, 1.32f * hs, 0), V(0.12f * ws, 0.08f, 0.13f), White);
            b.Box(V(-0.3f * ws, 1.36f * hs, 0.02f), V(0.1f * ws, 0.03f, 0.2f), Orange);
            b.Box(V(0, 1.12f * hs, -0.22f), V(0.36f * ws, 0.36f * hs, 0.16f), Steel);
            // Draws the caller's additions into the body mesh itself. They use body space, move
            // rigidly with the torso, and have no path that a rig could name.
            extra?.Invoke(b);
        });
        // Only the head's position is stretched; its shape ignores hs and ws, so every soldier has
        // the same size of helmet. For the Sniper the neck sits at 1.38 * 1.3 = 1.794.
        Transform head = k.Part("Head", body, V(0, 1.38f * hs, 0), b =>
        {
            b.Cyl(V(0, 0.04f, 0), 0.06f, 0.1f, Steel);
            b.Blob(V(0, 0.15f, 0), V(0.15f, 0.14f, 0.16f), White);
            b.Box(V(0, 0.24f, -0.02f), V(0.05f, 0.06f, 0.22f), Blue);
        });
        // Glowing geometry is attached as a separate piece, apart from the plain mesh of its
        // parent. Being a child of the head, it turns with the head and needs no entry in the rig.
        k.Attach(head, "Visor", b => b.Box(V(0, 0.14f, 0.12f), V(0.23f, 0.06f, 0.07f), Visor), glow: true);
        legs = new string[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // The part's origin is the hip, so rotating it swings the leg from there. With hs = 1
            // the hip is at 0.82 and the boot's centre at 0.82 - 0.76 = 0.06; half the boot's 0.1
            // height puts the sole at 0.01, just above the ground.
            k.Part(i == 0 ? "LegL" : "LegR", body, V(0.13f * ws * side, 0.82f * hs, 0), b =>
            {
                b.Bar(V(0, 0, 0), V(0, -0.7f * hs, 0.02f), 0.18f * ws, 0.22f, BlueDark);
                b.Box(V(0, -0.36f * hs, 0.1f), V(0.16f * ws, 0.12f, 0.06f), White);
                b.Box(V(0, -0.76f * hs, 0.06f), V(0.2f * ws, 0.1f, 0.32f), Steel);
            });
            // These paths repeat the names given to k.Part above, left leg first. They only hold
            // because the parent part is called "Body".
            legs[i] = i == 0 ? "Body/LegL" : "Body/LegR";
        }
        return body;
    }

    /// <summary>Both arms reaching from the shoulders to a gun held at the chest, drawn in the gun's own space.</summary>
    static void GunArms(MeshBuilder b, float hs, float ws, Vector3 gunAt, Color sleeve, float fore = 0.34f)
    {
        // Subtracting gunAt turns shoulder positions from body space into the gun's space. For the
        // Rifleman the right shoulder is (0.3, 1.3, 0) - (0.12, 1.16, 0.12) = (0.18, 0.14, -0.12).
        // This works only if gunAt is the very position at which the gun part is placed.
        Vector3 shoulderR = V(0.3f * ws, 1.3f * hs, 0) - gunAt, shoulderL = V(-0.3f * ws, 1.3f * hs, 0) - gunAt;
        // The grips are already in gun space. The right hand stays near the gun's origin, and fore
        // sets how far along the barrel the left hand reaches: 0.3 for the heavy gun, 0.4 for the
        // long rifle.
        Vector3 gripR = V(0.0f, -0.05f, 0.04f), gripL = V(-0.02f, -0.03f, fore);
        // The arms become part of the gun's mesh, so hands and weapon cannot drift apart when the
        // gun is posed. The cost is that the shoulder ends move with the gun as well, and the rig
        // lists no arms for these soldiers.
        b.Bar(shoulderR, gripR, 0.12f * ws, 0.13f, sleeve);
        b.Bar(shoulderL, gripL, 0.12f * ws, 0.13f, sleeve);
        b.Box(gripR, V(0.1f, 0.1f, 0.1f), Steel);
        b.Box(gripL, V(0.1f, 0.1f, 0.1f), Steel);
    }

    /// <summary>
    /// Rod and bead share the same end point, leaning back by 0.05 at the tip. Change both together
    /// or the bead comes off the rod.
    /// </summary>
    static Transform Antenna(ModelKit k, Transform body, Vector3 at, float length)
        => k.Part("Antenna", body, at, b =>
        {
            b.Rod(Vector3.Zero, V(0, length, -0.05f), 0.014f, Steel);
            b.Blob(V(0, length, -0.05f), V(0.035f, 0.035f, 0.035f), Orange);
        });

    static Design Rifleman(ModelKit k)
    {
        const float hs = 1f, ws = 1f;
        Transform body = Trooper(k, hs, ws, Blue, White, out string[] legs);
        Antenna(k, body, V(0.12f, 1.28f, -0.26f), 0.5f);
        // Used twice below, once to place the gun part and once by GunArms to find the shoulders.
        // Keep it as one value, otherwise the arms miss the body.
        Vector3 at = V(0.12f, 1.16f, 0.12f);
        Transform gun = k.Part("Gun", body, at, b =>
        {
            GunArms(b, hs, ws, at, Blue);
            b.Box(V(0, 0, 0.22f), V(0.07f, 0.12f, 0.72f), Steel);
            b.Box(V(0, -0.1f, 0.2f), V(0.05f, 0.14f, 0.08f), Orange);
            b.Rod(V(0, 0.02f, 0.56f), V(0, 0.02f, 0.82f), 0.025f, Steel);
            b.Box(V(0, 0.1f, 0.18f), V(0.04f, 0.05f, 0.2f), BlueDark);
        });
        // The muzzle is at z 0.85, just past the barrel's end at 0.82, so shots start in front of
        // the metal and not inside it. The other gun builders leave a similar small gap; if a
        // barrel changes length, move its muzzle too.
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Gun", Height = 1.75f },
            Radius = 0.4f,
            Height = 1.75f,
            Body = body,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(0, 0.02f, 0.85f)) },
        };
    }

    static Design HeavyGunner(ModelKit k)
    {
        const float hs = 1.02f, ws = 1.4f;
        Transform body = Trooper(k, hs, ws, Blue, White, out string[] legs, b =>
        {
            // The 90 degree roll about z lays the drum on its side across the back. Its radius of
            // 0.2 at z -0.34 makes it overlap the backpack, whose rear face is at -0.3, so no gap
            // shows.
            b.Cyl(V(0, 1.14f * hs, -0.34f), 0.2f, 0.34f, Orange, V(0, 0, 90));
            // These larger pads are centred close to the ones Trooper has already drawn and
            // swallow them. The orange stripe from Trooper belongs to the smaller pad.
            b.Blob(V(-0.32f * ws, 1.34f * hs, 0), V(0.16f * ws, 0.12f, 0.18f), White);
            b.Blob(V(0.32f * ws, 1.34f * hs, 0), V(0.16f * ws, 0.12f, 0.18f), White);
        });
        Vector3 at = V(0.16f, 1.08f, 0.14f);
        Transform gun = k.Part("Gun", body, at, b =>
        {
            GunArms(b, hs, ws, at, Blue, 0.3f);
            b.Box(V(0, 0, 0.22f), V(0.24f, 0.24f, 0.5f), Steel);
            b.Box(V(0.14f, -0.02f, 0.12f), V(0.06f, 0.16f, 0.3f), Orange);
            // The two barrels at x -0.06 and 0.06 end at z 0.98 and match muzzle_0 and muzzle_1 at
            // z 1.0, in that order.
            b.Rod(V(-0.06f, 0.02f, 0.45f), V(-0.06f, 0.02f, 0.98f), 0.045f, Steel);
            b.Rod(V(0.06f, 0.02f, 0.45f), V(0.06f, 0.02f, 0.98f), 0.045f, Steel);
            b.Cyl(V(0, 0.02f, 0.9f), 0.12f, 0.05f, BlueDark, V(90, 0, 0));
        });
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Gun", Height = 1.8f, Stride = 22f },
            Radius = 0.5f,
            Height = 1.8f,
            Body = body,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(-0.06f, 0.02f, 1.0f)), ModelKit.Point("muzzle_1", gun, V(0.06f, 0.02f, 1.0f)) },
        };
    }

    static Design Sniper(ModelKit k)
    {
        const float hs = 1.3f, ws = 0.74f;
        Transform body = Trooper(k, hs, ws, Blue, BlueDark, out string[] legs, b =>
        {
            // A long coat tail and a hood over the helmet line: tall and narrow.
            b.Box(V(0, 0.72f * hs, -0.14f), V(0.42f * ws, 0.5f * hs, 0.06f), BlueDark);
        });
        Antenna(k, body, V(0.08f, 1.3f * hs, -0.26f), 0.95f);
        // The height is multiplied by hs so that the gun follows the stretched shoulders: 1.26 *
        // 1.3 = 1.638 against shoulders at 1.3 * 1.3 = 1.69. With an unscaled height the arms
        // would have to reach far down.
        Vector3 at = V(0.1f, 1.26f * hs, 0.1f);
        Transform gun = k.Part("Gun", body, at, b =>
        {
            GunArms(b, hs, ws, at, Blue, 0.4f);
            b.Box(V(0, 0, 0.3f), V(0.06f, 0.11f, 0.9f), Steel);
            b.Rod(V(0, 0.02f, 0.7f), V(0, 0.02f, 1.45f), 0.022f, Steel);
            b.Cyl(V(0, 0.11f, 0.3f), 0.04f, 0.32f, BlueDark, V(90, 0, 0));
            b.Box(V(0, -0.06f, -0.12f), V(0.07f, 0.14f, 0.2f), White);
            b.Box(V(0, 0.02f, 1.2f), V(0.05f, 0.04f, 0.06f), Orange);
        });
        // Sits at the front end of the scope: the tube is centred on z 0.3 with length 0.32, so it
        // ends at 0.46, and the lens is at 0.47.
        k.Attach(gun, "Lens", b => b.Blob(V(0, 0.11f, 0.47f), V(0.035f, 0.035f, 0.02f), Visor), glow: true);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Gun", Height = 2.2f, Stride = 24f },
            Radius = 0.34f,
            Height = 2.2f,
            Body = body,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(0, 0.02f, 1.48f)) },
        };
    }

    static Design Flamethrower(ModelKit k)
    {
        const float hs = 1f, ws = 1.15f;
        Transform body = Trooper(k, hs, ws, Blue, White, out string[] legs, b =>
        {
            // The tanks are centred at 1.14 and 0.56 tall, which puts their tops at 1.42, exactly
            // where the two domes below are centred. Heights can be left unscaled here because hs
            // is 1.
            b.Cyl(V(-0.11f, 1.14f, -0.34f), 0.11f, 0.56f, Orange);
            b.Cyl(V(0.11f, 1.14f, -0.34f), 0.11f, 0.56f, Orange);
            b.Blob(V(-0.11f, 1.42f, -0.34f), V(0.1f, 0.06f, 0.1f), Orange);
            b.Blob(V(0.11f, 1.42f, -0.34f), V(0.1f, 0.06f, 0.1f), Orange);
            // The hose is drawn into the body mesh, so its front end stays where it is when the
            // gun is posed.
            b.Rod(V(0.11f, 0.9f, -0.34f), V(0.22f, 0.95f, 0.1f), 0.025f, Steel);
        });
        Vector3 at = V(0.14f, 1.04f, 0.14f);
        Transform gun = k.Part("Gun", body, at, b =>
        {
            GunArms(b, hs, ws, at, Blue, 0.3f);
            b.Box(V(0, 0, 0.16f), V(0.12f, 0.14f, 0.4f), Steel);
            b.Rod(V(0, 0.01f, 0.34f), V(0, 0.01f, 0.7f), 0.055f, Steel);
            b.Cyl(V(0, 0.01f, 0.68f), 0.075f, 0.06f, Orange, V(90, 0, 0));
        });
        k.Attach(gun, "Pilot", b => b.Blob(V(0, -0.05f, 0.72f), V(0.035f, 0.035f, 0.035f), Orange), glow: true);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Gun", Height = 1.75f },
            Radius = 0.45f,
            Height = 1.75f,
            Body = body,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(0, 0.01f, 0.74f)) },
        };
    }

    static Design Medic(ModelKit k)
    {
        const float hs = 1f, ws = 1f;
        Transform body = Trooper(k, hs, ws, White, White, out string[] legs, b =>
        {
            // Two crossed boxes of 0.08 by 0.24 and 0.24 by 0.08 make the emblem. The chest
            // plate's front face is at 0.15 + 0.03 = 0.18, and the emblem fills 0.18 to 0.20, so
            // it lies on the plate without sinking into it.
            b.Box(V(0, 1.18f, 0.19f), V(0.08f, 0.24f, 0.02f), Orange);
            b.Box(V(0, 1.18f, 0.19f), V(0.24f, 0.08f, 0.02f), Orange);
            b.Cyl(V(0, 1.36f, -0.3f), 0.16f, 0.04f, White, V(-60, 0, 0));
        });
        k.Attach(body, "Beacon", b => b.Blob(V(0, 1.4f, -0.32f), V(0.06f, 0.06f, 0.06f), Visor), glow: true);
        // The medic has no gun mesh to carry his arms, so each arm is a part of its own with its
        // origin at the shoulder, and the rig lists both under Arms. The rig finds them by path;
        // only the right arm's Transform is used afterwards, as parent of the muzzle.
        Transform armL = k.Part("ArmL", body, V(-0.31f, 1.3f, 0), b =>
        {
            b.Bar(Vector3.Zero, V(0, -0.5f, 0.04f), 0.11f, 0.12f, Blue);
            b.Box(V(0, -0.52f, 0.05f), V(0.1f, 0.1f, 0.1f), Steel);
        });
        Transform armR = k.Part("ArmR", body, V(0.31f, 1.3f, 0), b =>
        {
            b.Bar(Vector3.Zero, V(0, -0.5f, 0.04f), 0.11f, 0.12f, Blue);
            b.Box(V(0, -0.52f, 0.05f), V(0.1f, 0.1f, 0.1f), Steel);
            b.Box(V(0, -0.52f, 0.16f), V(0.05f, 0.09f, 0.22f), Steel);
        });
        _ = armL;
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Arms = new[] { "Body/ArmL", "Body/ArmR" }, Height = 1.75f },
            Radius = 0.4f,
            Height = 1.75f,
            Body = body,
            Muzzles = new[] { ModelKit.Point("muzzle_0", armR, V(0, -0.5f, 0.3f)) },
        };
    }

    static Design Mech(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Box(V(0, 1.45f, 0), V(1.9f, 0.72f, 1.5f), Blue);
            b.Box(V(0, 1.88f, -0.05f), V(1.6f, 0.14f, 1.2f), White);
            b.Box(V(0, 1.52f, 0.8f), V(0.9f, 0.5f, 0.3f), White, V(-12, 0, 0));
            b.Box(V(0, 1.1f, 0), V(1.2f, 0.3f, 1.1f), Steel);
            b.Box(V(-0.96f, 1.45f, 0.3f), V(0.04f, 0.5f, 0.14f), Orange);
            b.Box(V(0.96f, 1.45f, 0.3f), V(0.04f, 0.5f, 0.14f), Orange);
            b.Box(V(-0.96f, 1.45f, -0.1f), V(0.04f, 0.5f, 0.14f), Orange);
            b.Box(V(0.96f, 1.45f, -0.1f), V(0.04f, 0.5f, 0.14f), Orange);
            b.Box(V(0, 1.6f, -0.82f), V(0.9f, 0.4f, 0.2f), Steel);
            b.Rod(V(-0.6f, 1.9f, -0.6f), V(-0.6f, 2.5f, -0.7f), 0.02f, Steel);
        });
        k.Attach(body, "Visor", b => b.Box(V(0, 1.62f, 0.96f), V(0.7f, 0.12f, 0.05f), Visor, V(-12, 0, 0)), glow: true);
        // The mech does not use Trooper, but keeps the same leg names and left-then-right order
        // for the rig.
        var legs = new string[2];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1f : 1f;
            string name = i == 0 ? "LegL" : "LegR";
            k.Part(name, body, V(0.72f * s, 1.1f, 0), b =>
            {
                b.Box(Vector3.Zero, V(0.4f, 0.4f, 0.5f), Steel);
                // The thigh runs forward to a knee at z 0.25 and the shin back to -0.05, both in
                // one rigid part that turns at the hip. The foot box is centred at 1.1 - 1.02 =
                // 0.08 and is 0.12 tall, so its underside is at 0.02.
                b.Bar(V(0, 0, 0), V(0.05f * s, -0.5f, 0.25f), 0.34f, 0.36f, BlueDark);
                b.Bar(V(0.05f * s, -0.5f, 0.25f), V(0.05f * s, -0.98f, -0.05f), 0.3f, 0.3f, Blue);
                b.Box(V(0.05f * s, -1.02f, 0.06f), V(0.62f, 0.12f, 0.85f), Steel);
                b.Box(V(0.05f * s, -0.5f, 0.36f), V(0.22f, 0.18f, 0.06f), Orange);
            });
            legs[i] = "Body/" + name;
        }
        // Both cannons are one part, so the pair is posed as a single weapon. The loop runs for i
        // = -1 and i = 1 and mirrors everything through x.
        Transform guns = k.Part("Guns", body, V(0, 1.45f, 0.2f), b =>
        {
            for (int i = -1; i <= 1; i += 2)
            {
                b.Cyl(V(1.15f * i, 0, 0.1f), 0.22f, 1.0f, Steel, V(90, 0, 0));
                b.Rod(V(1.15f * i, 0, 0.5f), V(1.15f * i, 0, 1.05f), 0.1f, Steel);
                b.Box(V(1.15f * i, 0.24f, 0.1f), V(0.3f, 0.06f, 0.8f), White);
                b.Box(V(1.02f * i, 0, -0.1f), V(0.2f, 0.2f, 0.2f), BlueDark);
            }
        });
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Guns", Height = 2.1f, Stride = 20f, Intensity = 0.6f },
            Radius = 1.2f,
            Height = 2.1f,
            Body = body,
            Death = DeathStyle.Sink,
            Muzzles = new[] { ModelKit.Point("muzzle_0", guns, V(-1.15f, 0, 1.1f)), ModelKit.Point("muzzle_1", guns, V(1.15f, 0, 1.1f)) },
        };
    }

    static Design GunTurret(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Cyl(V(0, 0.36f, 0), 0.78f, 0.72f, Steel);
            b.Cyl(V(0, 0.62f, 0), 0.8f, 0.1f, White);
            for (int i = 0; i < 4; i++)
            {
                // Gives 45, 135, 225 and 315 degrees, so the plates sit on the diagonals and leave
                // the front clear. Sine goes to x and cosine to z, which makes angle zero point
                // along +Z. The trigonometry takes radians, while the box rotation is given in
                // degrees, hence the conversion.
                float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
                b.Box(V(MathF.Sin(a) * 0.78f, 0.3f, MathF.Cos(a) * 0.78f), V(0.22f, 0.5f, 0.06f), Orange, V(0, a * Mathf.Rad2Deg, 0));
            }
        });
        // A separate node between base and gun. It is returned as Design.Weapon while the rig
        // names the gun below it, so turning the pivot and posing the gun act on different
        // transforms and do not overwrite each other. The other structures are layered in the same
        // way.
        Transform turret = k.Pivot("Turret", body, V(0, 0.76f, 0));
        Transform gun = k.Part("Gun", turret, V(0, 0.3f, 0), b =>
        {
            b.Box(Vector3.Zero, V(0.86f, 0.46f, 0.9f), Blue);
            b.Box(V(0, 0.25f, -0.05f), V(0.7f, 0.08f, 0.7f), White);
            b.Box(V(0, 0, -0.5f), V(0.6f, 0.3f, 0.2f), Steel);
            for (int i = -1; i <= 1; i += 2)
            {
                b.Rod(V(0.22f * i, 0, 0.4f), V(0.22f * i, 0, 1.15f), 0.065f, Steel);
                b.Cyl(V(0.22f * i, 0, 1.05f), 0.09f, 0.12f, BlueDark, V(90, 0, 0));
            }
        });
        k.Attach(gun, "Sensor", b => b.Box(V(0, 0.1f, 0.46f), V(0.3f, 0.08f, 0.04f), Visor), glow: true);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Weapon = "Body/Turret/Gun", Height = 1.6f, Intensity = 0.5f },
            Radius = 0.8f,
            Height = 1.6f,
            Body = body,
            Death = DeathStyle.Sink,
            Structure = true,
            Weapon = turret,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(-0.22f, 0, 1.18f)), ModelKit.Point("muzzle_1", gun, V(0.22f, 0, 1.18f)) },
        };
    }

    static Design MortarTower(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Box(V(0, 0.4f, 0), V(1.6f, 0.8f, 1.6f), Steel);
            b.Box(V(0, 0.84f, 0), V(1.7f, 0.1f, 1.7f), White);
            b.Box(V(0, 0.4f, 0.81f), V(1.2f, 0.16f, 0.02f), Orange);
            b.Box(V(0, 0.4f, -0.81f), V(1.2f, 0.16f, 0.02f), Orange);
        });
        Transform turret = k.Pivot("Turret", body, V(0, 0.9f, 0));
        float up = 55f * Mathf.Deg2Rad;
        // The barrel starts at y 0.15 and is exactly 1 long, raised 55 degrees: the end is about
        // (0, 0.969, 0.574). It is worked out once because the tube, its bands and the muzzle all
        // depend on it.
        Vector3 end = V(0, 0.15f + 1.0f * MathF.Sin(up), 1.0f * MathF.Cos(up));
        Transform gun = k.Part("Gun", turret, Vector3.Zero, b =>
        {
            b.Cyl(V(0, 0.1f, 0), 0.5f, 0.2f, Blue);
            b.Rod(V(0, 0.15f, 0), end, 0.21f, Blue);
            // Places the band between 55 and 65 percent of the way along the barrel. As it is
            // computed from end, it keeps its place if the elevation or length changes, and its
            // radius of 0.23 lets it stand out from the 0.21 tube.
            b.Rod(V(0, 0.15f, 0) + (end - V(0, 0.15f, 0)) * 0.55f, V(0, 0.15f, 0) + (end - V(0, 0.15f, 0)) * 0.65f, 0.23f, Orange);
            b.Rod(end - (end - V(0, 0.15f, 0)) * 0.08f, end, 0.25f, Steel);
            b.Box(V(0, 0.3f, -0.3f), V(0.5f, 0.3f, 0.3f), White);
        });
        // The muzzle continues 0.1 past the barrel's end along its own direction, to about (0,
        // 1.051, 0.631). Normalizing keeps that gap at 0.1 even if the barrel is no longer of unit
        // length.
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Weapon = "Body/Turret/Gun", Height = 2f, Intensity = 0.5f },
            Radius = 0.9f,
            Height = 2f,
            Body = body,
            Death = DeathStyle.Sink,
            Structure = true,
            Weapon = turret,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, end + Vector3.Normalize(end - V(0, 0.15f, 0)) * 0.1f) },
        };
    }

    static Design ArcPylon(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Cyl(V(0, 0.18f, 0), 0.62f, 0.36f, Steel);
            b.Rod(V(0, 0.3f, 0), V(0, 2.35f, 0), 0.13f, White);
            for (int i = 0; i < 3; i++)
            {
                // Three struts at 0, 120 and 240 degrees lean inwards, from radius 0.5 near the
                // base to 0.12 at height 1.4, where they meet the 0.13 mast.
                float a = i * MathF.Tau / 3f;
                b.Bar(V(MathF.Sin(a) * 0.5f, 0.3f, MathF.Cos(a) * 0.5f), V(MathF.Sin(a) * 0.12f, 1.4f, MathF.Cos(a) * 0.12f), 0.1f, 0.1f, Blue);
            }
            b.Cyl(V(0, 0.38f, 0), 0.64f, 0.06f, Orange);
        });
        k.Attach(body, "Coils", b =>
        {
            foreach (float y in new[] { 1.0f, 1.45f, 1.9f }) b.Cyl(V(0, y, 0), 0.32f, 0.07f, Visor);
        }, glow: true);
        Transform turret = k.Pivot("Turret", body, V(0, 2.45f, 0));
        Transform gun = k.Part("Gun", turret, Vector3.Zero, b =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Four prongs open outwards from radius 0.12 to 0.3 as they rise, forming a cradle
                // around the orb.
                float a = i * MathF.PI * 0.5f;
                b.Bar(V(MathF.Sin(a) * 0.12f, -0.12f, MathF.Cos(a) * 0.12f), V(MathF.Sin(a) * 0.3f, 0.18f, MathF.Cos(a) * 0.3f), 0.05f, 0.05f, Steel);
            }
        });
        k.Attach(gun, "Orb", b => b.Blob(V(0, 0.12f, 0), V(0.24f, 0.24f, 0.24f), Visor), glow: true);
        // The muzzle is only 0.1 ahead of the orb's centre, inside its radius of 0.24, so an
        // effect starts within the glow. The orb's top, at 2.45 + 0.12 + 0.24 = 2.81, is what the
        // height of 2.8 follows.
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Weapon = "Body/Turret/Gun", Height = 2.8f, Intensity = 0.5f },
            Radius = 0.62f,
            Height = 2.8f,
            Body = body,
            Death = DeathStyle.Sink,
            Structure = true,
            Weapon = turret,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(0, 0.12f, 0.1f)) },
        };
    }

    static Design CommandBase(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Cyl(V(0, 0.2f, 0), 2.4f, 0.4f, Steel);
            b.Cyl(V(0, 0.42f, 0), 2.45f, 0.06f, Orange);
            // The main block's front face is at z -0.35 + 1.15 = 0.8. The door and the front
            // windows use z 0.82 to lie on that face, so they have to move if the block's depth or
            // position changes.
            b.Box(V(0, 1.2f, -0.35f), V(3.0f, 1.6f, 2.3f), White);
            b.Box(V(0, 2.05f, -0.35f), V(3.1f, 0.2f, 2.4f), Blue);
            b.Box(V(0, 0.9f, 0.82f), V(0.7f, 0.9f, 0.06f), Orange);
            b.Box(V(-1.0f, 2.7f, -0.7f), V(0.7f, 1.5f, 0.7f), Blue);
            b.Box(V(-1.0f, 3.48f, -0.7f), V(0.8f, 0.08f, 0.8f), White);
            b.Rod(V(-1.0f, 3.5f, -0.7f), V(-1.0f, 4.6f, -0.7f), 0.03f, Steel);
            b.Blob(V(-1.0f, 4.62f, -0.7f), V(0.08f, 0.08f, 0.08f), Orange);
            b.Rod(V(1.0f, 2.1f, -1.0f), V(1.0f, 2.6f, -1.0f), 0.06f, Steel);
            b.Blob(V(1.0f, 2.75f, -1.0f), V(0.5f, 0.12f, 0.5f), White, V(-35, 0, 0));
            b.Box(V(1.5f, 0.7f, 1.1f), V(0.6f, 0.5f, 0.6f), Steel);
            b.Box(V(-1.5f, 0.7f, 1.1f), V(0.6f, 0.5f, 0.6f), Steel);
        });
        k.Attach(body, "Windows", b =>
        {
            b.Box(V(-0.85f, 1.5f, 0.82f), V(0.8f, 0.22f, 0.04f), Visor);
            b.Box(V(0.85f, 1.5f, 0.82f), V(0.8f, 0.22f, 0.04f), Visor);
            b.Box(V(-1.0f, 3.0f, -0.34f), V(0.5f, 0.14f, 0.04f), Visor);
        }, glow: true);
        // Stands just above the roof, whose top is at 2.05 + 0.1 = 2.15, and off to the side
        // opposite the tall tower at x -1.
        Transform turret = k.Pivot("Turret", body, V(0.4f, 2.2f, 0.2f));
        Transform gun = k.Part("Gun", turret, Vector3.Zero, b =>
        {
            b.Cyl(V(0, 0.1f, 0), 0.5f, 0.25f, Steel);
            b.Box(V(0, 0.35f, 0), V(0.7f, 0.3f, 0.7f), Blue);
            for (int i = -1; i <= 1; i += 2) b.Rod(V(0.16f * i, 0.35f, 0.3f), V(0.16f * i, 0.35f, 1.15f), 0.07f, Steel);
        });
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Weapon = "Body/Turret/Gun", Height = 4f, Intensity = 0.4f },
            Radius = 2.2f,
            Height = 4f,
            Body = body,
            Death = DeathStyle.Sink,
            Structure = true,
            Weapon = turret,
            Muzzles = new[] { ModelKit.Point("muzzle_0", gun, V(-0.16f, 0.35f, 1.18f)), ModelKit.Point("muzzle_1", gun, V(0.16f, 0.35f, 1.18f)) },
        };
    }

    // ----- insects -----

    /// <summary>
    /// A jointed leg from a hip on the body: out and up to the knee, then down to the foot on the ground.
    /// <paramref name="side"/> is -1 (left) or 1 (right); the foot lands <paramref name="reach"/> out and
    /// <paramref name="forward"/> ahead of the hip.
    /// </summary>
    static string Leg(ModelKit k, Transform body, string name, float side, Vector3 hip, float reach, float forward, float thick, Color color)
    {
        // The part's origin is the hip, so the whole leg swings from the body. Knee and foot are
        // fixed within the mesh and do not bend separately.
        k.Part(name, body, hip, b =>
        {
            // The knee lies above the hip, which gives the arched insect leg. For a Beetle front
            // right leg (hip height 0.45, reach 0.5, forward 0.125) it is at (0.275, 0.1575,
            // 0.0625) from the hip.
            Vector3 knee = V(side * reach * 0.55f, hip.Y * 0.35f, forward * 0.5f);
            // Going down by the hip's full height brings the foot to ground level, since the body
            // part stands at the origin. Raising a hip therefore lengthens the leg and keeps the
            // foot planted.
            Vector3 foot = V(side * reach, -hip.Y, forward);
            b.Bar(Vector3.Zero, knee, thick, thick, color);
            b.Blob(knee, V(thick * 0.7f, thick * 0.7f, thick * 0.7f), CrimsonDark);
            b.Cone(knee, foot, thick * 0.5f, Bone, 6);
        });
        // Assumes that the given body is the top part named "Body"; a leg hung on another part
        // would get a path that does not match.
        return "Body/" + name;
    }

    /// <summary>Six legs in tripod order (each alternate leg in the list steps together).</summary>
    static string[] SixLegs(ModelKit k, Transform body, float hipY, float hipX, float[] zs, float reach, float thick, Color color)
    {
        // The order below puts left front, right middle and left rear at even indexes, and right
        // front, left middle and right rear at odd ones. Each group of three supports the body
        // while the other steps, so sorting the list by side or row would spoil the gait.
        var legs = new List<string>();
        (int side, int row)[] order = { (-1, 0), (1, 0), (1, 1), (-1, 1), (-1, 2), (1, 2) };
        foreach ((int side, int row) in order)
        {
            // Splays the rows: front feet land a quarter of the reach ahead of the hip, middle
            // ones level with it, rear ones a quarter behind. With reach 0.5 that is 0.125, 0 and
            // -0.125.
            float fwd = (1 - row) * 0.25f * reach;
            // The row indexes zs, so the array needs at least three entries, ordered front to
            // back; a shorter one throws.
            legs.Add(Leg(k, body, (side < 0 ? "LegL" : "LegR") + row, side, V(hipX * side, hipY, zs[row]), reach, fwd, thick, color));
        }
        return legs.ToArray();
    }

    static string[] FourLegs(ModelKit k, Transform body, float hipY, float hipX, float zFront, float zBack, float reach, float thick, Color color)
    {
        // Left front and right rear fall on even indexes, right front and left rear on odd ones,
        // so diagonal pairs step together. The right side comes first in the back row for that
        // reason.
        return new[]
        {
            Leg(k, body, "LegL0", -1, V(-hipX, hipY, zFront), reach, 0.2f * reach, thick, color),
            Leg(k, body, "LegR0", 1, V(hipX, hipY, zFront), reach, 0.2f * reach, thick, color),
            Leg(k, body, "LegR1", 1, V(hipX, hipY, zBack), reach, -0.2f * reach, thick, color),
            Leg(k, body, "LegL1", -1, V(-hipX, hipY, zBack), reach, -0.2f * reach, thick, color),
        };
    }

    static void Eyes(MeshBuilder b, Vector3 at, float apart, float size)
    {
        // Both eyes are placed relative to a centre point in the caller's part space, at plus and
        // minus apart, so the gap between their centres is twice that value.
        b.Blob(at + V(-apart, 0, 0), V(size, size, size), Acid);
        b.Blob(at + V(apart, 0, 0), V(size, size, size), Acid);
    }

    static Design Swarmling(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.34f, 0.08f), V(0.15f, 0.13f, 0.16f), CrimsonDark);
            b.Blob(V(0, 0.37f, -0.2f), V(0.21f, 0.17f, 0.26f), Crimson);
            b.Blob(V(0, 0.41f, -0.2f), V(0.17f, 0.15f, 0.06f), Bone);
            b.Blob(V(0, 0.36f, 0.28f), V(0.12f, 0.1f, 0.12f), Crimson);
            b.Cone(V(-0.05f, 0.32f, 0.36f), V(-0.015f, 0.3f, 0.52f), 0.03f, Bone, 5);
            b.Cone(V(0.05f, 0.32f, 0.36f), V(0.015f, 0.3f, 0.52f), 0.03f, Bone, 5);
            b.Cone(V(0, 0.5f, -0.12f), V(0, 0.66f, -0.24f), 0.05f, Bone, 5);
            b.Cone(V(0, 0.45f, 0.06f), V(0, 0.58f, 0.0f), 0.04f, Bone, 5);
        });
        k.Attach(body, "Eyes", b => Eyes(b, V(0, 0.4f, 0.36f), 0.06f, 0.03f), glow: true);
        // The hips at 0.34 are level with the small middle segment of the body, and the three z
        // values run from front to back as SixLegs expects.
        string[] legs = SixLegs(k, body, 0.34f, 0.1f, new[] { 0.16f, 0.06f, -0.04f }, 0.3f, 0.05f, Crimson);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Height = 0.65f, Stride = 30f, Intensity = 1.5f },
            Radius = 0.32f,
            Height = 0.66f,
            Body = body,
            Death = DeathStyle.Burst,
            Muzzles = new[] { ModelKit.Point("muzzle_0", body, V(0, 0.31f, 0.5f)) },
        };
    }

    static Design Spitter(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.6f, -0.3f), V(0.32f, 0.28f, 0.42f), Crimson);
            b.Blob(V(0, 0.68f, 0.1f), V(0.2f, 0.22f, 0.2f), CrimsonDark);
            // Three bone bands at z -0.1, -0.3 and -0.5. Their half-width of 0.33 is just more
            // than the abdomen's 0.32, so they show at the sides as rings.
            for (int i = 0; i < 3; i++) b.Blob(V(0, 0.6f, -0.1f - i * 0.2f), V(0.33f, 0.2f, 0.04f), Bone);
        });
        k.Attach(body, "Sac", b => b.Blob(V(0, 0.86f, -0.36f), V(0.2f, 0.18f, 0.26f), Acid), glow: true);
        Transform head = k.Part("Head", body, V(0, 0.86f, 0.18f), b =>
        {
            b.Bar(Vector3.Zero, V(0, 0.22f, 0.14f), 0.14f, 0.14f, Crimson);
            b.Blob(V(0, 0.27f, 0.24f), V(0.14f, 0.12f, 0.18f), Crimson);
            b.Cone(V(-0.06f, 0.2f, 0.34f), V(-0.03f, 0.14f, 0.46f), 0.035f, Bone, 5);
            b.Cone(V(0.06f, 0.2f, 0.34f), V(0.03f, 0.14f, 0.46f), 0.035f, Bone, 5);
            b.Cone(V(0, 0.36f, 0.2f), V(0, 0.5f, 0.08f), 0.05f, Bone, 5);
        });
        // Eyes and mouth hang on the head and not on the body, so they stay in place when the rig
        // moves the head as the weapon. The muzzle is a child of the head for the same reason.
        k.Attach(head, "Maw", b =>
        {
            Eyes(b, V(0, 0.33f, 0.36f), 0.07f, 0.03f);
            b.Blob(V(0, 0.22f, 0.41f), V(0.06f, 0.04f, 0.03f), Acid);
        }, glow: true);
        string[] legs = FourLegs(k, body, 0.58f, 0.16f, 0.14f, -0.22f, 0.46f, 0.07f, Crimson);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Head", Height = 1.3f, Stride = 26f, Intensity = 1.3f },
            Radius = 0.45f,
            Height = 1.3f,
            Body = body,
            RollOver = true,
            Muzzles = new[] { ModelKit.Point("muzzle_0", head, V(0, 0.22f, 0.46f)) },
        };
    }

    static Design Gnat(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.6f, 0.05f), V(0.14f, 0.13f, 0.16f), Crimson);
            b.Blob(V(0, 0.52f, -0.22f), V(0.11f, 0.1f, 0.22f), CrimsonDark, V(18, 0, 0));
            b.Blob(V(0, 0.5f, -0.2f), V(0.115f, 0.03f, 0.2f), Bone, V(18, 0, 0));
            b.Blob(V(0, 0.62f, 0.24f), V(0.1f, 0.09f, 0.1f), Crimson);
            b.Bar(V(-0.06f, 0.5f, 0.08f), V(-0.12f, 0.28f, 0.14f), 0.025f, 0.025f, CrimsonDark);
            b.Bar(V(0.06f, 0.5f, 0.08f), V(0.12f, 0.28f, 0.14f), 0.025f, 0.025f, CrimsonDark);
            b.Bar(V(-0.06f, 0.5f, -0.02f), V(-0.1f, 0.3f, -0.08f), 0.025f, 0.025f, CrimsonDark);
            b.Bar(V(0.06f, 0.5f, -0.02f), V(0.1f, 0.3f, -0.08f), 0.025f, 0.025f, CrimsonDark);
        });
        k.Attach(body, "Eyes", b => Eyes(b, V(0, 0.65f, 0.3f), 0.06f, 0.04f), glow: true);
        Transform stinger = k.Part("Stinger", body, V(0, 0.42f, -0.38f), b => b.Cone(Vector3.Zero, V(0, -0.24f, 0.12f), 0.05f, Bone, 6));
        Color wing = Palette.Shade(Bone, 1.08f);
        var left = new List<string>();
        var right = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // The front pair is longer and swept by 8 degrees; the rear pair is shorter and swept
            // the other way by 16. Multiplying the yaw by s below mirrors the sweep for the left
            // side.
            float z = i == 0 ? 0.1f : -0.04f, len = i == 0 ? 0.42f : 0.32f, yaw = i == 0 ? 8f : -16f;
            for (int s = -1; s <= 1; s += 2)
            {
                string name = (s < 0 ? "WingL" : "WingR") + i;
                // The blob's centre is moved out by len and its half-length is also len, so the
                // inner end lies on the part's origin. That makes the origin a hinge: a front wing
                // spans 0 to 0.84 from it, and flapping leaves the root attached.
                k.Part(name, body, V(0.07f * s, 0.7f, z), b => b.Blob(V(len * s, 0.01f, 0), V(len, 0.012f, 0.11f), wing, V(0, yaw * s, 0)));
                (s < 0 ? left : right).Add("Body/" + name);
            }
        }
        // No legs are passed to the rig, and the wing paths go into the Design itself, left and
        // right apart, so that the two sides can be turned in opposite directions.
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Weapon = "Body/Stinger", Height = 0.9f, Intensity = 1.2f },
            Radius = 0.4f,
            Height = 0.9f,
            Body = body,
            Hover = true,
            WingsLeft = left.ToArray(),
            WingsRight = right.ToArray(),
            Muzzles = new[] { ModelKit.Point("muzzle_0", stinger, V(0, -0.25f, 0.13f)) },
        };
    }

    static Design Beetle(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.44f, 0), V(0.7f, 0.24f, 0.85f), CrimsonDark);
            b.Blob(V(-0.36f, 0.66f, -0.08f), V(0.44f, 0.42f, 0.92f), Crimson);
            b.Blob(V(0.36f, 0.66f, -0.08f), V(0.44f, 0.42f, 0.92f), Crimson);
            b.Box(V(0, 1.06f, -0.1f), V(0.05f, 0.04f, 1.3f), CrimsonDark);
            b.Blob(V(-0.5f, 0.8f, 0.1f), V(0.12f, 0.12f, 0.4f), Bone);
            b.Blob(V(0.5f, 0.8f, 0.1f), V(0.12f, 0.12f, 0.4f), Bone);
            b.Blob(V(0, 0.62f, 0.62f), V(0.5f, 0.28f, 0.22f), Bone);
        });
        // The horns belong to the head part, which the rig uses as the weapon, so a strike moves
        // head, horns, eyes and muzzle together. The muzzle sits by the tip of the large horn.
        Transform head = k.Part("Head", body, V(0, 0.55f, 0.8f), b =>
        {
            b.Blob(V(0, 0, 0.14f), V(0.36f, 0.24f, 0.26f), CrimsonDark);
            b.Cone(V(0, 0.12f, 0.28f), V(0, 0.62f, 0.72f), 0.13f, Bone, 8);
            b.Cone(V(-0.22f, 0.05f, 0.3f), V(-0.36f, 0.12f, 0.56f), 0.06f, Bone, 6);
            b.Cone(V(0.22f, 0.05f, 0.3f), V(0.36f, 0.12f, 0.56f), 0.06f, Bone, 6);
        });
        k.Attach(head, "Eyes", b => Eyes(b, V(0, 0.06f, 0.38f), 0.18f, 0.045f), glow: true);
        string[] legs = SixLegs(k, body, 0.45f, 0.5f, new[] { 0.45f, 0f, -0.45f }, 0.5f, 0.11f, CrimsonDark);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Head", Height = 1.2f, Stride = 18f, Intensity = 0.8f },
            Radius = 0.95f,
            Height = 1.2f,
            Body = body,
            Death = DeathStyle.Sink,
            Muzzles = new[] { ModelKit.Point("muzzle_0", head, V(0, 0.6f, 0.74f)) },
        };
    }

    static Design Bomber(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.8f, 0.25f), V(0.22f, 0.2f, 0.25f), CrimsonDark);
            b.Blob(V(0, 0.84f, 0.55f), V(0.14f, 0.12f, 0.14f), Crimson);
            b.Cone(V(0, 0.8f, 0.64f), V(0, 0.72f, 0.78f), 0.05f, Bone, 5);
        });
        k.Attach(body, "Eyes", b => Eyes(b, V(0, 0.88f, 0.64f), 0.06f, 0.03f), glow: true);
        // The sac is a part of its own because the rig uses it as the weapon. The glow attached to
        // it and the muzzle above it follow its movement.
        Transform sac = k.Part("Sac", body, V(0, 0.95f, 0.05f), b =>
        {
            // The bands shrink as they climb: half-widths of 0.46, 0.39 and 0.32 at heights 0.2,
            // 0.42 and 0.64 above the sac's origin.
            for (int i = 0; i < 3; i++) b.Blob(V(0, 0.2f + i * 0.22f, -0.25f), V(0.46f - i * 0.07f, 0.06f, 0.54f - i * 0.08f), Crimson);
            b.Bar(V(0, 0, 0), V(0, 0.3f, -0.2f), 0.16f, 0.16f, CrimsonDark);
        });
        k.Attach(sac, "Glow", b => b.Blob(V(0, 0.42f, -0.25f), V(0.42f, 0.44f, 0.5f), Acid), glow: true);
        string[] legs = FourLegs(k, body, 0.78f, 0.18f, 0.38f, 0.08f, 0.58f, 0.07f, Crimson);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Weapon = "Body/Sac", Height = 1.85f, Stride = 24f, Intensity = 1.2f },
            Radius = 0.62f,
            Height = 1.85f,
            Body = body,
            Death = DeathStyle.Burst,
            Muzzles = new[] { ModelKit.Point("muzzle_0", sac, V(0, 0.9f, -0.2f)) },
        };
    }

    static Design BroodMother(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.78f, -0.45f), V(0.52f, 0.42f, 0.55f), Crimson);
            b.Blob(V(0, 0.8f, -1.0f), V(0.46f, 0.4f, 0.45f), CrimsonDark);
            b.Blob(V(0, 0.72f, -1.42f), V(0.32f, 0.3f, 0.32f), Crimson);
            for (int i = 0; i < 3; i++)
            {
                // Steps back along the abdomen to z -0.45, -0.9 and -1.35, while the lumps move
                // inwards by 0.05 each time to follow the narrowing body.
                float z = -0.45f - i * 0.45f;
                b.Blob(V(-0.42f + i * 0.05f, 0.98f, z), V(0.16f, 0.16f, 0.16f), Bone);
                b.Blob(V(0.42f - i * 0.05f, 0.98f, z), V(0.16f, 0.16f, 0.16f), Bone);
            }
            b.Blob(V(0, 0.98f, 0.15f), V(0.36f, 0.36f, 0.36f), CrimsonDark);
            b.Blob(V(0, 1.28f, 0.5f), V(0.25f, 0.22f, 0.26f), Crimson);
            b.Cone(V(-0.1f, 1.45f, 0.4f), V(-0.2f, 1.85f, 0.2f), 0.07f, Bone, 6);
            b.Cone(V(0.1f, 1.45f, 0.4f), V(0.2f, 1.85f, 0.2f), 0.07f, Bone, 6);
            b.Cone(V(0, 1.5f, 0.3f), V(0, 1.9f, 0.05f), 0.08f, Bone, 6);
        });
        k.Attach(body, "Glow", b =>
        {
            Eyes(b, V(0, 1.33f, 0.74f), 0.1f, 0.045f);
            for (int i = 0; i < 3; i++)
            {
                // Repeats the spacing of the bone lumps in the body mesh. The two loops share no
                // constant, so change them together.
                float z = -0.45f - i * 0.45f;
                b.Blob(V(-0.48f + i * 0.05f, 1.02f, z + 0.06f), V(0.06f, 0.06f, 0.06f), Acid);
                b.Blob(V(0.48f - i * 0.05f, 1.02f, z + 0.06f), V(0.06f, 0.06f, 0.06f), Acid);
            }
        }, glow: true);
        for (int s = -1; s <= 1; s += 2)
        {
            // The callback captures s, and a C# for loop has a single s for all passes. It
            // therefore relies on the kit drawing the mesh before k.Part returns; if drawing were
            // put off, both arms would see the final value, 3.
            k.Part(s < 0 ? "ArmL" : "ArmR", body, V(0.28f * s, 1.08f, 0.45f), b =>
            {
                b.Bar(Vector3.Zero, V(0.06f * s, -0.4f, 0.3f), 0.1f, 0.1f, CrimsonDark);
                b.Cone(V(0.06f * s, -0.4f, 0.3f), V(0.04f * s, -0.2f, 0.65f), 0.06f, Bone, 6);
            });
        }
        string[] legs = SixLegs(k, body, 0.72f, 0.32f, new[] { 0.2f, -0.3f, -0.85f }, 0.62f, 0.09f, CrimsonDark);
        // The rig gets arms but no weapon part, so the muzzle is a child of the body, in front of
        // the head.
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Arms = new[] { "Body/ArmL", "Body/ArmR" }, Height = 1.8f, Stride = 20f, Intensity = 0.9f },
            Radius = 1.05f,
            Height = 1.85f,
            Body = body,
            Death = DeathStyle.Sink,
            Muzzles = new[] { ModelKit.Point("muzzle_0", body, V(0, 1.22f, 0.8f)) },
        };
    }

    static Design Lancer(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 1.02f, -0.36f), V(0.15f, 0.14f, 0.38f), Crimson, V(-22, 0, 0));
            b.Blob(V(0, 1.45f, 0), V(0.13f, 0.5f, 0.13f), CrimsonDark, V(8, 0, 0));
            b.Blob(V(0, 1.45f, 0.06f), V(0.1f, 0.42f, 0.06f), Bone, V(8, 0, 0));
            b.Blob(V(0, 2.02f, 0.1f), V(0.11f, 0.1f, 0.14f), Crimson);
            b.Rod(V(-0.04f, 2.08f, 0.18f), V(-0.16f, 2.42f, 0.3f), 0.012f, CrimsonDark);
            b.Rod(V(0.04f, 2.08f, 0.18f), V(0.16f, 2.42f, 0.3f), 0.012f, CrimsonDark);
        });
        k.Attach(body, "Eyes", b => Eyes(b, V(0, 2.05f, 0.2f), 0.07f, 0.035f), glow: true);
        // A starting value so that the variable is assigned on every path; the pass with s = 1
        // replaces it with the right arm before the muzzle is made.
        Transform armR = body;
        for (int s = -1; s <= 1; s += 2)
        {
            Transform arm = k.Part(s < 0 ? "ArmL" : "ArmR", body, V(0.13f * s, 1.78f, 0.08f), b =>
            {
                b.Bar(Vector3.Zero, V(0.04f * s, -0.32f, 0.22f), 0.07f, 0.07f, CrimsonDark);
                // The long spike ends at z 1.1 and muzzle_0 is at 1.12 on the same line, so the
                // point of the right arm is where a hit comes from. The glowing tip is a child of
                // the arm and thrusts with it.
                b.Cone(V(0.04f * s, -0.32f, 0.22f), V(0.03f * s, -0.36f, 1.1f), 0.05f, Bone, 6);
            });
            k.Attach(arm, "Tip", b => b.Blob(V(0.03f * s, -0.36f, 0.9f), V(0.03f, 0.03f, 0.08f), Acid), glow: true);
            if (s > 0) armR = arm;
        }
        string[] legs = FourLegs(k, body, 1.0f, 0.12f, 0.1f, -0.2f, 0.42f, 0.045f, Crimson);
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Arms = new[] { "Body/ArmL", "Body/ArmR" }, Height = 2.3f, Stride = 22f, Intensity = 0.9f },
            Radius = 0.36f,
            Height = 2.3f,
            Body = body,
            Muzzles = new[] { ModelKit.Point("muzzle_0", armR, V(0.03f, -0.36f, 1.12f)) },
        };
    }

    static Design Ravager(ModelKit k)
    {
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 1.55f, -0.15f), V(0.95f, 0.82f, 1.3f), Crimson);
            b.Blob(V(0, 1.2f, 0), V(0.8f, 0.5f, 1.1f), CrimsonDark);
            b.Blob(V(-0.62f, 1.95f, 0.45f), V(0.42f, 0.3f, 0.4f), Bone);
            b.Blob(V(0.62f, 1.95f, 0.45f), V(0.42f, 0.3f, 0.4f), Bone);
            for (int i = 0; i < 5; i++)
            {
                float z = 0.5f - i * 0.45f;
                // Makes the row of spines follow the arch of the back, highest near z -0.2. At z
                // 0.5 the base is at 2.28 - 0.7 * 0.35 = 2.035, at z -0.4 it is 2.21, and at z
                // -1.3 it is 1.895. The cone starts 0.1 lower, which sinks its root into the
                // shell.
                float y = 2.28f - MathF.Abs(z + 0.2f) * 0.35f;
                b.Cone(V(0, y - 0.1f, z), V(0, y + 0.45f - i * 0.04f, z - 0.3f), 0.13f, Bone, 6);
            }
        });
        Transform head = k.Part("Head", body, V(0, 1.55f, 1.05f), b =>
        {
            b.Blob(V(0, 0, 0.3f), V(0.55f, 0.42f, 0.5f), CrimsonDark);
            b.Cone(V(-0.3f, -0.15f, 0.6f), V(-0.5f, 0.25f, 1.25f), 0.11f, Bone, 7);
            b.Cone(V(0.3f, -0.15f, 0.6f), V(0.5f, 0.25f, 1.25f), 0.11f, Bone, 7);
            b.Cone(V(0, 0.3f, 0.4f), V(0, 0.7f, 0.1f), 0.12f, Bone, 6);
        });
        k.Attach(head, "Maw", b =>
        {
            b.Blob(V(0, -0.1f, 0.75f), V(0.26f, 0.12f, 0.1f), Acid);
            Eyes(b, V(0, 0.14f, 0.72f), 0.22f, 0.055f);
        }, glow: true);
        Transform armR = body;
        for (int s = -1; s <= 1; s += 2)
        {
            Transform arm = k.Part(s < 0 ? "ArmL" : "ArmR", body, V(0.92f * s, 1.7f, 0.6f), b =>
            {
                b.Blob(Vector3.Zero, V(0.28f, 0.28f, 0.28f), Crimson);
                b.Bar(Vector3.Zero, V(0.15f * s, -0.6f, 0.4f), 0.26f, 0.26f, Crimson);
                b.Cone(V(0.15f * s, -0.6f, 0.4f), V(0.1f * s, -1.1f, 1.05f), 0.17f, Bone, 7);
            });
            if (s > 0) armR = arm;
        }
        string[] legs = FourLegs(k, body, 1.0f, 0.62f, 0.3f, -0.75f, 0.6f, 0.17f, CrimsonDark);
        // Has arms as well as a weapon path: the rig can move the head on its own, while the
        // muzzle sits on the tip of the right claw. Death stays at the default Fall, which
        // RollOver turns into a fall onto the side.
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Legs = legs, Arms = new[] { "Body/ArmL", "Body/ArmR" }, Weapon = "Body/Head", Height = 2.7f, Stride = 18f, Intensity = 0.8f },
            Radius = 1.45f,
            Height = 2.7f,
            Body = body,
            RollOver = true,
            Muzzles = new[] { ModelKit.Point("muzzle_0", armR, V(0.1f, -1.1f, 1.05f)) },
        };
    }

    static Design Hive(ModelKit k, bool core)
    {
        // One scale for nearly the whole model. New offsets and sizes need the factor too, or they
        // drift out of place on the core, which is a fifth larger.
        float s = core ? 1.2f : 1f;
        Transform body = k.Part("Body", null, Vector3.Zero, b =>
        {
            b.Blob(V(0, 0.8f * s, 0), V(2.3f * s, 1.0f * s, 2.3f * s), CrimsonDark);
            b.Blob(V(0, 1.75f * s, 0), V(1.7f * s, 0.95f * s, 1.7f * s), Crimson);
            b.Blob(V(0, 2.6f * s, 0), V(1.05f * s, 0.8f * s, 1.05f * s), Crimson);
            int ribs = core ? 10 : 8;
            for (int i = 0; i < ribs; i++)
            {
                float a = MathF.Tau * i / ribs;
                var d = V(MathF.Sin(a), 0, MathF.Cos(a));
                // On the core every second rib is tall: 5.4 * 1.2 = 6.48 against 3.12 for its
                // neighbours. The core's rib count must stay even, or two tall ribs would meet
                // where the ring closes. The ordinary hive has eight ribs that all reach 2.6.
                b.Cone(d * 2.1f * s + V(0, 0.3f, 0), d * 1.5f * s + V(0, (core && i % 2 == 0 ? 5.4f : 2.6f) * s, 0), 0.2f * s, Bone, 6);
            }
            for (int i = 0; i < 6; i++)
            {
                // The half step puts the lumps at 30, 90, 150 degrees and so on. The lower pores
                // use the same angles, and the upper ones, without the half step, fall between
                // them.
                float a = MathF.Tau * (i + 0.5f) / 6f;
                b.Blob(V(MathF.Sin(a) * 1.9f * s, 0.9f * s, MathF.Cos(a) * 1.9f * s), V(0.36f, 0.22f, 0.36f) * s, Bone);
            }
        });
        k.Attach(body, "Pores", b =>
        {
            for (int i = 0; i < 6; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / 6f;
                b.Blob(V(MathF.Sin(a) * 2.0f * s, 0.95f * s, MathF.Cos(a) * 2.0f * s), V(0.2f, 0.14f, 0.2f) * s, Acid);
                float a2 = MathF.Tau * i / 6f;
                b.Blob(V(MathF.Sin(a2) * 1.45f * s, 1.95f * s, MathF.Cos(a2) * 1.45f * s), V(0.13f, 0.13f, 0.13f) * s, Acid);
            }
            if (core) b.Blob(V(0, 3.45f * s, 0), V(0.75f, 0.75f, 0.75f) * s, Acid);
        }, glow: true);
        // The core's crown is raised to 3.9 * 1.2 = 4.68 to make room for the large glowing ball
        // centred at 4.14; on an ordinary hive it is at 3.25.
        Transform crown = k.Pivot("Crown", body, V(0, (core ? 3.9f : 3.25f) * s, 0));
        var tips = new Vector3[3];
        var roots = new Vector3[3];
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f;
            // The added 0.45 outweighs the sideways spread, so all three spines lean towards +Z,
            // the way the model faces. For i = 0 the direction is (0, 0.8, 0.8) before
            // normalizing; for the other two z is still 0.275.
            Vector3 d = Vector3.Normalize(V(MathF.Sin(a) * 0.35f, 0.8f, MathF.Cos(a) * 0.35f + 0.45f));
            roots[i] = V(MathF.Sin(a) * 0.3f, 0.1f, MathF.Cos(a) * 0.3f) * s;
            // Each spine is 1.1 long times the scale. At scale 1 the first runs from (0, 0.1, 0.3)
            // to about (0, 0.878, 1.078). The tips are kept in an array because the cones and the
            // muzzles both need them, so the two always agree.
            tips[i] = roots[i] + d * 1.1f * s;
        }
        // Placed at the crown's origin, so tips found in crown space can be used unchanged as
        // muzzle positions under this part.
        Transform spines = k.Part("Spines", crown, Vector3.Zero, b =>
        {
            b.Blob(Vector3.Zero, V(0.55f, 0.35f, 0.55f) * s, CrimsonDark);
            for (int i = 0; i < 3; i++) b.Cone(roots[i], tips[i], 0.15f * s, Bone, 7);
        });
        // Shared by the rig and the Design: 4.2 for a hive and 4.6 * 1.2 = 5.52 for the core. The
        // core's tall ribs rise above this.
        float h = (core ? 4.6f : 4.2f) * s;
        return new Design
        {
            Rig = new PoseRig { Body = "Body", Weapon = "Body/Crown/Spines", Height = h, Intensity = 0.5f },
            Radius = 2.3f * s,
            Height = h,
            Body = body,
            Death = core ? DeathStyle.Burst : DeathStyle.Sink,
            Structure = true,
            Pulse = true,
            Weapon = crown,
            Muzzles = new[]
            {
                ModelKit.Point("muzzle_0", spines, tips[0]), ModelKit.Point("muzzle_1", spines, tips[1]), ModelKit.Point("muzzle_2", spines, tips[2]),
            },
        };
    }
}
