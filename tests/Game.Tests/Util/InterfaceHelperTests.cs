/*
 * Covers the helpers that tie game code to the screen: testing whether the pointer is over the
 * interface, filling labels from text ids, flying a text between two points, mapping world points
 * into a rectangle and loading sprites. Each test creates its own world and, where needed, a
 * canvas from CanvasFactory, on which Panel places images at known positions. Input moves and
 * timed effects are followed by host steps before their results are read. The label test also
 * changes process-wide culture and configuration, and puts both back when it ends.
 */
using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util;

[Collection(ProcessCollection.Name)]
public class InterfaceHelperTests
{
    // A 1920×1080 canvas at scale 1: canvas point (x, y) from the centre is screen (960 + x, 540 + y).
    static Image Panel(string name, Transform parent, Vector2 size, Vector2 position)
    {
        // The cast relies on isUi: true, which gives the object a RectTransform in place of a
        // plain Transform.
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt.GameObject.AddComponent<Image>();
    }

    [Fact]
    public void ThePointerIsOverTheInterfaceOnlyAboveAnElementOnTheInterfaceLayer()
    {
        using var world = new GameWorld();
        Canvas canvas = CanvasFactory.Create("Canvas");
        EventSystem.EnsureExists();
        Panel("Button", canvas.Transform, new Vector2(200, 100), Vector2.Zero);
        // Moved to layer 0, so the marker can be hit on screen yet does not count as interface.
        Panel("WorldMarker", canvas.Transform, new Vector2(200, 100), new Vector2(500, 0)).GameObject.Layer = 0;

        world.Host.Input.MoveMouse(new Vector2(960, 540));
        world.Host.Step();
        Assert.True(GameHelper.IsPointerOverUIObject());
        Assert.True(GameHelper.IsPointerOverElement());

        // 1460 = 960 + 500, the centre of the marker.
        world.Host.Input.MoveMouse(new Vector2(1460, 540));
        world.Host.Step();
        Assert.False(GameHelper.IsPointerOverUIObject());

        // This is canvas point (-860, -440), outside both panels, so both queries must be false.
        world.Host.Input.MoveMouse(new Vector2(100, 100));
        world.Host.Step();
        Assert.False(GameHelper.IsPointerOverUIObject());
        Assert.False(GameHelper.IsPointerOverElement());

        // A finger counts where it is, not where the mouse rests.
        world.Host.Input.TouchDown(3, new Vector2(960, 540));
        world.Host.Step();
        Assert.True(GameHelper.IsPointerOverUIObject());
        Assert.True(GameHelper.IsPointerOverElement());
    }

    [Fact]
    public void WithoutAnEventSystemNothingIsUnderThePointer()
    {
        using var world = new GameWorld();
        Panel("Button", CanvasFactory.Create("Canvas").Transform, new Vector2(200, 100), Vector2.Zero);
        // The mouse is about to rest on the button, so disabling the event system is what turns
        // both answers false.
        EventSystem.Current!.Enabled = false;
        world.Host.Input.MoveMouse(new Vector2(960, 540));
        world.Host.Step();
        Assert.False(GameHelper.IsPointerOverUIObject());
        Assert.False(GameHelper.IsPointerOverElement());
    }

    [Fact]
    public void LabelsNamedAfterTextIdsShowTheirTextAndMissingIdsAreReported()
    {
        using var world = new GameWorld();
        // The culture is static state shared by the whole process, so the finally block restores
        // it even when an assertion fails.
        CultureInfo culture = Application.SystemCulture;
        try
        {
            Application.SystemCulture = new CultureInfo("en-US");
            // Drops configuration loaded earlier, so the texts are read under the culture just
            // set; the finally block resets again for the tests that follow.
            ConfigManager.Reset();
            Canvas canvas = CanvasFactory.Create("Canvas");
            var screen = new GameObject("Screen", canvas.Transform, isUi: true);
            Text close = new GameObject("@Common_Close", screen.Transform, isUi: true).AddComponent<Text>();
            var hidden = new GameObject("Hidden", screen.Transform, isUi: true);
            Text hint = new GameObject("@4072", hidden.Transform, isUi: true).AddComponent<Text>();
            // Labels below an inactive object must be filled too, otherwise the hint would show
            // its old content once revealed.
            hidden.SetActive(false);
            Text missing = new GameObject("@NoSuchText", screen.Transform, isUi: true).AddComponent<Text>();
            // An id with no text leaves the content as it was and logs a warning with the name,
            // including its @.
            missing.Content = "keep";
            // Without a leading @ the name is no text id, so this label is left alone.
            Text plain = new GameObject("Title", screen.Transform, isUi: true).AddComponent<Text>();
            plain.Content = "Title";

            GameUtils.AutoSetLabel(screen);
            Assert.Equal("Close", close.Content);
            Assert.Equal("No video is ready. Please try again later.", hint.Content);
            Assert.Equal("keep", missing.Content);
            Assert.Equal("Title", plain.Content);
            Assert.Contains(world.Log, l => l.Type == LogType.Warning && l.Text == "The String Key @NoSuchText is missing");
        }
        finally
        {
            Application.SystemCulture = culture;
            ConfigManager.Reset();
        }
    }

