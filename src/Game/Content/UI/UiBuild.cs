using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Content.UI;

/// <summary>
/// The pieces the screens are built from, in canvas units of the 1920×1080 design: rounded translucent panels,
/// labels with the localized text of an id, buttons with a label, and the small pictures drawn in code (a coin, the
/// video mark).
/// </summary>
public static class UiBuild
{
    public static readonly Color Dim = Color.FromBytes(4, 6, 12, 170);
    public static readonly Color Panel = Color.FromBytes(16, 22, 36, 232);
    public static readonly Color PanelLight = Color.FromBytes(34, 46, 70, 240);
    public static readonly Color TextColor = Color.FromBytes(236, 242, 255);
    public static readonly Color SoftText = Color.FromBytes(170, 186, 214);
    public static readonly Color Gold = Color.FromBytes(255, 196, 48);
    public static readonly Color Cyan = Color.FromBytes(64, 214, 255);
    public static readonly Color Danger = Color.FromBytes(236, 64, 64);
    public static readonly Color ButtonBlue = Color.FromBytes(40, 110, 220);
    public static readonly Color ButtonGrey = Color.FromBytes(70, 82, 104);
    static readonly Color Rim = Color.FromBytes(6, 8, 14, 220);

    static readonly Shared<Sprite> s_coin = new(DrawCoin), s_video = new(DrawVideoMark);

