using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;

namespace Hivefront.Desktop;

/// <summary>
/// A development contact sheet of every unit model (`--scene Roster`): humans in the top two rows, insects in
/// the bottom two, each shown idle, at the release of its attack and dead, with its name in the player's language.
/// Fighters keep their sizes relative to one another; bases and towers are shrunk to fit their cell.
/// </summary>
public static class RosterScene
{
    public const string Name = "Roster";

    const int Columns = 5, Rows = 4;
    const float Distance = 100f, ViewHeight = 36f;
    /// <summary>Viewport height kept free under each cell's figures for the name.</summary>
    const float LabelBand = 0.055f;

    static readonly Color HumanCell = Color.FromBytes(26, 38, 62), InsectCell = Color.FromBytes(50, 28, 32);

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 2f * MathF.Atan(ViewHeight * 0.5f / Distance) * Mathf.Rad2Deg;
        cam.BackgroundColor = Color.FromBytes(12, 14, 22);
        camGo.Transform.Position = new Vector3(0f, 0f, -Distance);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(35f, 25f, 0f);
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.52f);
        // The figures hang on a wall facing the camera: shadows on a ground plane would land in other cells.
        RenderSettings.ShadowStrength = 0f;

        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        IReadOnlyList<string> assets = UnitModels.Assets();
        var humans = assets.Where(a => a.StartsWith("Human", StringComparison.Ordinal)).ToList();
        var insects = assets.Where(a => !a.StartsWith("Human", StringComparison.Ordinal)).ToList();
        Place(cam, canvas, humans, 0);
        Place(cam, canvas, insects, 2);
    }

    static void Place(Camera cam, Canvas canvas, List<string> assets, int firstRow)
    {
        for (int i = 0; i < assets.Count && i < Columns * 2; i++)
        {
            int row = firstRow + i / Columns, col = i % Columns;
            var min = new Vector2(col / (float)Columns, 1f - (row + 1) / (float)Rows);
            var max = new Vector2((col + 1) / (float)Columns, 1f - row / (float)Rows);
            Cell(cam, canvas, assets[i], min, max, firstRow == 0 ? HumanCell : InsectCell);
        }
    }

    static void Cell(Camera cam, Canvas canvas, string asset, Vector2 min, Vector2 max, Color panel)
    {
        const float pad = 0.004f;
        Vector3 lo = cam.ViewportToWorldPoint(new Vector3(min.X + pad, min.Y + pad, Distance));
        Vector3 hi = cam.ViewportToWorldPoint(new Vector3(max.X - pad, max.Y - pad, Distance));
        // The panel stands behind the figures, sized for its own depth so it fills the cell on screen.
        Vector3 blo = cam.ViewportToWorldPoint(new Vector3(min.X + pad, min.Y + pad, Distance + 8f));
        Vector3 bhi = cam.ViewportToWorldPoint(new Vector3(max.X - pad, max.Y - pad, Distance + 8f));
        GameObject back = Primitives.Create(PrimitiveType.Quad, "Cell_" + asset, null);
        back.Transform.Position = (blo + bhi) * 0.5f;
        back.Transform.LocalScale = new Vector3(bhi.X - blo.X, bhi.Y - blo.Y, 1f);
        back.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(panel) { Unlit = true };

        float labelWorld = LabelBand * ViewHeight;
        float slotWidth = (hi.X - lo.X) / 3f, slotHeight = hi.Y - lo.Y - labelWorld - 0.4f;
        float floor = lo.Y + labelWorld + 0.3f;
        for (int pose = 0; pose < 3; pose++)
        {
            var root = new GameObject(asset + "_" + pose);
            UnitModel model = UnitModels.Build(asset, root.Transform);
            float scale = FitScale(asset, model, slotWidth * 0.86f, slotHeight * 0.9f);
            root.Transform.LocalScale = new Vector3(scale);
            // Three-quarter view from the front and above: turn the figure and tip its top towards the camera.
            root.Transform.Rotation = Transform.Euler(-20f, 0f, 0f) * Transform.Euler(0f, 180f + 35f, 0f);
            float x = lo.X + slotWidth * (pose + 0.5f);
            root.Transform.Position = new Vector3(x, floor + (model.Flies ? 1.2f * scale : 0f), 0f);
            if (!model.Flies) Plinth(root.Transform, model, slotWidth * 0.94f / scale / 1.4f);
            Pose(model, pose);
        }

        RectTransform label = CanvasFactory.CreateStretched("Name_" + asset, canvas.Transform);
        label.AnchorMin = new Vector2(min.X, min.Y);
        label.AnchorMax = new Vector2(max.X, min.Y + LabelBand);
        Text t = label.GameObject.AddComponent<Text>();
        t.Content = Localization.GetLocalizeString(UnitModels.NameId(asset));
        t.FontSize = 30;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.FromBytes(232, 240, 255);
    }

    /// <summary>A slab of ground under the figure, so a unit sinking into the ground is seen doing so; turned, it must still fit its slot.</summary>
    static void Plinth(Transform root, UnitModel model, float room)
    {
        float across = MathF.Min(room, 2f * (model.Radius * 1.12f + 0.3f + model.Radius * 0.05f));
        GameObject slab = Primitives.Create(PrimitiveType.Cube, "Plinth", root);
        slab.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        slab.Transform.LocalScale = new Vector3(across, 0.1f, across);
        slab.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.FromBytes(58, 54, 52));
    }

    /// <summary>Fighters share one scale (2.2 × life size) so their sizes compare; anything too big for the slot shrinks to fit.</summary>
    static float FitScale(string asset, UnitModel model, float width, float height)
    {
        float across = 2f * (model.Radius * 1.12f + 0.25f + model.Radius * 0.05f);
        float tall = model.Height + (model.Flies ? 1.2f : 0f);
        float fit = MathF.Min(width / across, height / (tall * 1.05f));
        _ = asset;
        return MathF.Min(2.2f, fit);
    }

    /// <summary>0 idle, 1 the attack at its release, 2 dead; held still.</summary>
    static void Pose(UnitModel model, int pose)
    {
        Animator a = model.Animator;
        a.Speed = 0f;
        if (pose == 0) return;
        AnimatorController c = a.Controller!;
        if (pose == 1)
        {
            AnimatorState? attack = c.States.FirstOrDefault(s => s.Tag == "Attack") ?? c.States.FirstOrDefault(s => s.Tag == "Cast");
            if (attack is null) return;
            string asset = c.Name;
            UnitModels.SkillAnim anim = UnitModels.SkillAnims(asset).First(x => x.Trigger == attack.Name);
            a.Play(attack.Name, 0, anim.Front / anim.Length);
            return;
        }
        float t = model.Death switch { DeathStyle.Burst => 0.45f, DeathStyle.Sink => 0.45f, _ => 1f };
        a.Play(UnitModels.DeadState, 0, t);
    }
}
