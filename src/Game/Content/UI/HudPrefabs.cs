/*
 * Assembles two UI object trees in code and hands their live parts to the components that drive
 * them. Register ties a builder to each resource path, and the builder fills the root object it is
 * given. Small helpers make or dress one RectTransform at a time; BuildFightUI, BuildStatus and
 * BuildCard combine them and store the results in fields of FightUI, BattleStatus and
 * UnitCardItem. Later siblings are drawn over earlier ones, so the order of the calls decides what
 * lies on top. The class holds no mutable state, just shared colours and sizes.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Content.UI;

/// <summary>
/// The battle HUD "UI/Prefabs/FightUI" and its unit card "UI/Prefabs/UnitCardItem", laid out on the 1920×1080
/// design canvas: the level caption top left, pause and camera buttons top right, the cards in a row at the
/// bottom with the energy bar above them and the supply button at the right.
/// </summary>
public static class HudPrefabs
{
    public static readonly Color EnergyCyan = Color.FromBytes(40, 214, 255);
    public static readonly Color StarGold = Color.FromBytes(255, 204, 64);
    public static readonly Color PanelColor = Color.FromBytes(14, 20, 34, 214);
    public static readonly Color CardColor = Color.FromBytes(22, 30, 50, 232);
    static readonly Color TextRim = Color.FromBytes(6, 8, 16, 230);
    static readonly Color DimStar = Color.FromBytes(70, 78, 96, 220);

    /// <summary>
    /// Design canvas units. The card's size, the spacing of the cards and the height of their row
    /// all derive from these, so a change here moves the row too; the energy bar's position is
    /// written separately.
    /// </summary>
    public const float CardWidth = 150f, CardHeight = 196f;
    public const int MaxStarSlots = 5;

    /// <summary>
    /// Has to run before anything loads these two paths. It hands over factories rather than
    /// finished objects, and the builders are passed on as delegates.
    /// </summary>
    public static void Register()
    {
        Resources.Register(FightUI.TemplatePath, () => new Prefab("FightUI", BuildFightUI));
        Resources.Register(UnitCardItem.TemplatePath, () => new Prefab("UnitCardItem", BuildCard));
    }

    /// <summary>
    /// The result may be null, and the helpers assign it to the image as it comes.
    /// </summary>
    static Sprite? Game(string name) => UiAtlas.GetSprite(AtlasType.Game, name);

    // ----- building blocks -----

    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // Without an explicit pivot the anchor doubles as the pivot, so a corner anchor pins the
        // same corner of the element. With anchor (1, 1) and position (-36, -30), the top right
        // corner lies 36 left of and 30 below the parent's top right corner.
        RectTransform rt = CanvasFactory.CreateRect(name, parent, size, position);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        // Written again after the anchors and pivot, because the position is measured between
        // those two points.
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Pointer hits are off unless asked for, so decorative panels do not cover what lies beneath
    /// them. The card, the round buttons and the supply button pass true, since they have to be
    /// hit.
    /// </summary>
    static Image Panel(RectTransform rt, Color color, string sprite = UiAtlases.Panel, bool raycast = false)
    {
        Image img = rt.GameObject.AddComponent<Image>();
        img.Sprite = Game(sprite);
        img.Type = Image.ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    static Image Icon(RectTransform rt, string sprite, Color color)
    {
        Image img = rt.GameObject.AddComponent<Image>();
        img.Sprite = Game(sprite);
        img.PreserveAspect = true;
        img.Color = color;
        // Symbols sit on top of buttons and cards; the hit has to reach the panel underneath.
        img.RaycastTarget = false;
        return img;
    }

    static Text Label(RectTransform rt, int size, TextAnchor align, Color color, bool bold = false, bool rim = true)
    {
        Text t = rt.GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // With overflow both ways the rect only places and aligns the text and neither wraps nor
        // cuts it. A longer translation therefore runs past the rect, which is why the hint and
        // the free-camera notice measure their text and resize.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.RaycastTarget = false;
        if (rim)
        {
            // The outline goes on the text's own object. Callers turn it off for dark or muted
            // text, where a dark rim would only thicken the letters.
            Outline o = rt.GameObject.AddComponent<Outline>();
            o.EffectColor = TextRim;
            o.EffectDistance = new Vector2(2f, 2f);
        }
        return t;
    }

    /// <summary>A localized label: the text comes from the table in the current language.</summary>
    static Text Localized(RectTransform rt, string id, int size, TextAnchor align, Color color, bool bold = false)
    {
        Text t = Label(rt, size, align, color, bold);
        LocalizedText.Bind(t, id);
        return t;
    }

    /// <summary>A hint under (or above) a button, shown while the pointer is over it.</summary>
    static void Tooltip(RectTransform button, string textId, bool below)
    {
        // The pivot is the opposite edge to the anchor: below the button, the tip's top edge hangs
        // 14 under the button's bottom edge; above it, the tip's bottom edge stands 14 over the
        // top. The width of 420 is provisional until the text has been measured.
        RectTransform tip = Rect("Tip", button, new Vector2(0.5f, below ? 0f : 1f), new Vector2(420f, 58f),
            new Vector2(0f, below ? -14f : 14f), new Vector2(0.5f, below ? 1f : 0f));
        Panel(tip, Color.FromBytes(8, 12, 22, 236));
        Text t = Localized(CanvasFactory.CreateStretched("Text", tip), textId, 28, TextAnchor.MiddleCenter, UiAtlases.Ink);
        // Measured after Localized has bound the text, so that order must stay. The 44 is padding,
        // 22 a side: a text 300 wide gives 344, while one of 100 would give 144 and is raised to
        // 160.
        tip.SizeDelta = new Vector2(MathF.Max(160f, t.PreferredWidth + 44f), 58f);
        CanvasGroup group = tip.GameObject.AddComponent<CanvasGroup>();
        // A button near the screen's right edge keeps its hint on screen.
        if (button.AnchorMin.X >= 1f) { tip.AnchorMin = tip.AnchorMax = new Vector2(1f, tip.AnchorMin.Y); tip.Pivot = new Vector2(1f, tip.Pivot.Y); }
        // The component sits on the button, where the pointer is noticed, and gets the group that
        // covers the tip's panel and text together.
        button.GameObject.AddComponent<UiTooltip>().tip = group;
    }

    /// <summary>
    /// Anchored to the parent's top right, so x is negative and counts leftwards. Buttons are 104
    /// wide and the callers step by 120 (-36, -156, -276), which leaves gaps of 16. The child name
    /// "Symbol" is looked up again in BuildFightUI, so both places must change together.
    /// </summary>
    static RectTransform RoundButton(string name, Transform parent, Vector2 position, string symbol, string tipId)
    {
        RectTransform btn = Rect(name, parent, new Vector2(1f, 1f), new Vector2(104f, 104f), position);
        Panel(btn, PanelColor, raycast: true);
        Icon(Rect("Symbol", btn, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), Vector2.Zero), symbol, UiAtlases.Ink);
        Tooltip(btn, tipId, below: true);
        return btn;
    }

    // ----- the HUD -----

    static void BuildFightUI(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta make the root follow its parent's
        // size, so elements anchored to edges stay at the screen's edges.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        // Added first and filled in piece by piece down to the end of the method; code that reads
        // its fields must run after the build.
        FightUI ui = root.AddComponent<FightUI>();
        // The step from card to card, not the gap alone: 150 + 22 = 172.
        ui.cardSpace = CardWidth + 22f;
        ui._select_offsetY = 28f;

        // Shades at the screen's edges keep the HUD's texts readable over bright ground.
        RectTransform top = CanvasFactory.CreateStretched("ShadeTop", rt);
        // Moving the lower anchor up to 1 collapses the vertical stretch onto the top edge. In
        // SizeDelta, x = 0 then still means full width, while y = 190 becomes the actual height.
        // The bottom shade does the same from the other edge.
        top.AnchorMin = new Vector2(0f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 190f);
        ShadeImage(top, UiAtlases.TopShade);
        RectTransform bottom = CanvasFactory.CreateStretched("ShadeBottom", rt);
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, 380f);
        ShadeImage(bottom, UiAtlases.BottomShade);

        // Top left: the level caption.
        RectTransform level = Rect("LevelPanel", rt, new Vector2(0f, 1f), new Vector2(300f, 84f), new Vector2(36f, -30f));
        Panel(level, PanelColor);
        RectTransform accent = Rect("Accent", level, new Vector2(0f, 0.5f), new Vector2(10f, 50f), new Vector2(20f, 0f));
        Panel(accent, EnergyCyan).PixelsPerUnitMultiplier = 4f;
        RectTransform levelTextRect = CanvasFactory.CreateStretched("levelText", level);
        // The accent strip covers x 20 to 30 of the panel, so the caption starts 14 beyond it.
        levelTextRect.OffsetMin = new Vector2(44f, 0f);
        ui.levelText = Label(levelTextRect, 40, TextAnchor.MiddleLeft, UiAtlases.Ink, bold: true);

        // Top centre: the time (hidden unless a level asks for it) and the free-camera notice.
        RectTransform time = Rect("TimeText", rt, new Vector2(0.5f, 1f), new Vector2(240f, 70f), new Vector2(0f, -34f));
        ui.TimeText = Label(time, 48, TextAnchor.MiddleCenter, UiAtlases.Ink, bold: true);
        RectTransform free = Rect("FreeCameraPanel", rt, new Vector2(0.5f, 1f), new Vector2(1100f, 72f), new Vector2(0f, -130f));
        Panel(free, Color.FromBytes(10, 40, 56, 220));
        RectTransform freeText = CanvasFactory.CreateStretched("Text", free);
        Text freeLabel = Localized(freeText, "@HUD_FreeCamera", 32, TextAnchor.MiddleCenter, UiAtlases.Ink);
        // Replaces the provisional 1100 once the text is bound: 40 of padding a side, but at least
        // 600. A text 700 wide gives 780; one of 480 would give 560 and becomes 600.
        free.SizeDelta = new Vector2(MathF.Max(600f, freeLabel.PreferredWidth + 80f), 72f);
        ui.freeCameraPanel = free.GameObject.AddComponent<CanvasGroup>();

        // Bottom: the energy bar with its numbers, and the row of cards under it.
        // A dark backing under the crystal, the number, the bar and the cap: white text reads on ice and sand alike.
        Panel(Rect("EnergyBack", rt, new Vector2(0.5f, 0f), new Vector2(1240f, 80f), new Vector2(60f, 280f)), PanelColor);
        RectTransform bar = Rect("EnergyBar", rt, new Vector2(0.5f, 0f), new Vector2(820f, 40f), new Vector2(40f, 300f));
        Panel(bar, PanelColor, UiAtlases.Pill);
        ui.energyIn = UiBuild.HorizontalFill("energyIn", bar, EnergyCyan, 8f, 0f);
        RectTransform crystal = Rect("Crystal", bar, new Vector2(0f, 0.5f), new Vector2(54f, 54f), new Vector2(-150f, 0f));
        Icon(crystal, UiAtlases.Energy, EnergyCyan);
        // Anchored to the bar's left end but with its pivot at the right, so the number grows
        // leftwards, away from the bar, as it gains digits.
        RectTransform num = Rect("energyNumText", bar, new Vector2(0f, 0.5f), new Vector2(110f, 70f), new Vector2(-14f, 2f), new Vector2(1f, 0.5f));
        ui.energyNumText = Label(num, 58, TextAnchor.MiddleRight, UiAtlases.Ink, bold: true);
        RectTransform max = Rect("maxEnergyText", bar, new Vector2(1f, 0.5f), new Vector2(200f, 50f), new Vector2(18f, 0f), new Vector2(0f, 0.5f));
        ui.maxEnergyText = Label(max, 32, TextAnchor.MiddleLeft, Color.FromBytes(200, 232, 246), bold: true);

        // A point without size, at the height of a card's centre: 196 / 2 + 44 = 142. A card
        // centred on it reaches from 44 to 240, level with the supply button's foot and 40 below
        // the energy backing at 280.
        RectTransform cards = Rect("cardLayout", rt, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, CardHeight * 0.5f + 44f));
        ui.cardLayout = cards;

        // Bottom right: the supply button and its price.
        RectTransform supply = Rect("SupplyBtn", rt, new Vector2(1f, 0f), new Vector2(290f, 150f), new Vector2(-44f, 44f));
        ui.supplyPanel = Panel(supply, FightUI.SupplyReady, raycast: true);
        RectTransform rim = CanvasFactory.CreateStretched("Rim", supply);
        Image rimImg = Panel(rim, EnergyCyan);
        ui.supplyRim = rimImg;
        // Only the border is drawn; a filled centre would cover the button's own panel, whose
        // colour is handed to FightUI separately.
        rimImg.FillCenter = false;
        rimImg.PixelsPerUnitMultiplier = 6f;
        Localized(Rect("Title", supply, new Vector2(0.5f, 1f), new Vector2(270f, 56f), new Vector2(0f, -14f), new Vector2(0.5f, 1f)),
            "@HUD_Supply", 38, TextAnchor.MiddleCenter, UiAtlases.Ink, bold: true);
        Icon(Rect("Crystal", supply, new Vector2(0.5f, 0f), new Vector2(46f, 46f), new Vector2(-44f, 36f), new Vector2(0.5f, 0f)), UiAtlases.Energy, EnergyCyan);
        RectTransform cost = Rect("supplyCostText", supply, new Vector2(0.5f, 0f), new Vector2(120f, 60f), new Vector2(-14f, 30f), new Vector2(0f, 0f));
        ui.supplyCostText = Label(cost, 48, TextAnchor.MiddleLeft, EnergyCyan, bold: true);
        // Above the button while it cannot be paid: how much energy is still missing.
        RectTransform need = Rect("supplyNeedText", supply, new Vector2(0.5f, 1f), new Vector2(270f, 44f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        ui.supplyNeedText = Label(need, 30, TextAnchor.MiddleCenter, FightUI.CostShort, bold: true);
        // Starts inactive, so showing the shortage takes activating the object as well as setting
        // its text.
        need.GameObject.SetActive(false);
        // Placed above because the button stands just 44 over the screen's foot, less than the 72
        // (14 + 58) a tip below it would need.
        Tooltip(supply, "@HUD_SupplyTip", below: false);
        ui.supplyBtnGo = supply.GameObject;

        // Called before the veil is made, so the status panels dim with the battle while the
        // buttons created later stay bright.
        BuildStatus(rt, ui);

        // A dim veil while paused; drawn under the buttons so the pause button still reads as the way back.
        RectTransform veil = CanvasFactory.CreateStretched("PausePanel", rt);
        Image veilImg = veil.GameObject.AddComponent<Image>();
        veilImg.Color = Color.FromBytes(4, 6, 12, 150);
        veilImg.RaycastTarget = false;
        Localized(Rect("Title", veil, new Vector2(0.5f, 0.5f), new Vector2(900f, 130f), new Vector2(0f, 60f)), "@HUD_Paused", 96, TextAnchor.MiddleCenter, UiAtlases.Ink, bold: true);
        Localized(Rect("Hint", veil, new Vector2(0.5f, 0.5f), new Vector2(1200f, 60f), new Vector2(0f, -40f)), "@HUD_PausedHint", 36, TextAnchor.MiddleCenter, Color.FromBytes(190, 204, 226));
        ui.pausePanel = veil.GameObject.AddComponent<CanvasGroup>();

        // Top right: pause and camera.
        RectTransform pause = RoundButton("PauseBtn", rt, new Vector2(-36f, -30f), UiAtlases.Pause, "@HUD_PauseTip");
        ui.pauseBtnGo = pause.GameObject;
        RectTransform cam = RoundButton("CameraBtn", rt, new Vector2(-156f, -30f), UiAtlases.CameraOff, "@HUD_CameraTip");
        // The symbol shows what the button does now: "Off" while the view follows the battle, "On" while it is free.
        GameObject symbol = cam.Find("Symbol")!.GameObject;
        symbol.Name = "Off";
        RectTransform on = Rect("On", cam, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), Vector2.Zero);
        Icon(on, UiAtlases.CameraOn, EnergyCyan);
        // Slot 1 puts it right after "Off" and before the button's tip, which keeps the tip drawn
        // last.
        on.SetSiblingIndex(1);
        ui.cameraBtnGo = cam.GameObject;
        // The battle speed, its caption the speed now ("1×").
        RectTransform speed = RoundButton("SpeedBtn", rt, new Vector2(-276f, -30f), UiAtlases.Pause, "@HUD_SpeedTip");
        speed.Find("Symbol")!.GameObject.SetActive(false);
        ui.speedText = Label(CanvasFactory.CreateStretched("Text", speed), 40, TextAnchor.MiddleCenter, UiAtlases.Ink, bold: true);
        ui.speedText.Content = "1×";
        ui.speedBtnGo = speed.GameObject;
    }

    public static readonly Color PlayerBarColor = Color.FromBytes(86, 196, 255), EnemyBarColor = Color.FromBytes(236, 64, 52);
    static readonly Color AlarmRed = Color.FromBytes(255, 40, 32, 150);

    /// <summary>
    /// Under the level caption the clock, the wave line and the base's bar; under the buttons the hive's bar (the
    /// top middle stays clear: the hive stands there); the red edges of the base alarm over the whole screen; the
    /// refusal notice above the energy bar.
    /// </summary>
    static void BuildStatus(RectTransform rt, FightUI ui)
    {
        // Lives on the same object as FightUI, which keeps a reference to it; the fields are
        // filled through the rest of this method.
        BattleStatus status = rt.GameObject.AddComponent<BattleStatus>();
        ui.status = status;
        // The left column is stacked by hand with gaps of 12: the level panel ends at -114, this
        // one runs from -126 to -250, and the alarm words start at -262. Changing one height means
        // moving whatever follows.
        RectTransform left = Rect("StatusPanel", rt, new Vector2(0f, 1f), new Vector2(460f, 124f), new Vector2(36f, -126f), new Vector2(0f, 1f));
        Panel(left, PanelColor);
        status.clockText = Label(Rect("clockText", left, new Vector2(0f, 1f), new Vector2(150f, 56f), new Vector2(18f, -6f), new Vector2(0f, 1f)),
            42, TextAnchor.MiddleLeft, UiAtlases.Ink, bold: true);
        status.waveText = Label(Rect("waveText", left, new Vector2(0f, 1f), new Vector2(276f, 56f), new Vector2(172f, -6f), new Vector2(0f, 1f)),
            24, TextAnchor.MiddleLeft, Color.FromBytes(255, 214, 120), bold: true);
        (status.playerBaseFill, status.playerBaseHpText) = BaseBar(left, "PlayerBaseBar", "@HUD_YourBase", PlayerBarColor);

        // Starts 12 below the round buttons, which end at -134. The height of 68 is the 44 of the
        // bar plus 12 above and below.
        RectTransform right = Rect("HivePanel", rt, new Vector2(1f, 1f), new Vector2(460f, 68f), new Vector2(-36f, -146f), new Vector2(1f, 1f));
        Panel(right, PanelColor);
        (status.enemyBaseFill, status.enemyBaseHpText) = BaseBar(right, "EnemyBaseBar", "@HUD_Hive", EnemyBarColor);

        RectTransform flash = CanvasFactory.CreateStretched("AlarmFlash", rt);
        // Each pair is an edge's lower-left and upper-right anchor, as fractions of the screen. On
        // the design canvas 0.035 of 1920 is about 67 and 0.06 of 1080 about 65, so all four edges
        // look equally thick.
        foreach ((Vector2 min, Vector2 max) in new[] { (new Vector2(0f, 0f), new Vector2(0.035f, 1f)), (new Vector2(0.965f, 0f), new Vector2(1f, 1f)),
                     (new Vector2(0f, 0.94f), new Vector2(1f, 1f)), (new Vector2(0f, 0f), new Vector2(1f, 0.06f)) })
        {
            RectTransform edge = CanvasFactory.CreateStretched("Edge", flash);
            edge.AnchorMin = min;
            edge.AnchorMax = max;
            Image img = edge.GameObject.AddComponent<Image>();
            img.Color = AlarmRed;
            img.RaycastTarget = false;
        }
        // A child of the flash, so the one CanvasGroup shows and hides the words along with the
        // red edges.
        RectTransform words = Rect("Words", flash, new Vector2(0f, 1f), new Vector2(460f, 56f), new Vector2(36f, -262f), new Vector2(0f, 1f));
        Panel(words, Color.FromBytes(110, 14, 10, 236));
        Localized(CanvasFactory.CreateStretched("Text", words), BattleStatus.AlarmId, 30, TextAnchor.MiddleCenter, UiAtlases.Ink, bold: true);
        status.alarmFlash = flash.GameObject.AddComponent<CanvasGroup>();
        // The group spans the whole screen, so it must stay out of pointer hits or it could take
        // clicks meant for the HUD below.
        status.alarmFlash.BlocksRaycasts = false;

        // Its foot at 372 clears the energy backing, which ends at 280 + 80 = 360.
        RectTransform notice = Rect("RefusalNotice", rt, new Vector2(0.5f, 0f), new Vector2(900f, 64f), new Vector2(0f, 372f), new Vector2(0.5f, 0f));
        Panel(notice, Color.FromBytes(40, 12, 14, 232));
        status.noticeText = Label(CanvasFactory.CreateStretched("Text", notice), 34, TextAnchor.MiddleCenter, Color.FromBytes(255, 200, 190), bold: true);
        status.notice = notice.GameObject.AddComponent<CanvasGroup>();
        status.notice.BlocksRaycasts = false;
    }

    /// <summary>A base's bar along the foot of its panel: the fill in the team's colour, its name at the left, its hit points at the right.</summary>
    static (Image Fill, Text Number) BaseBar(RectTransform panel, string name, string titleId, Color color)
    {
        // Leaves 16 on either side of a 460 wide panel, the width both callers use.
        RectTransform bar = Rect(name, panel, new Vector2(0.5f, 0f), new Vector2(428f, 44f), new Vector2(0f, 12f), new Vector2(0.5f, 0f));
        Panel(bar, Color.FromBytes(6, 8, 16, 240), UiAtlases.Pill);
        // Made before the title and the number, so both remain readable over the fill.
        Image fill = UiBuild.HorizontalFill("Fill", bar, color, 5f);
        RectTransform title = CanvasFactory.CreateStretched("Title", bar);
        title.OffsetMin = new Vector2(16f, 0f);
        Localized(title, titleId, 26, TextAnchor.MiddleLeft, UiAtlases.Ink, bold: true);
        RectTransform hp = CanvasFactory.CreateStretched("hpText", bar);
        hp.OffsetMax = new Vector2(-16f, 0f);
        return (fill, Label(hp, 28, TextAnchor.MiddleRight, UiAtlases.Ink, bold: true));
    }

    static void ShadeImage(RectTransform rt, string name)
    {
        // Sampled half a texel in from the ends, so the clear end never picks up the dark end's edge.
        RawImage img = rt.GameObject.AddComponent<RawImage>();
        Sprite? shade = UiAtlas.GetSprite(AtlasType.Background, name);
        // A missing sprite leaves the texture null, and the height falls back to 1 to keep the
        // division defined.
        img.Texture = shade?.Texture;
        float h = shade?.Texture.Height ?? 1f;
        // Trims 1/h from each end: at a height of 100 the sampled band runs from 0.01 to 0.99. The
        // rect addresses the whole texture rather than the sprite's part of it, so a shade needs a
        // texture of its own.
        img.UvRect = new Rect(0f, 1f / h, 1f, 1f - 2f / h);
        img.RaycastTarget = false;
    }

    // ----- the card -----

    static void BuildCard(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        // The centre pivot matches the cardLayout point, which lies at half a card's height above
        // the row's foot.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(CardWidth, CardHeight);
        Panel(rt, CardColor, raycast: true);

        // Behind the portrait a soft light in the team's colour lifts it off the card.
        Image glow = Icon(Rect("Glow", rt, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -8f), new Vector2(0.5f, 1f)), UiAtlases.Glow, Color.FromBytes(70, 130, 255, 120));
        glow.PreserveAspect = false;
        RectTransform iconRect = Rect("unitIcon", rt, new Vector2(0.5f, 1f), new Vector2(128f, 128f), new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        // Set up by hand rather than through Icon, because the picture depends on the unit and no
        // sprite name is known yet.
        Image icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        // The offset (-8, 8) lets the badge stick out 8 beyond the card's top left corner.
        RectTransform costBadge = Rect("Cost", rt, new Vector2(0f, 1f), new Vector2(52f, 52f), new Vector2(-8f, 8f), new Vector2(0f, 1f));
        Image badge = Panel(costBadge, EnergyCyan, UiAtlases.Pill);
        Text cost = Label(CanvasFactory.CreateStretched("costText", costBadge), 32, TextAnchor.MiddleCenter, Color.FromBytes(8, 20, 30), bold: true, rim: false);

        RectTransform key = Rect("Key", rt, new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(-6f, -6f), new Vector2(1f, 1f));
        Text keyText = Label(key, 26, TextAnchor.MiddleCenter, Color.FromBytes(150, 164, 190), rim: false);

        // The 5 in the width is written separately from MaxStarSlots, so the two have to be
        // changed together.
        RectTransform stars = Rect("Stars", rt, new Vector2(0f, 0f), new Vector2(5 * 22f, 24f), new Vector2(10f, 12f), new Vector2(0f, 0f));
        StarInfoItem starInfo = stars.GameObject.AddComponent<StarInfoItem>();
        for (int i = 0; i < MaxStarSlots; i++)
        {
            // Centres step by 21 for stars 22 wide, so neighbours overlap by 1: 11, 32, 53, 74,
            // 95. The last one ends at 106, inside the row's 110.
            RectTransform slot = Rect("slot" + i, stars, new Vector2(0f, 0.5f), new Vector2(22f, 22f), new Vector2(11f + 21f * i, 0f), new Vector2(0.5f, 0.5f));
            Icon(slot, UiAtlases.Star, DimStar);
            // The gold star is a child laid exactly over the dim one, so hiding it reveals an
            // empty slot. Its name comes from StarInfoItem's constant and must stay tied to it.
            Icon(Rect(StarInfoItem.OnName, slot, new Vector2(0.5f, 0.5f), new Vector2(22f, 22f), Vector2.Zero), UiAtlases.Star, StarGold);
        }

        RectTransform num = Rect("numText", rt, new Vector2(1f, 0f), new Vector2(80f, 40f), new Vector2(-10f, 6f), new Vector2(1f, 0f));
        Text numText = Label(num, 30, TextAnchor.MiddleRight, UnitCardItem.StockColor, bold: true);

        RectTransform chosen = CanvasFactory.CreateStretched("choosedGo", rt);
        // Pushes the frame 6 outside the card on every side, 162 × 208 in all, so it surrounds the
        // card instead of covering its edge.
        chosen.OffsetMin = new Vector2(-6f, -6f);
        chosen.OffsetMax = new Vector2(6f, 6f);
        Image frame = Panel(chosen, EnergyCyan);
        frame.FillCenter = false;
        frame.PixelsPerUnitMultiplier = 4f;

        // Added once the main parts exist and then handed their references, including the frame
        // and the count that are switched off below; an inactive object can still be reached
        // through its field.
        UnitCardItem card = root.AddComponent<UnitCardItem>();
        card.unitIcon = icon;
        card.costText = cost;
        card.numText = numText;
        card.starInfoItem = starInfo;
        card.choosedGo = chosen.GameObject;
        card.keyText = keyText;
        card.costBadge = badge;
        // Over the portrait's foot while energy is short.
        RectTransform need = Rect("needText", rt, new Vector2(0.5f, 0f), new Vector2(CardWidth, 40f), new Vector2(0f, 44f), new Vector2(0.5f, 0f));
        card.needText = Label(need, 28, TextAnchor.MiddleCenter, FightUI.CostShort, bold: true);
        need.GameObject.SetActive(false);
        chosen.GameObject.SetActive(false);
        // The count shows once the card knows its unit.
        num.GameObject.SetActive(false);
    }
}
