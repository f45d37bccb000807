using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Battle;

/// <summary>The battle's first view at the common screen shapes, with the real HUD over it.</summary>
public class OpeningViewTests
{
    /// <summary>Every level at 16:9, 16:10, 4:3 and 21:9.</summary>
    public static TheoryData<int, int, int> LevelsAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= 6; level++)
            foreach ((int w, int h) in new[] { (1280, 720), (1280, 800), (960, 720), (1680, 720) })
                data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void TheBaseAndTheAreaSitAboveTheHudAndAFighterIsLargeEnough(int level, int width, int height)
    {
        using var w = new BattleWorld(level);
        Screen.SetSize(width, height);
        w.Host.Step(2);
        Camera cam = Camera.Main!;
        FightUI hud = EngineObject.FindObjectOfType<FightUI>()!;
        float hudTop = TopOf(hud.energyIn!.RectTransform.Parent as Engine.UI.RectTransform ?? hud.energyIn.RectTransform);
        float buttonsBottom = BottomOf((Engine.UI.RectTransform)hud.pauseBtnGo!.Transform);
        string at = $"level {level} at {width}x{height}";

        // The player's base, whole, between the bottom row and the top of the screen.
        Bounds home = w.Map.playerBaseEnt!.GetComponent<Collider>()!.Bounds;
        foreach (Vector3 corner in Corners(home))
        {
            Vector3 s = cam.WorldToScreenPoint(corner);
            Assert.True(s.Z > 0f && s.Y > hudTop && s.Y < height && s.X >= 0f && s.X <= width,
                $"{at}: base corner {corner} at {s}, the bottom row reaches {hudTop}");
        }

        // Every corner of the area on screen, between the bottom row and the top buttons.
        Bounds area = w.Map.CreateArea!.GameObject.GetComponent<Collider>()!.Bounds;
        foreach (float x in new[] { area.Min.X, area.Max.X })
            foreach (float z in new[] { area.Min.Z, area.Max.Z })
            {
                Vector3 s = cam.WorldToScreenPoint(new Vector3(x, area.Max.Y, z));
                Assert.True(s.X >= 0f && s.X <= width && s.Y > hudTop && s.Y < buttonsBottom && s.Z > 0f,
                    $"{at}: area corner ({x}, {z}) at {s}, the bottom row reaches {hudTop}, the buttons {buttonsBottom}");
            }
        // The hive is in view too.
        Vector3 hive = cam.WorldToScreenPoint(w.Map.enemyBaseTrans!.Position);
        Assert.InRange(hive.Y, hudTop, height);

        // A rifleman placed anywhere in the area stands at least 30 pixels tall on a 720-pixel screen.
        UnitEntity fighter = w.Map.CreateUnit("13011", UnitCamp.Blue, 1, area.Center with { Z = area.Max.Z - 0.5f, Y = 0f })!;
        w.Host.Step();
        Bounds body = fighter.GetComponent<Collider>()!.Bounds;
        float tall = cam.WorldToScreenPoint(body.Center with { Y = body.Max.Y }).Y - cam.WorldToScreenPoint(body.Center with { Y = body.Min.Y }).Y;
        Assert.True(tall * 720f / height >= 30f, $"{at}: a fighter at the area's far edge is {tall} px tall");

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

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        foreach (float x in new[] { b.Min.X, b.Max.X })
            foreach (float y in new[] { b.Min.Y, b.Max.Y })
                foreach (float z in new[] { b.Min.Z, b.Max.Z })
                    yield return new Vector3(x, y, z);
    }

    static float TopOf(Engine.UI.RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c.Max(p => p.Y);
    }

    static float BottomOf(Engine.UI.RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c.Min(p => p.Y);
    }
}
