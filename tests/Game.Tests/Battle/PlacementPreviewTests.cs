/*
 * Moves the simulated mouse over a level 1 battle and checks where the placement preview stands,
 * whether it is shown, and which verdict and colour it gives. The checks build on one battle in
 * order: too little energy, enough energy, a point outside the area, and finally no card in hand.
 * Every pointer move is followed by one frame, in which the preview catches up.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Battle;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.Battle;

public class PlacementPreviewTests
{
    [Fact]
    public void TheSelectedUnitsFootprintAndRangeFollowThePointerGreenWhereItMayBePlaced()
    {
        using var w = new BattleWorld(1);
        PlacementPreview preview = EngineObject.FindObjectOfType<PlacementPreview>()!;
        Camera cam = Camera.Main!;
        Bounds area = w.Map.CreateArea!.GameObject.GetComponent<Collider>()!.Bounds;
        // The inner point lies one unit inside the area's far Z edge, on its top face.
        Vector3 inArea = area.Center with { Y = area.Max.Y, Z = area.Max.Z - 1f }, outside = new(5f, 0f, -10f);
        // Projects the world point to the screen, so the preview has to find its way back from the
        // pixel to the same ground position.
        void PointAt(Vector3 p)
        {
            Vector3 s = cam.WorldToScreenPoint(p);
            w.Host.Input.MoveMouse(new Vector2(s.X, s.Y));
            w.Host.Step();
        }
        // Compares X and Z only, within 0.05 units; the preview's height is left open.
        void AssertUnder(Vector3 p) => Assert.True(Vector2.Distance(new Vector2(preview.Transform.Position.X, preview.Transform.Position.Z), new Vector2(p.X, p.Z)) < 0.05f,
            $"the preview stands at {preview.Transform.Position}, the pointer over {p}");

        // The battle opens with the rifleman in hand and no energy: in the area it would be refused.
        PointAt(inArea);
        Assert.True(preview.Visible);
        AssertUnder(inArea);
        Assert.False(preview.PlaceAllowed);
        Assert.InRange(preview.FootprintRadius, 0.3f, 0.7f);
        Assert.Equal(7f, preview.AttackRange);

        // Waits at most 400 frames, 20 s of game time at the 0.05 s step. Running out of frames is
        // not reported here but by the PlaceAllowed check below.
        w.Host.RunUntil(() => w.Battle.CurEnergy >= 3f, 400);
        PointAt(inArea);
        Assert.True(preview.PlaceAllowed);
        MeshRenderer ring = preview.Transform.Find("Footprint")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(PlacementPreview.Allowed, ring.SharedMaterial!.Color);

        // Over the lane outside the area it follows, in red.
        PointAt(outside);
        Assert.True(preview.Visible);
        AssertUnder(outside);
        Assert.False(preview.PlaceAllowed);
        Assert.Equal(PlacementPreview.Refused, ring.SharedMaterial.Color);

        // With the card put down there is nothing to preview.
        var hud = (FightUI)w.Battle.FightUI!;
        hud.OnCardItemClick(hud._list_cardItem[0]);
        w.Host.Step();
        Assert.False(preview.Visible);
        // The ring's own active flag is checked as well, since Visible alone would not show that
        // the object is switched off.
        Assert.False(preview.Transform.Find("Footprint")!.GameObject.ActiveSelf);
    }
}
