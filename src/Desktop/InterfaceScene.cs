/*
 * Registers a builder under a scene name and, when that scene loads, lays out a fixed set of 3D
 * and interface objects to look at. Control runs once through Build: camera, light and cubes
 * first, then two canvases, the sprites drawn in memory, and the panels that use them. Each panel
 * is created before its children, because the helpers take the parent's transform. Img and Txt
 * both get their rectangle from R, and Filled then changes an image that Img has made. No state is
 * kept here between loads; what stays behind are the objects themselves.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;

namespace Hivefront.Desktop;

/// <summary>
/// A development screen for the interface (`--scene Interface`): text in the game's five languages, filled bars,
/// radial cool-downs, a translucent group, a pressed and an idle button, a masked scroll row and a rotated label.
/// </summary>
public static class InterfaceScene
{
    public const string Name = "Interface";

    /// <summary>
    /// Only hands over the delegate; nothing is built until the scene is loaded. It has to run
    /// before the start scene is checked, since an unregistered name ends the run with an error.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>().BackgroundColor = new Color(0.25f, 0.4f, 0.35f);
        camGo.Transform.Position = new Vector3(0, 6, -9);
        // Comes after the position is set, because the direction to the origin is worked out from
        // where the camera stands.
        camGo.Transform.LookAt(Vector3.Zero);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Transform.Euler(50, 30, 0);
        for (int i = 0; i < 5; i++)
        {
            GameObject cube = Primitives.Create(PrimitiveType.Cube, "cube" + i, null);
            // Five cubes, 3 units apart and centred on x = 0: -6, -3, 0, 3, 6.
            cube.Transform.Position = new Vector3(-6 + i * 3, 0.5f, 2);
            cube.Transform.LocalScale = new Vector3(1.5f);
        }

        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        Canvas top = CanvasFactory.Create("CanvasTop", 10);
        // The border of 32 is wider than the corner radius of 24, so slicing stretches only the
        // straight middle and keeps the corners round at any panel size. The white sprite below
        // follows the same rule with 12 against 10.
        Sprite panel = Sprite.Create(Texture2D.RoundedPanel(96, 96, 24, new Color(0.12f, 0.16f, 0.24f, 0.95f), new Color(0.45f, 0.7f, 1f), 4), "panel", new Vector4(32, 32, 32, 32));
        Sprite white = Sprite.Create(Texture2D.RoundedPanel(32, 32, 10, Color.White), "round", new Vector4(12, 12, 12, 12));
        var circleTex = new Texture2D(128, 128, "circle");
        circleTex.FillCircle(64, 64, 60, Color.White);
        circleTex.Apply();
        Sprite circle = Sprite.Create(circleTex, "circle");
        var iconTex = new Texture2D(128, 128, "icon");
        iconTex.FillPolygon([new(64, 118), new(112, 30), new(16, 30)], new Color(1f, 0.8f, 0.2f));
        iconTex.DrawRing(64, 64, 56, 8, new Color(0.9f, 0.3f, 0.2f));
        iconTex.Apply();
        Sprite icon = Sprite.Create(iconTex, "icon");

        Image langPanel = Img("langs", canvas.Transform, new Vector2(820, 560), new Vector2(-480, 120), panel, Color.White);
        Txt("title", langPanel.Transform, new Vector2(760, 70), new Vector2(0, 230), "Hivefront — interface", 44, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.4f));
        string[] lines = ["English: Supplies have arrived!", "简体中文：补给已到达，请选择一张卡牌", "繁體中文：補給已到達，請選擇一張卡牌", "日本語：補給が到着しました", "한국어: 보급품이 도착했습니다"];
        // Rows step down by 70 from 140 to -140, which keeps five lines between the title at 230
        // and the wrapped text at -225. A sixth line would land at -210 and run into that text.
        for (int i = 0; i < lines.Length; i++) Txt("lang" + i, langPanel.Transform, new Vector2(760, 60), new Vector2(0, 140 - i * 70), lines[i], 34);
        Txt("wrap", langPanel.Transform, new Vector2(760, 90), new Vector2(0, -225), "Wrapped and centred: a long sentence breaks at spaces, 中文在字之间换行。", 26, TextAnchor.MiddleCenter, new Color(0.8f, 0.9f, 1f));

        Image bars = Img("bars", canvas.Transform, new Vector2(820, 300), new Vector2(480, 250), panel, Color.White);
        Txt("barsTitle", bars.Transform, new Vector2(760, 50), new Vector2(0, 110), "Fills: horizontal, vertical, radial", 30);
        Img("hpBack", bars.Transform, new Vector2(420, 36), new Vector2(-150, 40), white, new Color(0.1f, 0.1f, 0.1f));
        // Same rectangle as the green bar made next, which covers its first 55 %. What stays
        // visible is the strip from 55 % to 72 %, about 70 of the 412 units. Both are 8 units
        // smaller than the dark back each way, leaving a 4-unit rim.
        Filled(Img("hpTrail", bars.Transform, new Vector2(412, 28), new Vector2(-150, 40), null, new Color(1f, 0.85f, 0.3f)), Image.FillMethodKind.Horizontal, 0, 0.72f);
        Filled(Img("hp", bars.Transform, new Vector2(412, 28), new Vector2(-150, 40), null, new Color(0.2f, 0.85f, 0.3f)), Image.FillMethodKind.Horizontal, 0, 0.55f);
        // Origin 1 makes this bar grow from the right; 0.3 is the 18 / 60 written in its caption.
        Filled(Img("energy", bars.Transform, new Vector2(420, 28), new Vector2(-150, -20), null, new Color(0.3f, 0.6f, 1f)), Image.FillMethodKind.Horizontal, 1, 0.3f);
        Txt("energyText", bars.Transform, new Vector2(420, 28), new Vector2(-150, -70), "Energy 18 / 60  (fills from the right)", 22);
        Filled(Img("vbar", bars.Transform, new Vector2(30, 160), new Vector2(110, -20), null, new Color(0.9f, 0.4f, 0.9f)), Image.FillMethodKind.Vertical, 0, 0.6f);
        float[] amounts = [0.25f, 0.65f];
        for (int i = 0; i < 2; i++)
        {
            Img("iconBack" + i, bars.Transform, new Vector2(120, 120), new Vector2(220 + i * 140, -20), icon, Color.White);
            // The translucent disc has the same size and place as the icon made just before it, so
            // it darkens the icon by the given share of a full turn, starting at the top.
            Filled(Img("clock" + i, bars.Transform, new Vector2(120, 120), new Vector2(220 + i * 140, -20), circle, new Color(0, 0, 0, 0.6f)), Image.FillMethodKind.Radial360, (int)Image.Origin360.Top, amounts[i]);
        }

        Image groupPanel = Img("groupPanel", canvas.Transform, new Vector2(400, 220), new Vector2(280, -190), panel, Color.White);
        // The alpha sits on the panel's group and not in the colours, so the text and icon below
        // it fade along with the panel.
        groupPanel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        Txt("groupText", groupPanel.Transform, new Vector2(360, 60), new Vector2(0, 50), "Group at 45 % opacity", 28, TextAnchor.MiddleCenter);
        Img("groupIcon", groupPanel.Transform, new Vector2(90, 90), new Vector2(0, -40), icon, Color.White);

        // A button shown mid-press: dimmed and shrunk as a press leaves it until release.
        Image button = Img("button", canvas.Transform, new Vector2(340, 110), new Vector2(700, -190), white, new Color(0.95f, 0.55f, 0.15f));
        // Alpha and scale are set by hand and no button component is added, so this look does not
        // change with input.
        button.GameObject.AddComponent<CanvasGroup>().Alpha = 0.55f;
        button.Transform.LocalScale = new Vector3(0.95f);
        Txt("buttonText", button.Transform, new Vector2(320, 100), Vector2.Zero, "Pressed 按下", 34, TextAnchor.MiddleCenter);
        Image idle = Img("buttonIdle", canvas.Transform, new Vector2(340, 110), new Vector2(700, -60), white, new Color(0.95f, 0.55f, 0.15f));
        Txt("idleText", idle.Transform, new Vector2(320, 100), Vector2.Zero, "Not pressed", 34, TextAnchor.MiddleCenter);

        Image view = Img("view", canvas.Transform, new Vector2(1640, 190), new Vector2(0, -420), panel, Color.White);
        view.GameObject.AddComponent<RectMask2D>();
        // The cast relies on isUi: true, which gives the object a RectTransform.
        var content = (RectTransform)new GameObject("content", view.Transform, isUi: true).Transform;
        // Anchored to the left edge over the full height, with the pivot on the left, so a change
        // of width extends the row to the right and leaves its start in place.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        // Starts the row already scrolled: with 20 of padding the first card runs from -100 to
        // 100, so the mask cuts it in half.
        content.AnchoredPosition = new Vector2(-120, 0);
        HorizontalLayoutGroup row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.Padding = new RectOffset(20, 20, 20, 20);
        // Cards keep their own width of 200. Twelve cards, eleven gaps of 20 and the side padding
        // come to 2660 units against a view of 1640, so there is something to scroll.
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 12; i++)
        {
            // The layout group places the cards, so the zero position is only a start. Dividing by
            // 12f stays below 1, so the last card does not repeat the first one's colour.
            Image card = Img("card" + i, content, new Vector2(200, 10), Vector2.Zero, white, Hue(i / 12f));
            Txt("cardText", card.Transform, new Vector2(180, 60), Vector2.Zero, $"Card {i + 1}", 30, TextAnchor.MiddleCenter, Color.Black);
        }
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        Text rotated = Txt("rotated", top.Transform, new Vector2(300, 50), new Vector2(860, 420), "Rotated label", 30, TextAnchor.MiddleCenter, new Color(0.6f, 1f, 0.6f));
        rotated.Transform.LocalRotation = Transform.Euler(0, 0, 12);
    }

    /// <summary>
    /// Both anchors sit at the parent's centre, so size is the real size and pos an offset from
    /// that centre, whatever the parent measures.
    /// </summary>
    static RectTransform R(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    static Image Img(string name, Transform parent, Vector2 size, Vector2 pos, Sprite? s, Color c)
    {
        Image i = R(name, parent, size, pos).GameObject.AddComponent<Image>();
        i.Sprite = s;
        i.Color = c;
        // Only sprites with a border are sliced; the circle and the icon have none and keep the
        // default type.
        if (s is not null && s.Border != Vector4.Zero) i.Type = Image.ImageType.Sliced;
        return i;
    }

    /// <summary>
    /// Must follow Img, because it replaces the image type Img may have chosen.
    /// </summary>
    static void Filled(Image i, Image.FillMethodKind method, int origin, float amount)
    {
        i.Type = Image.ImageType.Filled;
        i.FillMethod = method;
        i.FillOrigin = origin;
        i.FillAmount = amount;
    }

    /// <summary>
    /// The colour is nullable because Color.White is not a compile-time constant and cannot be a
    /// default value; null becomes white.
    /// </summary>
    static Text Txt(string name, Transform parent, Vector2 size, Vector2 pos, string content, int fontSize, TextAnchor anchor = TextAnchor.MiddleLeft, Color? c = null)
    {
        Text t = R(name, parent, size, pos).GameObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = anchor;
        t.Color = c ?? Color.White;
        return t;
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into a pastel: each channel is a clamped ramp, then lifted into 0.5
    /// to 1 so black card text stays readable. For h = 0 the ramps give 1, 0, 0 and the colour (1,
    /// 0.5, 0.5); for h = 4/12 they give 0, 1, 0 and (0.5, 1, 0.5).
    /// </summary>
    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(0.5f + r * 0.5f, 0.5f + g * 0.5f, 0.5f + b * 0.5f);
    }
}
