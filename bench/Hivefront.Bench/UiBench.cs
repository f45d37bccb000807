/*
 * Fills a headless 1920 by 1080 world with a battle-like interface and prints what its frames,
 * canvas refreshes and pointer raycasts cost. Build creates the objects and hands the moving bars
 * and labels to a BarDriver, whose Update changes them on every stepped frame. Run then times
 * whole frames first, and after that the refresh and the raycasts alone, with no frames stepped in
 * between. Those parts are reached through World.Current and EventSystem.Current, so the empty
 * baseline host is created only once they are done.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;

namespace Hivefront.Bench;

/// <summary>
/// Cost of the interface per frame with about 300 graphics: canvas refresh (layout, draw list, mesh rebuilds of the
/// bars whose fill moves), pointer raycasts of a moving mouse, and a scroll view with a layout group.
/// </summary>
public sealed class UiBench : IBench
{
    public string Name => "interface";

    /// <summary>
    /// The arrays start empty, so an Update before Build has filled them does nothing. Once Labels
    /// has entries, Numbers needs some too, because its length is the divisor that wraps the index.
    /// </summary>
    sealed class BarDriver : MonoBehaviour
    {
        public Image[] Bars = [];
        public Text[] Labels = [];
        /// <summary>
        /// Label i shows entry (_frame / 10 + i) % Length: with 100 strings, label 3 shows entry 5
        /// at frame 20.
        /// </summary>
        public string[] Numbers = [];
        int _frame;

        protected override void Update()
        {
            _frame++;
            // The sine is scaled into 0 to 1, the range of a fill. Adding i puts the bars out of
            // phase, and one full swing takes about 126 frames (2π / 0.05).
            for (int i = 0; i < Bars.Length; i++) Bars[i].FillAmount = 0.5f + 0.5f * MathF.Sin(_frame * 0.05f + i);
            // Numbers change a few times a second, from strings made up front (the game's own strings are its business).
            if (_frame % 10 == 0)
                for (int i = 0; i < Labels.Length; i++) Labels[i].Content = Numbers[(_frame / 10 + i) % Numbers.Length];
        }
    }

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(width: 1920, height: 1080);
        // Build takes no host and works on World.Current, so the host has to exist first. The
        // result is the number of graphics drawn, not the number created.
        int graphics = Build(out BarDriver driver);
        _ = driver;

        int frame = 0;
        void Step()
        {
            frame++;
            // The pointer moves on every frame, one pixel right and one up, with x in 200 to 1699
            // and y in 300 to 799. Each axis jumps back on its own, y after 500 frames and x after
            // 1,500.
            host.Input.MoveMouse(new Vector2(200 + frame % 1500, 300 + frame % 500));
            host.Step();
        }

        // Run long enough for the JIT to finish tiering up the interface code before anything is timed.
        WarmFor(Step, TimeSpan.FromSeconds(1.5));
        var (ns, bytes) = BenchReport.Measure(Step, warmup: 300, iterations: 2_000);
        report.Figure($"frame with {graphics} graphics, moving mouse", ns / 1e3, "us/frame");
        report.Figure("allocated per steady-state frame", bytes, "bytes");

        // No frame is stepped here, so BarDriver changes nothing and the figure covers a refresh
        // of unchanged content.
        WarmFor(World.Current.Canvases.Refresh, TimeSpan.FromSeconds(0.5));
        var (refreshNs, refreshBytes) = BenchReport.Measure(World.Current.Canvases.Refresh, warmup: 200, iterations: 2_000);
        report.Figure("canvas refresh alone (layout + draw list)", refreshNs / 1e3, "us");
        report.Figure("allocated per canvas refresh", refreshBytes, "bytes");

        // One list and one event object serve all the casts, so the bench adds no allocation of
        // its own to the bytes per raycast.
        var results = new List<RaycastResult>();
        // The list sits at (700, 100) from the screen's centre (960, 540), which puts its middle
        // at (1660, 640).
        var pointer = new PointerEventData(EventSystem.Current) { Position = new Vector2(1660, 640) };
        WarmFor(() => EventSystem.Current!.RaycastAll(pointer, results), TimeSpan.FromSeconds(0.5));
        var (rayNs, rayBytes) = BenchReport.Measure(() => EventSystem.Current!.RaycastAll(pointer, results), warmup: 200, iterations: 5_000);
        report.Figure("one raycast over every canvas", rayNs / 1e3, "us");
        report.Figure("allocated per raycast", rayBytes, "bytes");
        // Read before the pointer moves away, because the next casts use the same list.
        report.Figure("  objects hit over a list row", results.Count, "");
        // Negative coordinates lie off the screen, outside every graphic.
        pointer.Position = new Vector2(-50, -50);
        var (missNs, _) = BenchReport.Measure(() => EventSystem.Current!.RaycastAll(pointer, results), warmup: 200, iterations: 5_000);
        report.Figure("one raycast that hits nothing", missNs / 1e3, "us");

        var empty = new HeadlessHost();
        var (baseNs, _) = BenchReport.Measure(() => empty.Step(), warmup: 200, iterations: 2_000);
        report.Figure("same frame with no interface (baseline)", baseNs / 1e3, "us/frame");
    }

    /// <summary>
    /// The clock is checked before each call, so the last call may run past the limit, and the
    /// number of calls depends on the machine's speed.
    /// </summary>
    static void WarmFor(Action step, TimeSpan time)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < time) step();
    }

    /// <summary>A battle-like screen: a HUD with bars and numbers, unit cards, a scroll list and floating labels.</summary>
    static int Build(out BarDriver driver)
    {
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        Canvas top = CanvasFactory.Create("CanvasTop", 10);
        var panel = Sprite.Create(Texture2D.RoundedPanel(64, 64, 16, Color.White), "panel", new Vector4(20, 20, 20, 20));
        var bars = new List<Image>();
        var labels = new List<Text>();

        // The cast relies on isUi: true giving the object a RectTransform; without one it would
        // throw.
        RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos)
        {
            var rt = (RectTransform)new GameObject(name, parent, isUi: true).Transform;
            rt.SizeDelta = size;
            rt.AnchoredPosition = pos;
            return rt;
        }

        // A sprite switches the image to sliced drawing so that the panel's borders survive
        // stretching. The bars pass none and have their type set to filled by the caller.
        Image Img(string name, Transform parent, Vector2 size, Vector2 pos, Sprite? s = null)
        {
            Image img = Rect(name, parent, size, pos).GameObject.AddComponent<Image>();
            img.Sprite = s;
            if (s is not null) img.Type = Image.ImageType.Sliced;
            return img;
        }

        Text Label(string name, Transform parent, Vector2 size, Vector2 pos, string text)
        {
            Text t = Rect(name, parent, size, pos).GameObject.AddComponent<Text>();
            t.Content = text;
            t.FontSize = 24;
            t.Alignment = TextAnchor.MiddleCenter;
            return t;
        }

        // Health bars over 60 units: back, trail and fill, with a number on every fourth.
        RectTransform hud = Rect("HUDUI", canvas.Transform, new Vector2(1920, 1080), Vector2.Zero);
        // Twelve columns and five rows, by remainder and integer division: bar 17 is in column 5
        // of row 1, at (-100, -180).
        for (int i = 0; i < 60; i++)
        {
            Vector2 at = new(-800 + i % 12 * 140, -300 + i / 12 * 120);
            Img("back" + i, hud, new Vector2(100, 14), at);
            Image trail = Img("trail" + i, hud, new Vector2(96, 10), at);
            trail.Type = Image.ImageType.Filled;
            trail.FillMethod = Image.FillMethodKind.Horizontal;
            // Only the fill joins the driven bars; back and trail keep their state, so they show
            // the cost of graphics that do not change.
            Image fill = Img("fill" + i, hud, new Vector2(96, 10), at);
            fill.Type = Image.ImageType.Filled;
            fill.FillMethod = Image.FillMethodKind.Horizontal;
            bars.Add(fill);
            // Every fourth of 60 gives 15 numbers; the starting "100" lasts until the driver's
            // tenth frame.
            if (i % 4 == 0) labels.Add(Label("hp" + i, hud, new Vector2(100, 30), at + new Vector2(0, 20), "100"));
        }

        // Unit cards with icons, cost, stock and a radial cool-down.
        RectTransform cards = Rect("cards", canvas.Transform, new Vector2(1200, 200), new Vector2(0, -420));
        for (int i = 0; i < 8; i++)
        {
            Image card = Img("card" + i, cards, new Vector2(130, 180), new Vector2(-500 + i * 140, 0), panel);
            card.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            Img("icon", card.Transform, new Vector2(100, 100), new Vector2(0, 20));
            Image cd = Img("cooldown", card.Transform, new Vector2(100, 100), new Vector2(0, 20));
            cd.Type = Image.ImageType.Filled;
            cd.FillMethod = Image.FillMethodKind.Radial360;
            // The cool-downs follow the 60 health bars in the same list, so the driver sweeps 68
            // fills in all.
            bars.Add(cd);
            // The cost is left out of the driven labels and stays fixed, while the stock number
            // beside it is rewritten.
            Label("cost", card.Transform, new Vector2(60, 30), new Vector2(-30, -60), "25");
            labels.Add(Label("num", card.Transform, new Vector2(60, 30), new Vector2(30, -60), "3/5"));
        }

        // A masked scroll list of 30 rows in a vertical layout.
        Image view = Img("list", canvas.Transform, new Vector2(400, 500), new Vector2(700, 100), panel);
        view.GameObject.AddComponent<RectMask2D>();
        RectTransform content = Rect("content", view.Transform, new Vector2(0, 0), Vector2.Zero);
        // Both anchors lie on the view's top edge and span its width, so a size of zero means as
        // wide as the view. With the pivot at the top, the content grows downwards as rows are
        // added.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        VerticalLayoutGroup column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.ChildForceExpandHeight = false;
        // Rows keep their own height of 60, so the content needs 30 × 60 + 29 × 6 = 1,974 in a
        // view 500 high, and most rows lie outside the mask.
        column.ChildControlHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 30; i++)
        {
            // The position is left at zero because the layout group places the rows.
            Image row = Img("row" + i, content, new Vector2(380, 60), Vector2.Zero, panel);
            Label("rowText", row.Transform, new Vector2(360, 50), Vector2.Zero, "Supply card " + i);
        }
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        // The top canvas: a dialog with buttons.
        Image dialog = Img("dialog", top.Transform, new Vector2(500, 300), new Vector2(-600, 300), panel);
        Label("tip", dialog.Transform, new Vector2(460, 120), new Vector2(0, 60), "Watch a video for 1500 coins?");
        for (int i = 0; i < 2; i++)
        {
            Image b = Img("btn" + i, dialog.Transform, new Vector2(180, 70), new Vector2(-100 + i * 200, -80), panel);
            Label("text", b.Transform, new Vector2(160, 60), Vector2.Zero, i == 0 ? "Yes" : "No");
        }

        driver = new GameObject("driver").AddComponent<BarDriver>();
        driver.Bars = bars.ToArray();
        driver.Labels = labels.ToArray();
        // Formatting the strings once here keeps the driver's label changes from allocating new
        // ones during timed frames.
        driver.Numbers = Enumerable.Range(0, 100).Select(n => n.ToString()).ToArray();
        // No frame has been stepped yet, so the canvases are refreshed by hand before their drawn
        // counts are read. Build creates 238 images and 64 texts, 302 graphics, as a check on the
        // total.
        World.Current.Canvases.Refresh();
        int count = 0;
        foreach (Canvas c in World.Current.Canvases.Roots) count += c.DrawnCount;
        return count;
    }
}