    /// <summary>A fill that grows from the left (a bar's content), stretched over <paramref name="parent"/> less <paramref name="inset"/> all round.</summary>
    public static Image HorizontalFill(string name, RectTransform parent, Color color, float inset, float amount = 1f)
    {
        RectTransform r = CanvasFactory.CreateStretched(name, parent);
        r.OffsetMin = new Vector2(inset, inset);
        r.OffsetMax = new Vector2(-inset, -inset);
        Image image = r.GameObject.AddComponent<Image>();
        image.Type = Image.ImageType.Filled;
        image.FillMethod = Image.FillMethodKind.Horizontal;
        image.Color = color;
        image.RaycastTarget = false;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>A full-screen backdrop that dims what is under it and takes the pointer, so nothing under it is touched.</summary>
    public static RectTransform Screen(GameObject root, Color? dim = null)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        Image bg = root.AddComponent<Image>();
        bg.Color = dim ?? Dim;
        bg.RaycastTarget = true;
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 size, Vector2 at, Color color, bool raycast = false)
    {
        RectTransform rt = CanvasFactory.CreateRect(name, parent, size, at);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiPrefabs.RoundedPanel;
        image.Type = Image.ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A thin accent bar with small rounded ends, laid inside the top edge of a panel of <paramref name="panel"/> size.</summary>
    public static Image TopBar(Transform parent, Vector2 panel, Color color)
    {
        Image bar = Box("Accent", parent, new Vector2(panel.X - 60f, 8f), new Vector2(0f, panel.Y / 2f - 18f), color);
        bar.PixelsPerUnitMultiplier = 6f;
        return bar;
    }

    /// <summary>A label showing the localized text of <paramref name="textId"/> (ids start with "@"; other text as it is).</summary>
    public static Text Label(string name, Transform parent, Vector2 size, Vector2 at, string textId, int fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        RectTransform rt = CanvasFactory.CreateRect(name, parent, size, at);
        Text text = rt.GameObject.AddComponent<Text>();
        if (textId.StartsWith('@')) LocalizedText.Bind(text, textId);
        else text.Content = textId;
        text.FontSize = fontSize;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Alignment = align;
        text.Color = color ?? TextColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A dark rim round a label, so it reads over a busy picture.</summary>
    public static void Outline(Text text, float width = 2f)
    {
        Outline o = text.GameObject.AddComponent<Outline>();
        o.EffectColor = Rim;
        o.EffectDistance = new Vector2(width, width);
    }

    /// <summary>
    /// A button: a coloured rounded face taking the pointer, a label "text" and, when asked, a hidden video mark
    /// "<paramref name="markName"/>" at its left. Screens make it clickable when they start.
    /// </summary>
    public static GameObject Button(string name, Transform parent, Vector2 size, Vector2 at, Color face, string textId,
        int fontSize = 40, string? markName = null, bool markShown = false)
    {
        Image bg = Box(name, parent, size, at, face, raycast: true);
        Transform t = bg.Transform;
        Text label = Label("text", t, size - new Vector2(markName is null ? 24f : 110f, 8f), new Vector2(markName is null ? 0f : 36f, 0f),
            textId, fontSize, bold: true);
        Outline(label);
        if (markName is not null)
        {
            RectTransform mark = CanvasFactory.CreateRect(markName, t, new Vector2(56f, 56f), new Vector2(-size.X / 2f + 50f, 0f));
            Image icon = mark.GameObject.AddComponent<Image>();
            icon.Sprite = VideoMark;
            icon.RaycastTarget = false;
            mark.GameObject.SetActive(markShown);
            MarkedLabel placing = bg.GameObject.AddComponent<MarkedLabel>();
            placing.label = (RectTransform)label.Transform;
            placing.mark = mark.GameObject;
            placing.shift = 36f;
            placing.Place();
        }
        return bg.GameObject;
    }

    /// <summary>
    /// A row of <paramref name="count"/> star slots, each a dim star with a lit star "on" over it, centred at
    /// <paramref name="at"/>: the star row's shape.
    /// </summary>
    public static RectTransform StarSlots(string name, Transform parent, Vector2 at, int count, float size)
    {
        float step = size + 8f, width = count * step - 8f;
        RectTransform row = CanvasFactory.CreateRect(name, parent, new Vector2(width, size), at);
        // Slots hidden for a supply of fewer stars leave the shown ones centred.
        HorizontalLayoutGroup layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        for (int i = 0; i < count; i++)
        {
            RectTransform slot = CanvasFactory.CreateRect("Star" + i, row, new Vector2(size, size), new Vector2(-width / 2f + size / 2f + i * step, 0f));
            Image dim = slot.GameObject.AddComponent<Image>();
            dim.Sprite = Star;
            dim.Color = Color.FromBytes(70, 76, 92);
            dim.RaycastTarget = false;
            RectTransform on = CanvasFactory.CreateStretched("on", slot);
            Image lit = on.GameObject.AddComponent<Image>();
            lit.Sprite = Star;
            lit.Color = Gold;
            lit.RaycastTarget = false;
        }
        return row;
    }

    /// <summary>The interface's star, from the game atlas.</summary>
    static Sprite? Star => UiAtlas.GetSprite(AtlasType.Game, UiAtlases.Star);

    /// <summary>A gold coin with a rim and a shine.</summary>
    public static Sprite Coin => s_coin.Value;

    /// <summary>The mark of a button that plays a rewarded video: a light play triangle on a red rounded square.</summary>
    public static Sprite VideoMark => s_video.Value;

    static Sprite DrawCoin()
    {
        var tex = new Texture2D(64, 64, "Coin");
        tex.FillCircle(32f, 32f, 30f, Color.FromBytes(150, 92, 10));
        tex.FillCircle(32f, 32f, 26f, Color.FromBytes(255, 198, 52));
        tex.DrawRing(32f, 32f, 18f, 3f, Color.FromBytes(214, 148, 24));
        tex.FillCircle(24f, 40f, 7f, Color.FromBytes(255, 244, 190, 200));
        tex.Apply();
        return Sprite.Create(tex, "Coin");
    }

    static Sprite DrawVideoMark()
    {
        var tex = new Texture2D(64, 64, "VideoMark");
        tex.FillRoundedRect(2f, 8f, 60f, 48f, 12f, Color.FromBytes(226, 50, 60));
        ReadOnlySpan<Vector2> play = [new(24f, 20f), new(24f, 44f), new(45f, 32f)];
        tex.FillPolygon(play, Color.FromBytes(255, 250, 250));
        tex.Apply();
        return Sprite.Create(tex, "VideoMark");
    }
}
