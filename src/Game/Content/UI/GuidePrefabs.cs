using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Content.UI;

/// <summary>The tutorial's layer and its drawn frame pictures ("txsk1" a rounded frame, "txsk2" a ring).</summary>
public static class GuidePrefabs
{
    public const string LayerPath = "UI/Prefabs/GuideLayer";
    public const string SkipName = "Skip";
    public static readonly Color Accent = Color.FromBytes(90, 220, 255);

    public static void Register()
    {
        Resources.Register("UI/Textures/txsk1", () => Sprite.Create(Frame(), "txsk1", new Vector4(28f, 28f, 28f, 28f)));
        Resources.Register("UI/Textures/txsk2", () => Sprite.Create(Ring(), "txsk2"));
        Resources.Register(LayerPath, () => new Prefab("GuideLayer", BuildLayer));
    }

    /// <summary>A rounded outline 7 pixels wide, open in the middle so the control shows through.</summary>
    static Texture2D Frame()
    {
        const float Size = 96f, Radius = 22f, Line = 7f;
        var t = new Texture2D((int)Size, (int)Size, "txsk1");
        Vector2 half = new(Size / 2f);
        t.FillShape(p =>
        {
            Vector2 q = Vector2.Abs(p - half) - half + new Vector2(Radius);
            float box = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Radius;
            return MathF.Abs(box + Line / 2f) - Line / 2f;
        }, Color.White);
        t.Apply();
        return t;
    }

    static Texture2D Ring()
    {
        var t = new Texture2D(128, 128, "txsk2");
        t.DrawRing(64f, 64f, 58f, 9f, Color.White);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Over the whole screen: the shade with its frame and the glow behind it, the tip panel with its typewriter
    /// text, and a skip button drawn after the shade so it always takes its touches.
    /// </summary>
    static void BuildLayer(GameObject root)
    {
        RectTransform rt = Stretch(root.AddComponent<RectTransform>());
        RectTransform maskRect = CanvasFactory.CreateStretched("Mask", rt);
        GuideMask mask = maskRect.GameObject.AddComponent<GuideMask>();

        GameObject glow = UiBuild.Box("ImageBg", maskRect, new Vector2(100f, 100f), Vector2.Zero, Accent with { A = 0.18f }).GameObject;
        mask.ImageBg = glow;

        Image frame = UiBuild.Box("TargetArea", maskRect, new Vector2(100f, 100f), Vector2.Zero, Accent);
        frame.Sprite = Resources.Load<Sprite>("UI/Textures/txsk1");
        SizeFite fit = glow.AddComponent<SizeFite>();
        fit.target = frame.RectTransform;
        // Fitted when a highlight opens (the frame then stays put).
        fit.offset = new Vector2(36f, 36f);

        RectTransform tips = UiBuild.Box("Tips", maskRect, new Vector2(980f, 150f), new Vector2(0f, 80f), UiPrefabs.PanelColor).RectTransform;
        RectTransform textRect = CanvasFactory.CreateStretched("TextTips", tips);
        textRect.OffsetMin = new Vector2(36f, 16f);
        textRect.OffsetMax = new Vector2(-36f, -16f);
        Text text = textRect.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.FromBytes(240, 244, 255);
        text.RaycastTarget = false;
        textRect.GameObject.AddComponent<TextTween>().Speed = 28f;
        mask.TextTips = text;
        mask.Tips = tips;

        RectTransform skip = UiBuild.Box(SkipName, rt, new Vector2(330f, 76f), Vector2.Zero, UiPrefabs.PanelColor, raycast: true).RectTransform;
        skip.AnchorMin = skip.AnchorMax = new Vector2(1f, 1f);
        // Below the pause and camera buttons.
        skip.AnchoredPosition = new Vector2(-205f, -170f);
        RectTransform skipLabel = CanvasFactory.CreateStretched("@Guide_Skip", skip);
        skipLabel.OffsetMin = new Vector2(14f, 0f);
        skipLabel.OffsetMax = new Vector2(-14f, 0f);
        Text skipText = skipLabel.GameObject.AddComponent<Text>();
        skipText.FontSize = 32;
        // One line in every language: a longer caption shrinks instead of breaking mid-word.
        skipText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        skipText.ResizeTextForBestFit = true;
        skipText.ResizeTextMinSize = 18;
        skipText.ResizeTextMaxSize = 32;
        skipText.Alignment = TextAnchor.MiddleCenter;
        skipText.Color = Accent;
        skipText.RaycastTarget = false;
        skip.GameObject.AddComponent<CustomButton>();

        root.AddComponent<GuidePlayer>();
    }

    static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }
}
