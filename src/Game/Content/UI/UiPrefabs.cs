using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.UI;

namespace Hivefront.Game.Content.UI;

/// <summary>
/// Interface templates built in code and registered by resource path: the fly tip and the damage-number text.
/// Registering also routes the game manager's notices to the fly tip.
/// </summary>
public static class UiPrefabs
{
    public const string FlyTipPanelPath = FlyTipPanel.TemplatePath;
    public const string FloatingTextPath = "UI/Prefabs/HUDText";

    /// <summary>Panel colours: a translucent dark base and the notice accent (warning orange).</summary>
    public static readonly Color PanelColor = Color.FromBytes(14, 18, 28, 222);
    public static readonly Color NoticeAccent = Color.FromBytes(255, 156, 36);
    static readonly Color TextRim = Color.FromBytes(8, 10, 18, 230);

    static readonly Shared<Sprite> s_panel = new(() => Sprite.Create(
        Texture2D.RoundedPanel(64, 64, 22f, Color.White), "RoundedPanel", new Vector4(24f, 24f, 24f, 24f)));

    public static void Register()
    {
        Resources.Register(FlyTipPanelPath, () => new Prefab("FlyTipPanel", BuildFlyTip));
        Resources.Register(FloatingTextPath, () => new Prefab("HUDText", BuildFloatingText));
        UiAtlases.Register();
        HudPrefabs.Register();
    }

    /// <summary>A white rounded rectangle, sliced so any panel size keeps its corners; images tint it.</summary>
    public static Sprite RoundedPanel => s_panel.Value;

    static void BuildFlyTip(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(FlyTipPanel.MinWidth, 92f);
        rt.AnchoredPosition = new Vector2(0f, 300f);
        Image bg = root.AddComponent<Image>();
        bg.Sprite = RoundedPanel;
        bg.Type = Image.ImageType.Sliced;
        bg.Color = PanelColor;
        bg.RaycastTarget = false;
        // A notice never takes a touch meant for the battle under it.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        RectTransform accent = CanvasFactory.CreateRect("Accent", rt, new Vector2(10f, 56f));
        accent.AnchorMin = accent.AnchorMax = new Vector2(0f, 0.5f);
        accent.AnchoredPosition = new Vector2(26f, 0f);
        Image bar = accent.GameObject.AddComponent<Image>();
        bar.Sprite = RoundedPanel;
        bar.Type = Image.ImageType.Sliced;
        bar.PixelsPerUnitMultiplier = 4f;
        bar.Color = NoticeAccent;
        bar.RaycastTarget = false;

        RectTransform textRect = CanvasFactory.CreateStretched(FlyTipPanel.TextName, rt);
        textRect.OffsetMin = new Vector2(48f, 0f);
        textRect.OffsetMax = new Vector2(-28f, 0f);
        Text text = textRect.GameObject.AddComponent<Text>();
        text.FontSize = 38;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.FromBytes(240, 244, 255);
        text.RaycastTarget = false;

        root.AddComponent<FlyTipPanel>();
        root.AddComponent<FlyTipAnimation>();
    }

    static void BuildFloatingText(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(480f, 140f);
        Text label = root.AddComponent<Text>();
        label.FontSize = 72;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RaycastTarget = false;
        Outline rim = root.AddComponent<Outline>();
        rim.EffectColor = TextRim;
        rim.EffectDistance = new Vector2(3f, 3f);
        ArtText art = root.AddComponent<ArtText>();
        art.FontSize = 84f;
        art.RaycastTarget = false;
        art.Enabled = false;
        root.AddComponent<FloatingText>();
    }

    /// <summary>
    /// The battle's damage-number layer: the object "HUDUIText" stretched over <paramref name="canvas"/>, showing
    /// numbers in <paramref name="fontType"/> (the picture fonts are the drawn damage digits).
    /// </summary>
    public static HUDUIText CreateHudText(Transform canvas, FightDamageFontType fontType)
    {
        RectTransform rt = CanvasFactory.CreateStretched(HUDUIText.ObjectName, canvas);
        HUDUIText hud = rt.GameObject.AddComponent<HUDUIText>();
        hud.fontType = fontType;
        hud.systemFont = Font.Default;
        hud.artFonts = new List<ArtFont>(DamageFonts.Fonts);
        hud.TextTemplate = Resources.Load<Prefab>(FloatingTextPath);
        return hud;
    }
}