    [Fact]
    public void AFlyingTextShowsItsWordsFliesFadesAndGoes()
    {
        using var world = new GameWorld(step: 0.1f);
        using var res = new TestResources();
        Canvas canvas = CanvasFactory.Create("Canvas");
        // The Text sits on a child, not on the prefab's root, which is why the test looks for it
        // among the children.
        res.Add("UI/Prefabs/FlyText", new Prefab("FlyText", go => new GameObject("Label", go.Transform).AddComponent<Text>()));
        var from = new GameObject("From");
        var to = new GameObject("To");
        to.Transform.Position = new Vector3(4f, 2f, 0f);

        GameObject fly = GameHelper.FlyText("+50", from.Transform, to.Transform, 1f)!;
        Text text = fly.GetComponentInChildren<Text>()!;
        Assert.Same(canvas.Transform, fly.Transform.Parent);
        Assert.Equal("+50", text.Content);
        // Ten steps are the full 1 s flight: the text has arrived and is still nearly opaque. It
        // fades after landing, below half at 1.3 s, and is destroyed by 1.5 s.
        world.Host.Step(10);
        Assert.Equal(new Vector3(4f, 2f, 0f), fly.Transform.Position);
        Assert.True(text.Color.A > 0.9f);
        world.Host.Step(3);
        Assert.True(text.Color.A < 0.5f);
        Assert.False(fly.IsDestroyed);
        world.Host.Step(2);
        Assert.True(fly.IsDestroyed);
    }

    [Fact]
    public void AWorldPointMapsToTheLocalPointOfARectangleUnderIt()
    {
        using var world = new GameWorld();
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        Canvas canvas = CanvasFactory.Create("Canvas");
        // The panel's centre lies 100 right of the canvas centre, at screen (1060, 540); local
        // points are measured from there.
        RectTransform panel = Panel("Panel", canvas.Transform, new Vector2(400, 400), new Vector2(100, 0)).RectTransform;
        world.Host.Step();

        // Straight ahead of the camera means the middle of the screen, (960, 540), so the local
        // point is 960 - 1060 = -100 across and 0 up.
        Vector3 ahead = new(0f, 0f, 10f);
        Vector2 local = GameUtils.WorldPositionToLocalPointInRectangle(panel, ahead);
        Assert.True(Vector2.Distance(new Vector2(-100f, 0f), local) < 0.5f, local.ToString());

        Vector3 screen = cam.WorldToScreenPoint(new Vector3(2f, 1f, 10f));
        // Off the axis, the expected value comes from the camera's own projection minus the
        // panel's centre. The half-pixel tolerance absorbs rounding.
        Vector2 off = GameUtils.WorldPositionToLocalPointInRectangle(panel, new Vector3(2f, 1f, 10f));
        Assert.True(Vector2.Distance(new Vector2(screen.X - 1060f, screen.Y - 540f), off) < 0.5f, off.ToString());
    }

    [Fact]
    public void SpritesComeFromTheTexturesFolder()
    {
        using var world = new GameWorld();
        using var res = new TestResources();
        Sprite icon = res.Add("UI/Textures/icon_gold", Sprite.Create(new Texture2D(4, 4), "icon_gold"));
        // The helper puts UI/Textures/ before the bare name and returns the registered instance;
        // an unknown name gives null.
        Assert.Same(icon, GameUtils.GetResourcesSprite("icon_gold"));
        Assert.Null(GameUtils.GetResourcesSprite("icon_none"));
    }
}
