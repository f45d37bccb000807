/*
 * Builds five interface templates from code instead of from asset files. Register ties each
 * resource path to a factory whose Prefab carries one build method, and that method fills the root
 * object it is given. The victory and defeat builders share ResultPanel for the backdrop, figures
 * and animation, then add their own buttons to the panel it returns. Each builder gives the root
 * its rectangle first, then creates the children under the names the screen classes declare, and
 * adds the screen component last, when those children exist.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Content.UI;

/// <summary>The templates of the result screens, the question dialog, the coin counter and the coin flight.</summary>
public static class ResultPrefabs
{
    public static void Register()
    {
        Resources.Register(WinUI.TemplatePath, () => new Prefab("WinUI", BuildWin));
        Resources.Register(LoseUI.TemplatePath, () => new Prefab("LoseUI", BuildLose));
        Resources.Register(ConfirmUI.TemplatePath, () => new Prefab("ConfirmUI", BuildConfirm));
        Resources.Register(GoldPanel.TemplatePath, () => new Prefab("GoldPanel", BuildGoldPanel));
        Resources.Register(GoldFlyPanel.TemplatePath, () => new Prefab("GoldFlyPanel", BuildGoldFly));
    }

    /// <summary>
    /// Children are placed from the panel's centre, so usable space runs to 700 units sideways and
    /// 440 up or down. The result buttons, 110 high at y -340, end at -395 and stay inside.
    /// </summary>
    static readonly Vector2 ResultSize = new(1400f, 880f);

    /// <summary>
    /// A dimmed screen with a centred panel and its caption in <paramref name="accent"/>: the level, the stars, the
    /// battle's figures in two columns (filled by the screen when it starts) and room for the buttons at the bottom.
    /// </summary>
    static Transform ResultPanel(GameObject root, string titleId, Color accent)
    {
        // Must come first: it gives the root the RectTransform that the panel is parented to.
        RectTransform rt = UiBuild.Screen(root);
        Image panel = UiBuild.Box("Panel", rt, ResultSize, new Vector2(0f, 0f), UiBuild.Panel);
        UiBuild.TopBar(panel.Transform, ResultSize, accent);
        Text title = UiBuild.Label("Title", panel.Transform, new Vector2(1200f, 130f), new Vector2(0f, 330f), titleId, 100, accent, bold: true);
        UiBuild.Outline(title, 4f);
        // Read while the template is being built, so the caption shows the level that is current
        // at that moment.
        int level = Data.GameData.Instance.levelDataEntity.currentLevel;
        UiBuild.Label("Level", panel.Transform, new Vector2(1200f, 60f), new Vector2(0f, 240f), HomeUI.LevelCaption(level) + "  ·  " + HomeUI.MapName(level), 40, UiBuild.SoftText);
        // Three slots of 72 with gaps of 8 make a row 232 wide, with the stars centred at -80, 0
        // and 80.
        RectTransform stars = UiBuild.StarSlots(ResultFigures.StarsName, panel.Transform, new Vector2(0f, 165f), 3, 72f);
        // Unlit until the battle's figures light the stars it earned.
        for (int i = 0; i < stars.ChildCount; i++) stars.GetChild(i).Find(StarInfoItem.OnName)?.GameObject.SetActive(false);
        // Each column is 600 wide, so they cover -630 to -30 and 30 to 630, leaving a gap of 60 in
        // the middle.
        foreach ((string name, float x, TextAnchor align) in new[] { (ResultFigures.SummaryName, -330f, TextAnchor.UpperLeft), (ResultFigures.KindsName, 330f, TextAnchor.UpperLeft) })
        {
            Text t = UiBuild.Label(name, panel.Transform, new Vector2(600f, 330f), new Vector2(x, -30f), "", 32, align: align);
            // Extra lines run on below the box instead of being cut. The box ends at y -195 and
            // the buttons begin at -285, which leaves 90 units before the text meets them.
            t.VerticalOverflow = VerticalWrapMode.Overflow;
        }
        UiStateAnimation.AddTo(root, UiStateAnimation.ScreenController());
        return panel.Transform;
    }

    static readonly Vector2 ResultButton = new(340f, 110f);

    static void BuildWin(GameObject root)
    {
        Transform panel = ResultPanel(root, "@Common_Victory", UiBuild.Gold);
        UiBuild.Button(WinUI.CloseBtnName, panel, ResultButton, new Vector2(-200f, -340f), UiBuild.ButtonGrey, "@Common_Home", 42);
        UiBuild.Button(WinUI.NextBtnName, panel, ResultButton, new Vector2(200f, -340f), UiBuild.ButtonBlue, "@Common_Next", 42);
        root.AddComponent<WinUI>();
    }

    static void BuildLose(GameObject root)
    {
        Transform panel = ResultPanel(root, "@Common_Defeat", UiBuild.Danger);
        UiBuild.Button(LoseUI.HomeBtnName, panel, ResultButton, new Vector2(-400f, -340f), UiBuild.ButtonGrey, "@Common_Home", 42);
        // On this screen the button with the close name carries the retry caption; going home has
        // its own button.
        UiBuild.Button(LoseUI.CloseBtnName, panel, ResultButton, new Vector2(0f, -340f), UiBuild.ButtonBlue, "@Common_Retry", 42);
        // The wider face makes room for the mark, which is visible from the start. Label narrows
        // the text to 270 and shifts it right by 36, so it begins at -99, clear of the mark's edge
        // at -112.
        UiBuild.Button(LoseUI.RelifeBtnName, panel, new Vector2(380f, 110f), new Vector2(410f, -340f), UiBuild.ButtonBlue, "@Common_Revive", 42,
            "ad", markShown: true);
        root.AddComponent<LoseUI>();
    }

    static void BuildConfirm(GameObject root)
    {
        RectTransform rt = UiBuild.Screen(root);
        Image panel = UiBuild.Box("Panel", rt, new Vector2(900f, 440f), Vector2.Zero, UiBuild.Panel);
        Text tip = UiBuild.Label(ConfirmUI.TipTextName, panel.Transform, new Vector2(800f, 200f), new Vector2(0f, 70f), "", 44);
        // Keeps a long question within the label's 800 units by breaking it into lines.
        tip.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // A is the blue button on the right and B the grey one on the left. Both get a video mark
        // that stays hidden until something activates it.
        foreach ((string name, float x, Color face) in new[] { (ConfirmUI.BtnAName, 200f, UiBuild.ButtonBlue), (ConfirmUI.BtnBName, -200f, UiBuild.ButtonGrey) })
            UiBuild.Button(name, panel.Transform, new Vector2(340f, 110f), new Vector2(x, -120f), face, "", 42, ConfirmUI.IconName);
        UiStateAnimation.AddTo(root, UiStateAnimation.ScreenController(0.2f));
        root.AddComponent<ConfirmUI>();
    }

    /// <summary>The counter hangs from the top-right corner: coin, amount, and the video button.</summary>
    static void BuildGoldPanel(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        // With anchor and pivot both in the top-right corner, the position below is the gap to the
        // screen's edges, 28 from the right and 24 from the top, and a change of size grows left
        // and down.
        rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(420f, 96f);
        rt.AnchoredPosition = new Vector2(-28f, -24f);
        Image bg = root.AddComponent<Image>();
        bg.Sprite = UiPrefabs.RoundedPanel;
        bg.Type = Image.ImageType.Sliced;
        bg.Color = UiBuild.Panel;
        bg.RaycastTarget = false;

        RectTransform iconRect = CanvasFactory.CreateRect(GoldPanel.IconName, rt, new Vector2(72f, 72f), new Vector2(-158f, 0f));
        Image icon = iconRect.GameObject.AddComponent<Image>();
        icon.Sprite = UiBuild.Coin;
        icon.RaycastTarget = false;
        Text amount = UiBuild.Label(GoldPanel.CoinTextName, rt, new Vector2(220f, 80f), new Vector2(0f, 0f), "0", 46, UiBuild.Gold,
            TextAnchor.MiddleLeft, bold: true);
        // Moves the amount left so it spans -120 to 100, between the coin ending at -122 and the
        // button starting at 106. Left at 0 it would reach 110 and run under the button.
        amount.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-10f, 0f);
        UiBuild.Outline(amount);
        GameObject watch = UiBuild.Button(GoldPanel.BtnWatchName, rt, new Vector2(92f, 72f), new Vector2(152f, 0f), UiBuild.ButtonBlue, "+", 54);
        // Added by hand because asking Button for a mark would take 110 from a face only 92 wide,
        // giving the label a negative width. Here the plus sign stays centred and the mark
        // overhangs the top-right corner.
        RectTransform mark = CanvasFactory.CreateRect("ad", watch.Transform, new Vector2(40f, 40f), new Vector2(34f, 26f));
        Image markImage = mark.GameObject.AddComponent<Image>();
        markImage.Sprite = UiBuild.VideoMark;
        markImage.RaycastTarget = false;
        root.AddComponent<GoldPanel>();
    }

    /// <summary>
    /// Coins burst out of the start point and are drawn into the target over the last 0.8 s of their lives; they
    /// live on the canvas, so they fly over the panels, in canvas units, on real time.
    /// </summary>
    static void BuildGoldFly(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        // The root covers the whole canvas, so without this it could take touches meant for the
        // screens below.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        RectTransform coinsRect = CanvasFactory.CreateRect("CoinFlight", rt, Vector2.One);
        GameObject coins = coinsRect.GameObject;
        ParticleSystem ps = coins.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        // A coin born at the end of the 0.5 s run lives at most 1.7 s, so the flight is over about
        // 2.2 s after it starts.
        ps.Main.StartLifetime = new MinMaxCurve(1.3f, 1.7f);
        ps.Main.StartSpeed = new MinMaxCurve(260f, 560f);
        ps.Main.StartSize = new MinMaxCurve(40f, 56f);
        // Coins already in the air keep their course if the emitter is moved.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // Keeps the coins moving when the game's time scale is zero.
        ps.Main.UseUnscaledTime = true;
        ps.Main.MaxParticles = 50;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 30f;
        ps.Renderer.Texture = UiBuild.Coin.Texture;
        ParticleSystemTarget target = coins.AddComponent<ParticleSystemTarget>();
        target.Speed = 1.5f;
        target.needFinishSound = true;
        root.AddComponent<GoldFlyPanel>();
    }
}
