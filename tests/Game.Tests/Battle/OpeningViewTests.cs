using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.Battle;

/// <summary>The battle's first view on a 16:9 screen, with the real HUD over it.</summary>
public class OpeningViewTests
{
    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheDeploymentAreaSitsAboveTheCardRowAndFreeingTheCameraKeepsTheView(int level)
    {
        using var w = new BattleWorld(level);
        w.Host.Step();
        Camera cam = Camera.Main!;
        FightUI hud = EngineObject.FindObjectOfType<FightUI>()!;
        var bar = new Vector3[4];
        hud.energyIn!.RectTransform.GetWorldCorners(bar);
        float hudTop = bar.Max(c => c.Y);

        // Every corner of the area on screen, between the energy bar (the top of the bottom row) and the top buttons.
        Bounds area = w.Map.CreateArea!.GameObject.GetComponent<Collider>()!.Bounds;
        foreach (float x in new[] { area.Min.X, area.Max.X })
            foreach (float z in new[] { area.Min.Z, area.Max.Z })
            {
                Vector3 s = cam.WorldToScreenPoint(new Vector3(x, area.Max.Y, z));
                Assert.True(s.X >= 0f && s.X <= Screen.Width && s.Y > hudTop && s.Y < Screen.Height * 0.85f && s.Z > 0f,
                    $"level {level}: area corner ({x}, {z}) at {s}, the bottom row reaches {hudTop}");
            }
        // The whole lane is in view: the hive too.
        Vector3 hive = cam.WorldToScreenPoint(w.Map.enemyBaseTrans!.Position);
        Assert.InRange(hive.Y, hudTop, Screen.Height);

        // A click at the area's middle lands on it.
        Vector3 mid = cam.WorldToScreenPoint(area.Center with { Y = area.Max.Y });
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(mid.X, mid.Y)), out RaycastHit hit, 500f));
        Assert.Same(w.Map.CreateArea.GameObject, hit.Collider!.GameObject);

        // The camera's bounds take the opening view as it is.
        Vector3 opening = cam.Transform.Position;
        hud.ToggleFreeCamera();
        w.Host.Step(3);
        Assert.Equal(opening, cam.Transform.Position);
    }
}
