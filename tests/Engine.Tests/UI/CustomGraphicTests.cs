/*
 * Checks interface pieces that game code builds for itself: a graphic with its own mesh and
 * pointer filter, a prefab made in code, and a mask whose own graphic isn't shown. HoleFrame
 * supplies the mesh when the canvas asks for it during a step and answers raycasts separately, so
 * the tests check drawing through CurrentMesh and Items and pointer hits through
 * EventSystem.RaycastAll.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

public class CustomGraphicTests
{
    /// <summary>A darkening frame with a hole, as the tutorial overlay builds it: eight vertices, eight triangles.</summary>
    sealed class HoleFrame : MaskableGraphic, ICanvasRaycastFilter
    {
        /// <summary>
        /// The hole's corners, measured from the middle of the rectangle. They are plain fields, so
        /// a change shows only after SetVerticesDirty asks for a new mesh.
        /// </summary>
        public Vector2 HoleMin, HoleMax;
        public RectTransform? Target;
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            vh.Clear();
            Rect r = RectTransform.Rect;
            float w = r.Width, h = r.Height;
            // Outer corners and hole corners are interleaved: 0, 3, 5 and 7 are the outer ones
            // from bottom left counter-clockwise, and 1, 2, 4 and 6 those of the hole in the same
            // order. The triangle list depends on this order.
            Vector2[] p =
            [
                new(-w / 2, -h / 2), HoleMin, new(HoleMax.X, HoleMin.Y), new(w / 2, -h / 2),
                HoleMax, new(w / 2, h / 2), new(HoleMin.X, HoleMax.Y), new(-w / 2, h / 2),
            ];
            foreach (Vector2 v in p) vh.AddVert(new Vector3(v, 0), Color, Vector2.Zero);
            // Two triangles for each side of the frame, in the order bottom, right, top, left.
            // Nothing covers 1, 2, 4, 6, which is the hole.
            int[] tris = [0, 1, 2, 2, 3, 0, 3, 2, 4, 4, 5, 3, 6, 7, 5, 5, 4, 6, 7, 6, 1, 1, 0, 7];
            for (int i = 0; i < tris.Length; i += 3) vh.AddTriangle(tris[i], tris[i + 1], tris[i + 2]);
        }

        /// <summary>
        /// Turns pointers away inside Target, letting them reach what lies below. It goes by
        /// Target's rectangle and not by the drawn hole; with no Target the whole graphic takes
        /// pointers.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
            => Target is null || !RectTransformUtility.RectangleContainsScreenPoint(Target, sp, eventCamera);
    }

    [Fact]
    public void ACustomMeshGraphicDrawsAFrameWithAHoleAndLetsPointersThroughIt()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Image button = Image("button", canvas.Transform, new Vector2(100, 60), new Vector2(200, 0));
        // Created after the button, so it lies on top and would be hit first but for its filter.
        HoleFrame mask = CanvasFactory.CreateStretched("GuideMask", canvas.Transform).GameObject.AddComponent<HoleFrame>();
        mask.Color = new Color(0, 0, 0, 0.8f);
        mask.Target = button.RectTransform;
        mask.HoleMin = new Vector2(150, -30);
        mask.HoleMax = new Vector2(250, 30);
        mask.SetVerticesDirty();
        host.Step();

        VertexHelper mesh = mask.CurrentMesh;
        Assert.Equal(8, mesh.CurrentVertCount);
        // The full screen less the 100×60 hole: overlapping or missing triangles would change the
        // area.
        Assert.Equal(1920 * 1080 - 100 * 60, mesh.Area(), 0);
        int builds = mask.Builds;
        // Frames without a change must reuse the mesh, so the build count stays put until the
        // vertices are marked dirty.
        host.Step(3);
        Assert.Equal(builds, mask.Builds);
        mask.HoleMax = new Vector2(260, 30);
        mask.SetVerticesDirty();
        host.Step();
        Assert.Equal(builds + 1, mask.Builds);

        var results = new List<RaycastResult>();
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(960 + 200, 540) };
        EventSystem.Current!.RaycastAll(data, results);
        Assert.Equal("button", results[0].GameObject!.Name);
        // 252 is inside the hole, now drawn out to 260, but beyond the button's edge at 250, so
        // the filter no longer lets the pointer through.
        data.Position = new Vector2(960 + 252, 540);
        EventSystem.Current.RaycastAll(data, results);
        Assert.Equal("GuideMask", results[0].GameObject!.Name);

        // Fully transparent, it still takes every touch (the "block all clicks" state).
        mask.Color = Color.Clear;
        // Without a target the filter accepts the very point that reached the button before.
        mask.Target = null;
        host.Step();
        data.Position = new Vector2(960 + 200, 540);
        EventSystem.Current.RaycastAll(data, results);
        Assert.Equal("GuideMask", results[0].GameObject!.Name);
    }

    [Fact]
    public void AnInterfacePrefabLandsByItsAnchorsUnderTheCanvas()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        Canvas canvas = CanvasFactory.Create("Canvas");
        var prefab = new Prefab("FlyTipPanel", root =>
        {
            RectTransform rt = root.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0.5f, 1);
            rt.AnchorMax = new Vector2(0.5f, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(600, 80);
            rt.AnchoredPosition = new Vector2(0, -40);
            var text = new GameObject("flyText", root.Transform, isUi: true);
            text.AddComponent<Text>().Content = "No video available";
        });
        GameObject tip = EngineObject.Instantiate(prefab, canvas.Transform);
        var rect = (RectTransform)tip.Transform;
        Assert.Equal(RectTransform.UiLayer, tip.Layer);
        Assert.Equal(new Vector2(0, -40), rect.AnchoredPosition);
        // The anchor and the pivot are both at the top centre, so the panel's position is 40 units
        // below the top edge: 720 - 26.67 = 693.33 pixels. This holds before any step.
        AssertNear(new Vector2(640, 720 - 40 * (720 / 1080f)), RectTransformUtility.WorldToScreenPoint(null, rect.Position), 0.01f);
        host.Step();
        Assert.NotEqual(-1, tip.GetComponentInChildren<Text>()!.Depth);
    }

    [Fact]
    public void AMaskThatHidesItsGraphicStillClipsAndTakesPointers()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Image view = Image("view", canvas.Transform, new Vector2(200, 200));
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Image child = Image("child", view.Transform, new Vector2(400, 50));
        host.Step();
        // The view keeps its place in Items, marked as hidden, which is why its Depth can still be
        // used as an index.
        Assert.True(canvas.Items[view.Depth].Hidden);
        Assert.True(canvas.Items[child.Depth].Clipped);
        var results = new List<RaycastResult>();
        // 150 right of the centre is within the child's half width of 200 but outside the view's
        // 100, so the clipped part must not be hit.
        EventSystem.Current!.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(960 + 150, 540) }, results);
        Assert.Empty(results);
        // 60 above the centre is outside the child, which reaches 25, but within the view, which
        // takes the pointer although it isn't shown.
        EventSystem.Current.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(960, 600) }, results);
        Assert.Equal(new[] { "view" }, results.Select(r => r.GameObject!.Name));
    }
}
