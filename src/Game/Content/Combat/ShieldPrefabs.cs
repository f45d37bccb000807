/*
 * Builds two shield prefabs out of glowing meshes, particle systems and a trigger volume. Register
 * hands Resources a factory for each, and both builders follow the same plan: an "Active" child
 * holding the standing look and the collider, a "Disappear" child holding the break-up look, then
 * Finish to join the two under a ShieldObj. The looping parts run on FxAnimate, which starts over
 * whenever its object is shown, so neither child needs resetting by hand.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Combat;
using static Hivefront.Game.Content.Combat.FxColors;

namespace Hivefront.Game.Content.Combat;

/// <summary>
/// The shields under "Entities/Prefabs/Shield/": the medics' blue dome round the caster and the brood mother's wall
/// of chitin plates before her. The volume that stops shots carries its side's bullet tag, so its own side shoots
/// through; it sits on the up look, so it goes with it.
/// </summary>
public static class ShieldPrefabs
{
    /// <summary>
    /// Each name serves both as the key passed to CombatPaths.Shield and as the name of the Prefab
    /// itself.
    /// </summary>
    public const string Barrier = "Shield_Barrier";
    public const string Chitin = "Shield_Chitin";

    public static void Register()
    {
        Resources.Register(CombatPaths.Shield(Barrier), () => new Prefab(Barrier, BuildBarrier));
        Resources.Register(CombatPaths.Shield(Chitin), () => new Prefab(Chitin, BuildChitin));
    }

    static void BuildBarrier(GameObject go)
    {
        const float r = 2.2f;
        var up = new GameObject("Active", go.Transform);
        up.Tag = DamagePrefabs.BlueTag;
        GameObject dome = Fx.Glow(up.Transform, "Dome", Primitives.Sphere, Cyan.WithAlpha(0.22f), new Vector3(0f, 0.2f, 0f), new Vector3(r * 2f, r * 1.6f, r * 2f));
        // The fade's alphas replace the one given to Glow: once it runs, the dome goes from 0.24
        // to 0.16 and jumps back every 1.4 seconds.
        FxAnimate breathe = Fx.Fade(dome, 1.4f, 0.98f, 1.02f, 0.24f, 0.16f);
        breathe.loop = true;
        GameObject rim = Fx.Glow(up.Transform, "Rim", Fx.RingMesh, Cyan.WithAlpha(0.85f), new Vector3(0f, 0.06f, 0f), new Vector3(r));
        Fx.Fade(rim, 0.8f, 1f, 1f, 0.9f, 0.55f).loop = true;
        GameObject band = Fx.Glow(up.Transform, "Scan", Fx.RingMesh, BlueWhite.WithAlpha(0.6f), new Vector3(0f, 0.1f, 0f), new Vector3(r * 0.95f));
        // Each cycle lifts the band from 0.1 to 1.7 and narrows its radius from 2.09 to about
        // 1.15. Ending at alpha 0 hides the jump back to the start.
        FxAnimate scan = Fx.Fade(band, 1.6f, 1f, 0.55f, 0.6f, 0f);
        scan.loop = true;
        scan.rise = 1.6f;
        // Local space keeps the glints with the shield as it moves, and the -90 pitch turns the
        // emitter's +Z upward.
        Fx.Particles(up.Transform, "Glints", new Fx.Emit { Rate = 16f, From = Cyan, To = Color.White, Speed = new(0.2f, 0.5f), Life = new(0.5f, 0.9f), Size = new(0.06f, 0.12f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Radius = r * 0.95f, RadiusThickness = 0f, Space = ParticleSystemSimulationSpace.Local });
        SphereCollider wall = up.AddComponent<SphereCollider>();
        wall.IsTrigger = true;
        wall.Radius = r;
        wall.Center = new Vector3(0f, 0.4f, 0f);

        var gone = new GameObject("Disappear", go.Transform);
        GameObject fading = Fx.Glow(gone.Transform, "Dome", Primitives.Sphere, Cyan.WithAlpha(0.4f), new Vector3(0f, 0.2f, 0f), new Vector3(r * 2f, r * 1.6f, r * 2f));
        Fx.Fade(fading, 0.4f, 1f, 1.25f, 0.4f, 0f);
        Fx.Particles(gone.Transform, "Shards", new Fx.Emit { Count = 40, From = Cyan, To = BlueWhite, Speed = new(1.5f, 3f), Life = new(0.4f, 0.8f), Size = new(0.08f, 0.16f), Shape = ParticleSystemShapeType.Hemisphere, Rotation = new Vector3(-90f, 0f, 0f), Radius = r, RadiusThickness = 0f, Gravity = 0.6f });
        Fx.Shockwave(gone.Transform, Cyan.WithAlpha(0.8f), r * 1.4f, 0.5f);

        Finish(go, up, gone);
    }

    static void BuildChitin(GameObject go)
    {
        var up = new GameObject("Active", go.Transform);
        up.Tag = DamagePrefabs.RedTag;
        // A curved wall of plates 2 ahead of the caster, rising from the ground.
        var wallRoot = new GameObject("Wall", up.Transform);
        // The wall root has no MeshRenderer, so only its scale animates. Its origin is at ground
        // level by the caster, so the plates grow up and outward together, then hold at full size
        // because this part doesn't loop.
        FxAnimate rise = wallRoot.AddComponent<FxAnimate>();
        rise.duration = 0.35f;
        rise.scaleFrom = 0.2f;
        rise.scaleTo = 1f;
        rise.alphaFrom = rise.alphaTo = 1f;
        for (int i = -3; i <= 3; i++)
        {
            // Seven plates fan from -42 to 42 degrees, lower toward the ends. For i = 3, the plate
            // stands near x 1.47, z 1.63, is 1.56 tall and has its centre at 0.78.
            float a = i * 14f;
            Vector3 at = Vector3.Transform(new Vector3(0f, 0f, 2.2f), Transform.Euler(0f, a, 0f));
            float tall = 2.1f - MathF.Abs(i) * 0.18f;
            GameObject plate = Fx.Solid(wallRoot.Transform, "Plate", Primitives.Sphere, i % 2 == 0 ? Bone : Color.FromBytes(200, 80, 70), at + new Vector3(0f, tall * 0.5f, 0f),
                new Vector3(0.75f, tall, 0.35f), Crimson * 0.25f, new Vector3(0f, a, 0f));
            plate.GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        }
        GameObject glow = Fx.Glow(up.Transform, "Veins", Fx.RingMesh, Acid.WithAlpha(0.5f), new Vector3(0f, 0.05f, 2.2f), new Vector3(1.6f, 1f, 0.6f));
        Fx.Fade(glow, 0.9f, 0.95f, 1.05f, 0.6f, 0.3f).loop = true;
        // Sitting on the parent rather than the wall root, the box has its full size while the
        // plates are still growing. It spans x -1.8 to 1.8 and z 1.8 to 2.6.
        BoxCollider wall = up.AddComponent<BoxCollider>();
        wall.IsTrigger = true;
        wall.Center = new Vector3(0f, 1.2f, 2.2f);
        wall.Size = new Vector3(3.6f, 2.6f, 0.8f);

        var gone = new GameObject("Disappear", go.Transform);
        // Alpha blending keeps the chips looking like solid pieces, where additive would make them
        // glow.
        Fx.Particles(gone.Transform, "Chips", new Fx.Emit { Count = 36, From = Bone, To = Crimson, Speed = new(2f, 4f), Life = new(0.5f, 0.9f), Size = new(0.12f, 0.24f), Shape = ParticleSystemShapeType.Box, Box = new Vector3(3.4f, 2f, 0.4f), Offset = new Vector3(0f, 1f, 2.2f), Gravity = 1.4f, Additive = false, EndSize = 0.8f });
        Fx.Particles(gone.Transform, "Ichor", new Fx.Emit { Count = 16, From = Acid, To = AcidDark, Speed = new(1f, 2.5f), Life = new(0.4f, 0.7f), Size = new(0.1f, 0.18f), Shape = ParticleSystemShapeType.Box, Box = new Vector3(3f, 1.5f, 0.3f), Offset = new Vector3(0f, 0.8f, 2.2f), Gravity = 1f });

        Finish(go, up, gone);
    }

    /// <summary>
    /// Hides the break-up look so that a new shield starts with only its standing look showing,
    /// then gives ShieldObj both children.
    /// </summary>
    static void Finish(GameObject go, GameObject up, GameObject gone)
    {
        gone.SetActive(false);
        ShieldObj s = go.AddComponent<ShieldObj>();
        s.activeGo = up;
        s.disappearGo = gone;
    }
}
