/*
 * Checks how pointer input turns into interface events: hit order, enter and exit, press, click,
 * drag, scroll and touch. The input tests build a headless host with a canvas, queue input on
 * host.Input and call Step, which runs a frame and delivers the events. Small components on the
 * images append name:event lines to one shared list, so a single comparison covers both which
 * events arrive and their order across objects. Raycast checks skip the input path and ask the
 * static EventSystem.Current directly. Input queued without a Step in between lands in the same
 * frame.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Writes every pointer event it gets to a shared log as "name:event".</summary>
    sealed class Recorder : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// May stay null: events are then not logged, but Last is still updated.
        /// </summary>
        public List<string>? Log;
        /// <summary>
        /// Holds the reference and not a copy, so a test that reads it after a later step sees the
        /// state the event object has by then.
        /// </summary>
        public PointerEventData? Last;
        /// <summary>
        /// One entry for each OnDrag call. Begin and end add nothing, so movement made before the
        /// drag began is not in here.
        /// </summary>
        public readonly List<Vector2> DragDeltas = new();
        public Vector2 ScrollDelta;
        void Add(string what, PointerEventData e)
        {
            Last = e;
            Log?.Add($"{Name}:{what}");
        }
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnInitializePotentialDrag(PointerEventData e) => Add("init", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e)
        {
            DragDeltas.Add(e.Delta);
            Add("drag", e);
        }
        public void OnEndDrag(PointerEventData e) => Add("end", e);
        public void OnScroll(PointerEventData e)
        {
            ScrollDelta = e.ScrollDelta;
            Add("scroll", e);
        }
    }

    /// <summary>Only press, release and click, like a plain button.</summary>
    sealed class Clicker : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEventData e) => Log?.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log?.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log?.Add($"{Name}:click");
    }

    /// <summary>A hit test with a hole in the middle of the rectangle, as the tutorial overlay has.</summary>
    sealed class HoleFilter : MonoBehaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// In screen pixels, the same space as the sp argument, so it is set from screen points and
        /// not from offsets on the canvas.
        /// </summary>
        public Rect HoleOnScreen;
        public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => !HoleOnScreen.Contains(sp);
    }

    // Canvas of 1920×1080 at scale 1: canvas point (x, y) from the centre is screen (960 + x, 540 + y).
    static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// Keeps the order of the results, because the tests compare whole lists. Each result must
    /// carry a GameObject.
    /// </summary>
    static List<string> Names(List<RaycastResult> results) => results.Select(r => r.GameObject!.Name).ToList();

    /// <summary>
    /// Uses a throwaway pointer placed at the given point, so the host's mouse position plays no
    /// part in the result. EventSystem.Current must exist, so the scene has to be built first.
    /// </summary>
    static List<RaycastResult> RaycastAt(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(new PointerEventData(EventSystem.Current) { Position = screen }, results);
        return results;
    }

    /// <summary>
    /// Two canvases of order 0 and 5 hold images around the centre. The dialog comes first through
    /// its canvas, front beats its parent back because children lie on top, and decoration would
    /// head front if its RaycastTarget were on. The later sections reuse the scene, so each one
    /// restores or hides what would disturb the next.
    /// </summary>
    [Fact]
    public void RaycastsListTopMostFirstAndHonourTargetsGroupsFiltersAndMasks()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        Canvas top = CanvasFactory.Create("CanvasTop", 5);
        Image back = Image("back", canvas.Transform, new Vector2(800, 800));
        Image front = Image("front", back.Transform, new Vector2(200, 200));
        Image decoration = Image("decoration", front.Transform, new Vector2(200, 200));
        decoration.RaycastTarget = false;
        Image dialog = Image("dialog", top.Transform, new Vector2(100, 100));
        host.Step();
        Assert.Equal(new[] { "dialog", "front", "back" }, Names(RaycastAt(Centre)));
        // 80 from the centre is outside the dialog (half width 50) but inside front (half width
        // 100).
        Assert.Equal(new[] { "front", "back" }, Names(RaycastAt(Centre + new Vector2(80, 0))));

        // A group that stops blocking hides its whole subtree from pointers, unless a group below ignores it.
        CanvasGroup group = back.GameObject.AddComponent<CanvasGroup>();
        // Only the group on back changes: front loses its hits through its parent, while the
        // dialog sits on another canvas and keeps them.
        group.BlocksRaycasts = false;
        Assert.Equal(new[] { "dialog" }, Names(RaycastAt(Centre)));
        CanvasGroup own = front.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Equal(new[] { "dialog", "front" }, Names(RaycastAt(Centre)));
        // Both settings go back, or back and front would be missing from the lists checked below.
        group.BlocksRaycasts = true;
        own.IgnoreParentGroups = false;

        // A custom hit test with a hole lets the pointer through to what lies under it.
        dialog.GameObject.SetActive(false);
        // Added after back under the same canvas, so it lies above back and front. Its clear
        // colour does not keep it from taking hits.
        Image overlay = Image("overlay", canvas.Transform, new Vector2(1920, 1080));
        overlay.Color = Color.Clear;
        // The hole runs from (910, 490) to (1010, 590). The centre falls into it and passes
        // through; 51 to the right is x 1011, just past the edge, and hits the overlay first.
        overlay.GameObject.AddComponent<HoleFilter>().HoleOnScreen = new Rect(Centre - new Vector2(50), new Vector2(100));
        host.Step();
        Assert.Equal(new[] { "front", "back" }, Names(RaycastAt(Centre)));
        Assert.Equal(new[] { "overlay", "front", "back" }, Names(RaycastAt(Centre + new Vector2(51, 0))));
        // The overlay covers the whole screen and would head the lists below.
        overlay.GameObject.SetActive(false);

        // A mask clips pointers as well as drawing: the part of a child outside it is not hit.
        back.GameObject.AddComponent<RectMask2D>();
        // Reaches 600 to each side while back, which carries the mask, reaches 400. So x 350 hits
        // both, and x 450 is still inside wide but cut off. At y 300 front is out of the way, as
        // it ends at 100.
        Image wide = Image("wide", back.Transform, new Vector2(1200, 50), new Vector2(0, 300));
        host.Step();
        Assert.Equal(new[] { "wide", "back" }, Names(RaycastAt(Centre + new Vector2(350, 300))));
        Assert.Empty(RaycastAt(Centre + new Vector2(450, 300)));
        Assert.Equal(wide.Depth, RaycastAt(Centre + new Vector2(0, 300))[0].Depth);
    }

    /// <summary>
    /// Takes no step itself, so a test can add its images and queue input before the first frame.
    /// The log starts empty and is shared by the recorders the test attaches.
    /// </summary>
    static (HeadlessHost Host, Canvas Canvas, List<string> Log) Scene()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        return (host, canvas, new List<string>());
    }

    /// <summary>
    /// Attaches the recorder to the same GameObject as the given component, so a hit on that image
    /// finds its handler without bubbling.
    /// </summary>
    static Recorder AddRecorder(Component at, List<string> log)
    {
        Recorder r = at.GameObject.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    /// <summary>
    /// The mouse starts in the corner so that the enter comes in the frame of the press. The button
    /// spans x 860 to 1060 and y 490 to 590, so the press at (970, 550) is inside.
    /// </summary>
    [Fact]
    public void AClickIsEnterDownThenUpAndClick()
    {
        (HeadlessHost host, Canvas canvas, List<string> log) = Scene();
        Image button = Image("button", canvas.Transform, new Vector2(200, 100));
        Recorder rec = AddRecorder(button, log);
        host.Input.MoveMouse(new Vector2(0, 0));
        host.Step();
        host.Input.PressMouse(0, Centre + new Vector2(10, 10));
        host.Step();
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
        host.Input.ReleaseMouse(0);
        host.Step();
        // A further frame without input must add nothing, since the list below is compared in
        // full.
        host.Step();
        Assert.Equal(new[] { "button:enter", "button:down", "button:init", "button:up", "button:click" }, log);
        Assert.Equal(1, rec.Last!.ClickCount);
        // The release clears the pressed object, while the press position stays readable.
        Assert.Null(rec.Last.PointerPress);
        Assert.Equal(Centre + new Vector2(10, 10), rec.Last.PressPosition);

        // Moving the mouse away without a press is an exit; a second quick click counts two.
        host.Input.MoveMouse(new Vector2(5, 5));
        host.Step();
        Assert.Equal("button:exit", log[^1]);
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
        // A few frames after the first click, 10 pixels away on each axis and with an exit in
        // between, this still counts as the second click of a pair.
        host.Input.PressMouse(0, Centre);
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.Equal(2, rec.Last.ClickCount);
    }

    /// <summary>
    /// The button's half width is 100, so offsets 30 and 20 are inside and 300 is outside. The
    /// button stays the target of the press throughout: it goes on getting drags while the pointer
    /// is away, and it is clicked because the release happens over it again.
    /// </summary>
    [Fact]
    public void ADragThatLeavesAndReturnsStillClicksTheObjectThatTookThePress()
    {
        (HeadlessHost host, Canvas canvas, List<string> log) = Scene();
        Image button = Image("button", canvas.Transform, new Vector2(200, 100));
        Recorder rec = AddRecorder(button, log);
        host.Input.PressMouse(0, Centre);
        host.Step();
        // Five pixels stay below the drag threshold, so neither begin nor drag is sent yet.
        host.Input.MoveMouse(Centre + new Vector2(5, 0));
        host.Step();
        Assert.DoesNotContain("button:begin", log);
        host.Input.MoveMouse(Centre + new Vector2(30, 0));
        host.Step();
        host.Input.MoveMouse(Centre + new Vector2(300, 0));
        host.Step();
        Assert.Null(rec.Last!.PointerCurrentRaycast.GameObject);
        Assert.True(rec.Last.Dragging);
        host.Input.MoveMouse(Centre + new Vector2(20, 0));
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.Equal(new[]
        {
            "button:enter", "button:down", "button:init",
            "button:begin", "button:drag",
            "button:exit", "button:drag",
            "button:enter", "button:drag",
            "button:up", "button:click", "button:end",
        }, log);
        // Each delta is measured from the previous frame: 30 - 5 = 25, 300 - 30 = 270, 20 - 300 =
        // -280. The first 5 pixels appear in no drag event.
        Assert.Equal(new[] { new Vector2(25, 0), new Vector2(270, 0), new Vector2(-280, 0) }, rec.DragDeltas);
    }

    /// <summary>
    /// The single move to y 300 leaves the button (half height 50) and passes the threshold in the
    /// same frame, so exit is logged before begin. Up and end still go to the button, which holds
    /// the press and the drag; the click is missing because the release is over nothing.
    /// </summary>
    [Fact]
    public void ADragThatEndsOutsideDoesNotClick()
    {
        (HeadlessHost host, Canvas canvas, List<string> log) = Scene();
        Image button = Image("button", canvas.Transform, new Vector2(200, 100));
        AddRecorder(button, log);
        host.Input.PressMouse(0, Centre);
        host.Step();
        host.Input.MoveMouse(Centre + new Vector2(0, 300));
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.Equal(new[] { "button:enter", "button:down", "button:init", "button:exit", "button:begin", "button:drag", "button:up", "button:end" }, log);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndADragHandlerAboveTakesOverThePress()
    {
        (HeadlessHost host, Canvas canvas, List<string> log) = Scene();
        Image list = Image("list", canvas.Transform, new Vector2(600, 400));
        AddRecorder(list, log);
        Image item = Image("item", list.Transform, new Vector2(200, 100));
        item.GameObject.AddComponent<Clicker>().Log = log;
        // Has no handler of its own, yet it is the top-most hit at the centre, so the events have
        // to climb from here.
        Image label = Image("label", item.Transform, new Vector2(100, 50));

        // Pressing the label: the press bubbles to the item (the nearest down handler); the drag handler is the list.
        host.Input.PressMouse(0, Centre);
        host.Step();
        // 40 leaves the label (half height 25) but stays on the item (half height 50). The item
        // still gets no click: when the list begins its drag, the item is sent its up at once and
        // loses the press, so the release brings only the list's end.
        host.Input.MoveMouse(Centre + new Vector2(0, 40));
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.Equal(new[]
        {
            "list:enter", "item:down", "list:init",
            "list:begin", "item:up", "list:drag",
            "list:end",
        }, log);
        _ = label;

        // Without moving, the item clicks and the list only hears the potential drag.
        log.Clear();
        // The pointer already rests here, so the list gets no second enter, and the press now
        // lands on the item itself.
        host.Input.PressMouse(0, Centre + new Vector2(0, 40));
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.Equal(new[] { "item:down", "list:init", "item:up", "item:click" }, log);
    }

    [Fact]
    public void FingersArePointersOfTheirOwnThatLeaveWhenLifted()
    {
        (HeadlessHost host, Canvas canvas, List<string> log) = Scene();
        Image a = Image("a", canvas.Transform, new Vector2(100, 100), new Vector2(-300, 0));
        Image b = Image("b", canvas.Transform, new Vector2(100, 100), new Vector2(300, 0));
        AddRecorder(a, log);
        AddRecorder(b, log);
        // Parks the mouse away from both images, so the enters and exits in the log come from the
        // fingers.
        host.Input.MoveMouse(new Vector2(1, 1));
        host.Input.TouchDown(1, Centre + new Vector2(-300, 0));
        host.Input.TouchDown(2, Centre + new Vector2(300, 0));
        host.Step();
        Assert.True(EventSystem.Current!.IsPointerOverGameObject(1));
        Assert.True(EventSystem.Current.IsPointerOverGameObject(2));
        host.Input.TouchUp(1);
        host.Input.TouchUp(2);
        host.Step();
        // Within a frame one finger's events are finished before the next finger's begin. A lifted
        // finger also gets an exit after its click, whereas the mouse stays over the button when
        // its press ends.
        Assert.Equal(new[] { "a:enter", "a:down", "a:init", "b:enter", "b:down", "b:init", "a:up", "a:click", "a:exit", "b:up", "b:click", "b:exit" }, log);
        Assert.False(EventSystem.Current.IsPointerOverGameObject(1));
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillClicksAndTheWheelScrollsWhatIsUnderTheMouse()
    {
        (HeadlessHost host, Canvas canvas, List<string> log) = Scene();
        Image button = Image("button", canvas.Transform, new Vector2(200, 100));
        Recorder rec = AddRecorder(button, log);
        host.Input.PressMouse(0, Centre);
        // No Step in between: press and release reach the event system in one frame, and neither
        // may swallow the other.
        host.Input.ReleaseMouse(0);
        host.Step();
        host.Step();
        Assert.Contains("button:click", log);
        // The mouse still rests on the button from the click, so the wheel has a target. The
        // amount arrives as the vertical part of the delta.
        host.Input.Scroll(2);
        host.Step();
        Assert.Equal("button:scroll", log[^1]);
        Assert.Equal(new Vector2(0, 2), rec.ScrollDelta);
    }

    /// <summary>
    /// Tells interface hits from others by the layer of the hit object. The image other is put on
    /// layer 0, so a hit on it does not count as interface. Offset 200 lies between the two images,
    /// which end at 50 and start at 350, so nothing is hit there.
    /// </summary>
    [Fact]
    public void PointerOverAnswersFromTheInterfaceLayerAsTheGameAsks()
    {
        (HeadlessHost host, Canvas canvas, _) = Scene();
        Image ui = Image("ui", canvas.Transform, new Vector2(100, 100));
        Image other = Image("other", canvas.Transform, new Vector2(100, 100), new Vector2(400, 0));
        other.GameObject.Layer = 0;
        host.Step();
        Assert.Equal(RectTransform.UiLayer, ui.GameObject.Layer);
        Assert.Contains(RaycastAt(Centre), r => r.GameObject!.Layer == RectTransform.UiLayer);
        Assert.DoesNotContain(RaycastAt(Centre + new Vector2(400, 0)), r => r.GameObject!.Layer == RectTransform.UiLayer);
        Assert.Empty(RaycastAt(Centre + new Vector2(200, 0)));
    }

    /// <summary>
    /// Events must be sent before Update runs, or game code would learn of a press one frame late.
    /// Clicker and Watcher write to the same list, so its order shows which came first.
    /// </summary>
    [Fact]
    public void UpdateSeesThePressOfItsOwnFrame()
    {
        (HeadlessHost host, Canvas canvas, _) = Scene();
        Image button = Image("button", canvas.Transform, new Vector2(200, 100));
        Clicker clicker = button.GameObject.AddComponent<Clicker>();
        var log = new List<string>();
        clicker.Log = log;
        Watcher watcher = new GameObject("watcher").AddComponent<Watcher>();
        watcher.Log = log;
        host.Input.PressMouse(0, Centre);
        host.Step();
        // Drops the updates that saw no pointer over the interface. What remains must be the
        // press, followed by an update that already knows of it.
        Assert.Equal(new[] { "button:down", "update:over" }, log.Where(l => l != "update:not over").ToArray());
    }

    /// <summary>
    /// Asks for the pointer state from inside its own Update, so the log shows what game code sees
    /// at that point of the frame.
    /// </summary>
    sealed class Watcher : MonoBehaviour
    {
        public List<string>? Log;
        protected override void Update() => Log?.Add(EventSystem.Current!.IsPointerOverGameObject() ? "update:over" : "update:not over");
    }
}
