/*
 * Builds the coloured shapes of obstacle props and roadside scenery, without creating any scene
 * objects. LevelArt.Dress calls Build once per obstacle and Scenery once per level, then turns the
 * filled builders into meshes. Build picks a shape method by kind, and each shape is drawn round a
 * local origin at ground level, so the caller must turn it and move it into place. Scenery does
 * that itself through Place, which reuses Build for most of its props. No state is kept: variation
 * comes from hashing a seed with an index, so equal inputs give equal shapes.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content.Levels;

namespace Hivefront.Game.Content.Art;

/// <summary>
/// The props drawn over obstacles (each filling its obstacle's box, standing on the ground at the box's centre)
/// and the scenery beyond the lane. Shapes go into a plain and a glowing builder.
/// </summary>
internal static class LevelProps
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Gives a repeatable value from 0 up to but not including 1. Callers add offsets such as i +
    /// 40 or i + 80 so that height, width and turn of one piece draw on different values; changing
    /// an offset or seed changes how existing levels look.
    /// </summary>
    static float H(int seed, int i) => LevelArt.Hash(seed, i);

    /// <summary>
    /// Writes one prop in local space: y = 0 is the ground, x and z are centred, and size holds
    /// full extents, not half extents. Kinds match case-sensitively and an unknown one becomes a
    /// rock. Some kinds put nothing into g, so callers check the vertex count before merging.
    /// </summary>
    public static void Build(string kind, Vector3 size, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        switch (kind)
        {
            case "cliff": Cliff(size, t, seed, p); break;
            case "mesa": Mesa(size, t, p); break;
            case "wall": Wall(size, t, seed, p, g); break;
            case "crate": Crates(size, t, seed, p); break;
            case "wreck": Wreck(size, t, p, g); break;
            case "pool": Pool(size, t, seed, p, g); break;
            case "tree": Tree(size, t, seed, p); break;
            case "ridge": Ridge(size, t, seed, p, g); break;
            case "crystal": Crystal(size, t, seed, p, g); break;
            case "ruin": Ruin(size, t, seed, p, g); break;
            case "rubble": Rubble(size, t, seed, p); break;
            case "growth": Growth(size, t, seed, p, g); break;
            default: Rock(size, t, seed, p); break;
        }
    }

    /// <summary>Boulders: a big rounded stone with smaller ones leaning on it.</summary>
    static void Rock(Vector3 s, LevelTheme t, int seed, MeshBuilder p)
    {
        // Blob takes radii while Box takes full sizes. Here the top lands at 0.45 + 0.55 = 1.0 of
        // the height and the bottom sinks 0.1 below ground, so the stone looks bedded in.
        p.Blob(V(0, s.Y * 0.45f, 0), V(s.X * 0.48f, s.Y * 0.55f, s.Z * 0.48f), t.Rock, V(0, H(seed, 1) * 90f, 0));
        p.Blob(V(s.X * 0.28f, s.Y * 0.3f, -s.Z * 0.22f), V(s.X * 0.26f, s.Y * 0.32f, s.Z * 0.24f), t.RockDark, V(10, 30, 0));
        p.Box(V(-s.X * 0.25f, s.Y * 0.25f, s.Z * 0.2f), V(s.X * 0.36f, s.Y * 0.5f, s.Z * 0.3f), Palette.Shade(t.Rock, 0.9f), V(8, -25, 12));
    }

    /// <summary>A canyon wall: a run of tall rock slabs of uneven height with a darker band.</summary>
    static void Cliff(Vector3 s, LevelTheme t, int seed, MeshBuilder p)
    {
        // About one slab per 4 units of depth, but at least three: a depth of 30 gives 7, a depth
        // of 8 still gives 3.
        int n = Math.Max(3, (int)(s.Z / 4f));
        for (int i = 0; i < n; i++)
        {
            // Centre of slab i when the depth is cut into n equal parts; depth 12 with three slabs
            // gives -4, 0 and 4.
            float z = -s.Z * 0.5f + (i + 0.5f) * s.Z / n;
            float h = s.Y * (0.8f + 0.45f * H(seed, i));
            float w = s.X * (0.85f + 0.2f * H(seed, i + 40));
            // Each slab is 15% longer than its share of the depth, so neighbours overlap and the
            // turn of up to 7 degrees either way is less likely to open gaps.
            p.Box(V((H(seed, i + 80) - 0.5f) * 0.6f, h * 0.5f, z), V(w, h, s.Z / n * 1.15f), i % 2 == 0 ? t.Rock : Palette.Shade(t.Rock, 0.92f), V(0, (H(seed, i + 120) - 0.5f) * 14f, 0));
            // Uses the same hash index for its turn as the slab above, so the band stays aligned
            // with it. Change both together.
            p.Box(V(0, h * 0.35f, z), V(w * 1.04f, h * 0.08f, s.Z / n * 1.16f), t.RockDark, V(0, (H(seed, i + 120) - 0.5f) * 14f, 0));
        }
    }

    /// <summary>A flat-topped rock in layers, each a little narrower.</summary>
    static void Mesa(Vector3 s, LevelTheme t, MeshBuilder p)
    {
        for (int i = 0; i < 4; i++)
        {
            // The layers keep 1, 0.92, 0.84 and 0.76 of the footprint, and y0 is the underside of
            // each quarter-height layer.
            float k = 1f - i * 0.08f, y0 = s.Y * i / 4f;
            p.Box(V(0, y0 + s.Y / 8f, 0), V(s.X * k, s.Y / 4f, s.Z * k), i % 2 == 0 ? t.Rock : t.RockDark, V(0, i * 4f, 0));
        }
        // The cap is 0.1 thick and centred 0.05 above the box, so its underside rests on the top
        // layer, which ends at s.Y.
        p.Box(V(0, s.Y + 0.05f, 0), V(s.X * 0.7f, 0.1f, s.Z * 0.7f), Palette.Shade(t.GroundA, 0.9f));
    }

    /// <summary>A broken concrete wall with posts, a warning stripe and lamps.</summary>
    static void Wall(Vector3 s, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        int n = Math.Max(2, (int)(s.X / 3f));
        for (int i = 0; i < n; i++)
        {
            float x = -s.X * 0.5f + (i + 0.5f) * s.X / n;
            // A hash below 0.25 makes a broken panel at 0.55 of the height; the others stand
            // between 0.85 and 1.0.
            float h = s.Y * (H(seed, i) < 0.25f ? 0.55f : 0.85f + 0.15f * H(seed, i + 9));
            p.Box(V(x, h * 0.5f, 0), V(s.X / n * 0.96f, h, s.Z * 0.8f), t.Rock);
            // The panel's face lies at 0.4 of the depth, so a stripe centred at 0.41 shows in
            // front of it. With a depth of 1 the stripe spans 0.39 to 0.43.
            p.Box(V(x, 0.6f, s.Z * 0.41f), V(s.X / n * 0.96f, 0.25f, 0.04f), t.Accent);
            p.Box(V(x, 0.6f, -s.Z * 0.41f), V(s.X / n * 0.96f, 0.25f, 0.04f), t.Accent);
        }
        // Stepping by 2 visits just -1 and 1, the two ends of the wall.
        for (int e = -1; e <= 1; e += 2)
        {
            p.Box(V(e * s.X * 0.5f, s.Y * 0.55f, 0), V(0.5f, s.Y * 1.1f, s.Z), t.RockDark);
            p.Rod(V(e * s.X * 0.5f, s.Y * 1.1f, 0), V(e * s.X * 0.5f, s.Y * 1.6f, 0), 0.06f, t.RockDark);
            g.Blob(V(e * s.X * 0.5f, s.Y * 1.65f, 0), V(0.22f, 0.16f, 0.22f), t.Glow);
        }
    }

    /// <summary>
    /// Two crates stand side by side with a third on top. The edge length comes from the shorter
    /// footprint side, so the crates stay cubes in an oblong box.
    /// </summary>
    static void Crates(Vector3 s, LevelTheme t, int seed, MeshBuilder p)
    {
        float c = MathF.Min(s.X, s.Z) * 0.5f;
        p.Box(V(-s.X * 0.22f, c * 0.5f, -s.Z * 0.2f), V(c, c, c), t.Accent, V(0, 10, 0));
        p.Box(V(s.X * 0.24f, c * 0.5f, s.Z * 0.18f), V(c, c, c), Palette.Shade(t.Rock, 0.8f), V(0, -14, 0));
        // The underside is at 1.45c - 0.45c = c, exactly the top of the two lower crates.
        p.Box(V(0, c * 1.45f, 0), V(c * 0.9f, c * 0.9f, c * 0.9f), Palette.Shade(t.Accent, 0.75f), V(0, 35 * H(seed, 3), 0));
        // Repeats the first crate's centre and turn but is 2% wider, so the strap shows on its
        // sides instead of vanishing inside. Move the two together.
        p.Box(V(-s.X * 0.22f, c * 0.5f, -s.Z * 0.2f), V(c * 1.02f, 0.08f, c * 0.3f), t.RockDark, V(0, 10, 0));
    }

    /// <summary>A burnt-out vehicle: hull, cab, wheels, a smouldering glow.</summary>
    static void Wreck(Vector3 s, LevelTheme t, MeshBuilder p, MeshBuilder g)
    {
        Color burnt = Color.FromBytes(52, 46, 44);
        p.Box(V(0, s.Y * 0.4f, 0), V(s.X * 0.95f, s.Y * 0.45f, s.Z * 0.8f), burnt, V(0, 0, 4));
        p.Box(V(s.X * 0.25f, s.Y * 0.8f, 0), V(s.X * 0.35f, s.Y * 0.4f, s.Z * 0.7f), Palette.Shade(t.RockDark, 0.8f), V(0, 0, 6));
        p.Box(V(-s.X * 0.2f, s.Y * 0.65f, 0), V(s.X * 0.4f, 0.06f, s.Z * 0.82f), Palette.Shade(t.Accent, 0.6f));
        // The signs i and j give the four corners. The quarter turn about X lays each cylinder's
        // axis along Z, and a centre height equal to the radius makes the wheels touch the ground.
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                p.Cyl(V(i * s.X * 0.32f, s.Y * 0.22f, j * s.Z * 0.42f), s.Y * 0.22f, 0.25f, Color.FromBytes(30, 30, 32), V(90, 0, 0));
        g.Blob(V(-s.X * 0.1f, s.Y * 0.62f, 0), V(0.3f, 0.08f, 0.3f), Color.FromBytes(255, 120, 40));
    }

    /// <summary>An acid pool: a mud rim round a glowing surface with bubbles.</summary>
    static void Pool(Vector3 s, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        // Heights in this prop are fixed and ignore s.Y, so a pool stays flat whatever its box
        // height. The mud reaches 0.52 of the footprint and the acid 0.46, which leaves the rim
        // visible.
        p.Blob(V(0, 0.02f, 0), V(s.X * 0.52f, 0.22f, s.Z * 0.52f), t.RockDark);
        g.Blob(V(0, 0.12f, 0), V(s.X * 0.46f, 0.12f, s.Z * 0.46f), Palette.Shade(t.Glow, 0.8f));
        // Bubble centres stay within 0.3 of the footprint on each axis, at most about 0.42 from
        // the middle, and so inside the acid's 0.46.
        for (int i = 0; i < 6; i++)
            g.Blob(V((H(seed, i) - 0.5f) * s.X * 0.6f, 0.22f, (H(seed, i + 7) - 0.5f) * s.Z * 0.6f), V(0.22f, 0.12f, 0.22f) * (0.6f + H(seed, i + 14)), t.Glow);
        for (int i = 0; i < 8; i++)
        {
            // Spaces eight stalks evenly on an ellipse at 0.5 of the footprint, between the acid's
            // edge and the outer edge of the mud.
            float a = MathF.Tau * i / 8f;
            Vector3 at = V(MathF.Sin(a) * s.X * 0.5f, 0, MathF.Cos(a) * s.Z * 0.5f);
            p.Rod(at, at + V(0.1f, 0.9f + H(seed, i + 30), 0.05f), 0.04f, t.Accent);
        }
    }

    /// <summary>
    /// A bare trunk with four branches. Only the height follows the box; trunk thickness and branch
    /// reach are fixed, so s.X and s.Z have no effect.
    /// </summary>
    static void Tree(Vector3 s, LevelTheme t, int seed, MeshBuilder p)
    {
        Color bark = Palette.Shade(t.RockDark, 0.8f);
        p.Cone(V(0, 0, 0), V(0.1f, s.Y, 0.05f), 0.35f, bark, 7);
        for (int i = 0; i < 4; i++)
        {
            // The hash moves a branch only within its own quarter turn, so branches cannot bunch
            // on one side. They start at 0.45, 0.57, 0.69 and 0.81 of the height.
            float a = MathF.Tau * (i + H(seed, i)) / 4f, y = s.Y * (0.45f + 0.12f * i);
            p.Cone(V(0, y, 0), V(MathF.Sin(a) * 1.1f, y + 0.7f, MathF.Cos(a) * 1.1f), 0.09f, bark, 5);
        }
        p.Blob(V(0, 0.05f, 0), V(0.7f, 0.15f, 0.7f), t.RockDark);
    }

    /// <summary>An ice ridge: long rounded drifts with crystals breaking through.</summary>
    static void Ridge(Vector3 s, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        p.Blob(V(0, s.Y * 0.35f, 0), V(s.X * 0.5f, s.Y * 0.5f, s.Z * 0.55f), t.GroundB);
        // The minimum of three also keeps the division by n - 1 below from reaching zero.
        int n = Math.Max(3, (int)(s.X / 2.5f));
        for (int i = 0; i < n; i++)
        {
            // Spreads the crystals from end to end, with the first and last at 0.42 of the width
            // either side: width 10 gives four, at -4.2, -1.4, 1.4 and 4.2.
            float x = -s.X * 0.42f + i * s.X * 0.84f / (n - 1);
            float h = s.Y * (0.9f + 0.5f * H(seed, i));
            p.Cone(V(x, 0, (H(seed, i + 5) - 0.5f) * s.Z * 0.4f), V(x + 0.2f, h, (H(seed, i + 9) - 0.5f) * 0.6f), 0.55f, i % 2 == 0 ? t.Rock : t.RockDark, 6);
        }
        // Starts inside the drift, whose top is at 0.85 of the height, so the base is hidden and
        // the glowing tip emerges to 1.2.
        g.Cone(V(0, s.Y * 0.4f, 0), V(0.1f, s.Y * 1.2f, 0), 0.3f, t.Glow, 6);
    }

    /// <summary>
    /// Five crystals lean outwards round a glowing upright one. The ring's radius comes from s.X
    /// alone, so it stays round when s.Z differs.
    /// </summary>
    static void Crystal(Vector3 s, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f, r = s.X * 0.25f;
            Vector3 at = V(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            // The base has y = 0, so scaling it by 1.8 moves the tip outwards only, from 0.25 to
            // 0.45 of s.X; the height comes wholly from the added term.
            p.Cone(at, at * 1.8f + V(0, s.Y * (0.6f + 0.3f * H(seed, i)), 0), 0.45f, i % 2 == 0 ? t.Rock : t.RockDark, 6);
        }
        g.Cone(V(0, 0, 0), V(0, s.Y, 0), 0.5f, t.Glow, 6);
    }

    /// <summary>A ruined block: walls of uneven height with dark windows, a collapsed corner and rebar.</summary>
    static void Ruin(Vector3 s, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        p.Box(V(0, s.Y * 0.4f, 0), V(s.X * 0.98f, s.Y * 0.8f, s.Z * 0.98f), t.Rock);
        // Covers only part of the roof, towards -X and -Z, leaving the opposite corner low as the
        // collapsed one.
        p.Box(V(-s.X * 0.2f, s.Y * 0.9f, -s.Z * 0.15f), V(s.X * 0.56f, s.Y * 0.2f, s.Z * 0.66f), Palette.Shade(t.Rock, 0.9f));
        // One row of windows per 2.2 units of height, and at least one: a height of 5 gives two
        // rows, centred at 1.2 and 3.4.
        int floors = Math.Max(1, (int)(s.Y / 2.2f));
        for (int f = 0; f < floors; f++)
        {
            float y = 1.2f + f * 2.2f;
            for (int i = 0; i < 3; i++)
            {
                float x = -s.X * 0.3f + i * s.X * 0.3f;
                // Multiplying the floor by 7 gives each window its own index. About 15% are lit,
                // and only on the +Z face; the other three faces stay dark.
                bool lit = H(seed, f * 7 + i) < 0.15f;
                (lit ? g : p).Box(V(x, y, s.Z * 0.5f), V(s.X * 0.16f, 0.9f, 0.06f), lit ? t.Glow : Color.FromBytes(28, 28, 32));
                p.Box(V(x, y, -s.Z * 0.5f), V(s.X * 0.16f, 0.9f, 0.06f), Color.FromBytes(28, 28, 32));
                // Scales the window offset from width to depth, so 0.3 of s.X becomes 0.3 of s.Z.
                // This needs a non-zero s.X.
                p.Box(V(s.X * 0.5f, y, x * s.Z / s.X), V(0.06f, 0.9f, s.Z * 0.16f), Color.FromBytes(28, 28, 32));
                p.Box(V(-s.X * 0.5f, y, x * s.Z / s.X), V(0.06f, 0.9f, s.Z * 0.16f), Color.FromBytes(28, 28, 32));
            }
        }
        for (int i = 0; i < 4; i++)
            p.Rod(V(s.X * (0.3f - 0.15f * i), s.Y * 0.8f, s.Z * 0.3f), V(s.X * (0.32f - 0.15f * i), s.Y * 0.8f + 0.8f + H(seed, i + 40), s.Z * 0.28f), 0.04f, t.RockDark);
        // Heaps debris at ground level below the collapsed corner, partly outside the box. The
        // shifted seed gives the heap its own hash values.
        Rubble(V(s.X * 0.4f, 0.8f, s.Z * 0.4f), t, seed + 5, p, V(s.X * 0.45f, 0, s.Z * 0.5f));
    }

    static void Rubble(Vector3 s, LevelTheme t, int seed, MeshBuilder p) => Rubble(s, t, seed, p, Vector3.Zero);

    /// <summary>
    /// Scatters nine chunks round a given point. The index offsets are 10 apart, more than the nine
    /// chunks use, so size, position and turn do not share values.
    /// </summary>
    static void Rubble(Vector3 s, LevelTheme t, int seed, MeshBuilder p, Vector3 at)
    {
        for (int i = 0; i < 9; i++)
        {
            float k = 0.25f + 0.35f * H(seed, i);
            p.Box(at + V((H(seed, i + 10) - 0.5f) * s.X, s.Y * k * 0.5f, (H(seed, i + 20) - 0.5f) * s.Z), V(s.X * k, s.Y * k, s.Z * k * 0.8f), i % 3 == 0 ? t.RockDark : t.Rock, V(H(seed, i + 30) * 40f, H(seed, i + 40) * 90f, H(seed, i + 50) * 30f));
        }
    }

    /// <summary>A hive growth: swollen lumps ridged with bone spikes and glowing pores.</summary>
    static void Growth(Vector3 s, LevelTheme t, int seed, MeshBuilder p, MeshBuilder g)
    {
        p.Blob(V(0, s.Y * 0.35f, 0), V(s.X * 0.5f, s.Y * 0.5f, s.Z * 0.5f), t.RockDark);
        p.Blob(V(s.X * 0.15f, s.Y * 0.65f, -s.Z * 0.1f), V(s.X * 0.3f, s.Y * 0.38f, s.Z * 0.3f), t.Rock);
        p.Blob(V(-s.X * 0.2f, s.Y * 0.5f, s.Z * 0.15f), V(s.X * 0.26f, s.Y * 0.32f, s.Z * 0.26f), t.Rock);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * (i + H(seed, i)) / 7f;
            Vector3 at = V(MathF.Sin(a) * s.X * 0.38f, s.Y * 0.4f, MathF.Cos(a) * s.Z * 0.38f);
            // Scaling the base by 1.35 lifts it as well as pushing it out, from 0.4 to 0.54 of the
            // height, so tips end between 1.04 and 1.54 and rise above the box.
            p.Cone(at, at * 1.35f + V(0, s.Y * (0.5f + 0.5f * H(seed, i + 9)), 0), 0.22f, t.Accent, 6);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 5f;
            g.Blob(V(MathF.Sin(a) * s.X * 0.44f, s.Y * 0.3f, MathF.Cos(a) * s.Z * 0.44f), V(0.28f, 0.22f, 0.28f), t.Glow);
        }
    }

    // ----- beyond the lane -----

    /// <summary>Scenery along both sides and behind the hive, outside the ground the units walk on.</summary>
    public static void Scenery(LevelLayout layout, LevelTheme t, MeshBuilder p, MeshBuilder g)
    {
        float half = layout.Ground.X * 0.5f, len = layout.Ground.Y * 0.5f;
        int level = layout.Level;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 9; i++)
            {
                // Nine places run from 4 units inside one end to 4 inside the other, each shifted
                // by up to 2. A ground 60 long gives steps of 6.5, from -26 to 26.
                float z = -len + 4f + i * (layout.Ground.Y - 8f) / 8f + (LevelArt.Hash(level + side, i) - 0.5f) * 4f;
                // Smaller and further out near the camera, so the near corners of the lane stay in view.
                bool near = z < -15f;
                float x = side * (half + (near ? 9f : 5f) + 6f * LevelArt.Hash(level * 3 + side, i));
                Place(t, level * 31 + i * 2 + side, new Vector3(x, 0f, z), p, g, big: !near);
            }
        }
        for (int i = 0; i < 7; i++)
        {
            float x = -half + i * layout.Ground.X / 6f;
            Place(t, level * 53 + i, new Vector3(x, 0f, len + 5f + 5f * LevelArt.Hash(level, i + 70)), p, g, big: true);
        }
    }

    /// <summary>
    /// Builds one scenery prop at the origin in temporary builders, then turns, moves and merges it
    /// as a whole. The theme name picks the kind, and the seed settles its height, its turn and, in
    /// some themes, which of two props appears.
    /// </summary>
    static void Place(LevelTheme t, int seed, Vector3 at, MeshBuilder p, MeshBuilder g, bool big)
    {
        var pb = new MeshBuilder();
        var gb = new MeshBuilder();
        // Affects height only: big props get 1 to 2 times the base height, the others 0.6, while
        // footprints stay fixed.
        float k = big ? 1f + LevelArt.Hash(seed, 1) : 0.6f;
        switch (t.Name)
        {
            case "night":
                if (seed % 3 == 0) Lamp(t, pb, gb);
                else Build("ruin", new Vector3(6f, 3.5f * k, 5f), t, seed, pb, gb);
                break;
            case "marsh":
                Build(seed % 2 == 0 ? "tree" : "pool", seed % 2 == 0 ? new Vector3(2f, 4f * k, 2f) : new Vector3(7f, 0.6f, 6f), t, seed, pb, gb);
                break;
            case "ice":
                Build("crystal", new Vector3(6f, 7f * k, 6f), t, seed, pb, gb);
                break;
            case "city":
                Build("ruin", new Vector3(8f, 9f * k, 8f), t, seed, pb, gb);
                break;
            case "hive":
                Build("growth", new Vector3(7f, 6f * k, 7f), t, seed, pb, gb);
                break;
            default:
                Build("cliff", new Vector3(8f, 7f * k, 8f), t, seed, pb, gb);
                break;
        }
        // System.Numerics applies the left matrix first, so the prop turns about its own centre
        // before moving. Swapped, it would swing round the level's origin.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Transform.Euler(0f, LevelArt.Hash(seed, 2) * 360f, 0f)) * Matrix4x4.CreateTranslation(at);
        if (pb.VertexCount > 0) p.AddMesh(pb.ToMesh(), m, Color.White);
        if (gb.VertexCount > 0) g.AddMesh(gb.ToMesh(), m, Color.White);
    }

    /// <summary>
    /// A street lamp of fixed size, with an arm reaching towards +Z. It is not a kind that Build
    /// knows, so only night scenery gets it, through Place.
    /// </summary>
    static void Lamp(LevelTheme t, MeshBuilder p, MeshBuilder g)
    {
        p.Rod(Vector3.Zero, V(0, 5f, 0), 0.12f, t.RockDark);
        p.Rod(V(0, 5f, 0), V(0, 5.2f, 1.2f), 0.08f, t.RockDark);
        g.Blob(V(0, 5.0f, 1.3f), V(0.35f, 0.2f, 0.35f), t.Glow);
        p.Box(V(0, 0.3f, 0), V(0.6f, 0.6f, 0.6f), t.Rock);
    }
}
