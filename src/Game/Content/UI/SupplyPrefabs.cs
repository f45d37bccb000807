/*
 * Builds the supply offer's UI in code: the full screen with its card row, owned strip and
 * buttons, the large card, and the small card for a supply already taken. Register files a factory
 * for each under its component's TemplatePath, and the matching Build method fills in the root it
 * is given. The screen holds empty containers and slot boxes, while the cards are separate
 * prefabs. CardSize ties the card to the height of the row, and the slot constants drive the
 * layout of the owned strip. Each builder attaches its controlling component last, after the
 * children exist.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Supply;
using Hivefront.Game.UI;

namespace Hivefront.Game.Content.UI;

/// <summary>The supply offer's templates: the screen, the offered card and the small owned card.</summary>
public static class SupplyPrefabs
{
    /// <summary>
    /// Used for the card's root, face and lock cover and for the row height on the screen, so these
    /// change together. The row's width does not follow it.
    /// </summary>
    public static readonly Vector2 CardSize = new(440f, 580f);
    public const int FighterSlots = 6, OtherSlots = 4;
    const float SlotSize = 104f;

    /// <summary>
    /// Only stores the factories, so it has to run before one of these paths is requested.
    /// </summary>
    public static void Register()
    {
        Resources.Register(ChooseSkillUI.TemplatePath, () => new Prefab("ChooseSkillUI", BuildScreen));
        Resources.Register(SupplyItem.TemplatePath, () => new Prefab("SupplyItem", BuildCard));
        Resources.Register(SupplyItemSmall.TemplatePath, () => new Prefab("SupplyItemSmall", BuildSmall));
    }

    static void BuildScreen(GameObject root)
    {
        RectTransform rt = UiBuild.Screen(root);
        Text title = UiBuild.Label("Title", rt, new Vector2(1400f, 100f), new Vector2(0f, 450f), "@Common_ChooseSupply", 64, bold: true);
        UiBuild.Outline(title, 3f);

        // Three cards need 3 × 440 + 2 × 40 = 1400 units and fit the 1560 width. A fourth would
        // need 1880.
        RectTransform cards = CanvasFactory.CreateRect(ChooseSkillUI.ItemContainerName, rt, new Vector2(1560f, CardSize.Y), new Vector2(0f, 90f));
        HorizontalLayoutGroup row = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout group only positions the cards. With control and expansion off they keep
        // their own size and stay 40 apart, centred as a group.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;

        // The supplies taken in this battle: unit cards, then towers.
        Image owned = UiBuild.Box("Owned", rt, new Vector2(1500f, 150f), new Vector2(0f, -440f), UiBuild.Panel);
        UiBuild.Label("OwnedTitle", owned.Transform, new Vector2(230f, 130f), new Vector2(-620f, 0f), "@Common_Owned", 32, UiBuild.SoftText);
        Slots(ChooseSkillUI.OwnContainerAName, owned.Transform, FighterSlots, -490f);
        // Starts where the first group ends, plus spacing: -490 + 6 × 116 + 40 = 246. The first
        // group's last box ends at 194, so the visible gap is 52, and this group ends at 698,
        // inside the panel's half width of 750.
        Slots(ChooseSkillUI.OwnContainerBName, owned.Transform, OtherSlots, -490f + FighterSlots * (SlotSize + 12f) + 40f);

        UiBuild.Button(ChooseSkillUI.RefreshBtnName, rt, new Vector2(330f, 110f), new Vector2(-480f, -285f), UiBuild.ButtonGrey,
            "@Common_Refresh", 40, ChooseSkillUI.AdMarkName, markShown: true);
        UiBuild.Button(ChooseSkillUI.ChooseBtnName, rt, new Vector2(380f, 120f), new Vector2(0f, -285f), UiBuild.ButtonBlue,
            "@Common_Choose", 46, ChooseSkillUI.AdMarkName);
        UiBuild.Button(ChooseSkillUI.CloseBtnName, rt, new Vector2(300f, 110f), new Vector2(480f, -285f), UiBuild.ButtonGrey, "@Common_Close", 40);

        UiStateAnimation.AddTo(root, UiStateAnimation.ScreenController());
        root.AddComponent<ChooseSkillUI>();
    }

    /// <summary>
    /// Lays out count boxes from left, the x of the group's left edge in the parent. For 6 boxes
    /// the width is 6 × 104 + 5 × 12 = 684, and their centres run from -290 to 290 in steps of 116.
    /// Count must be at least 1, as zero would give a negative width. The spacing of 12 is also
    /// written into the second group's start in BuildScreen, so change both.
    /// </summary>
    static void Slots(string name, Transform parent, int count, float left)
    {
        float width = count * SlotSize + (count - 1) * 12f;
        RectTransform container = CanvasFactory.CreateRect(name, parent, new Vector2(width, SlotSize), new Vector2(left + width / 2f, 0f));
        for (int i = 0; i < count; i++)
            UiBuild.Box("Slot" + i, container, new Vector2(SlotSize, SlotSize), new Vector2(-width / 2f + SlotSize / 2f + i * (SlotSize + 12f), 0f),
                UiBuild.PanelLight.WithAlpha(0.5f));
    }

    static void BuildCard(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = CardSize;
        // The root only takes the pointer; the frame of a checked card is drawn under the face, so it rims it.
        Image hit = root.AddComponent<Image>();
        hit.Sprite = UiPrefabs.RoundedPanel;
        hit.Type = Image.ImageType.Sliced;
        hit.Color = Color.White.WithAlpha(0f);
        hit.RaycastTarget = true;
        // Being 20 larger than the face, the frame shows as a rim of 10 on every side. It has to
        // be created before the face to stay beneath it, and it starts switched off.
        Image choosed = UiBuild.Box("Choosed", rt, CardSize + new Vector2(20f, 20f), Vector2.Zero, UiBuild.Cyan);
        choosed.GameObject.SetActive(false);
        UiBuild.Box("Face", rt, CardSize, Vector2.Zero, UiBuild.PanelLight);

        Image iconBack = UiBuild.Box("IconBack", rt, new Vector2(260f, 260f), new Vector2(0f, 130f), UiBuild.Panel);
        RectTransform iconRect = CanvasFactory.CreateRect("Icon", iconBack.Transform, new Vector2(240f, 240f));
        Image icon = iconRect.GameObject.AddComponent<Image>();
        // No sprite is set yet, so the icon stays transparent; whatever assigns the sprite must
        // raise the alpha too.
        icon.Color = Color.White.WithAlpha(0f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        Text title = UiBuild.Label("Title", rt, new Vector2(400f, 64f), new Vector2(0f, -48f), "", 44, bold: true);
        UiBuild.Outline(title);
        Text desc = UiBuild.Label("Desc", rt, new Vector2(380f, 140f), new Vector2(0f, -150f), "", 28, UiBuild.SoftText, TextAnchor.UpperCenter);
        desc.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Text longer than the 140-high box runs on below it and is not cut, towards the stars at
        // -250.
        desc.VerticalOverflow = VerticalWrapMode.Overflow;
        UiBuild.StarSlots("Stars", rt, new Vector2(0f, -250f), 5, 52f).GameObject.AddComponent<StarInfoItem>();

        // Created after the other visuals, so it covers the whole card when switched on. Its
        // caption is a child and appears and hides with it.
        Image locked = UiBuild.Box("Locked", rt, CardSize, Vector2.Zero, UiBuild.Dim.WithAlpha(0.75f));
        UiBuild.Label("LockedText", locked.Transform, new Vector2(400f, 80f), new Vector2(0f, 130f), "@Common_Locked", 40, UiBuild.Gold, bold: true);
        locked.GameObject.SetActive(false);

        UiStateAnimation.AddTo(root, UiStateAnimation.CardController());
        root.AddComponent<SupplyItem>();
    }

    /// <summary>
    /// The root stretches over its parent, so the parent decides the size: in a 104 slot the icon,
    /// inset by 6 on each side, comes out at 92. Neither image takes the pointer.
    /// </summary>
    static void BuildSmall(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        Image face = root.AddComponent<Image>();
        face.Sprite = UiPrefabs.RoundedPanel;
        face.Type = Image.ImageType.Sliced;
        face.Color = UiBuild.Panel;
        face.RaycastTarget = false;
        RectTransform iconRect = CanvasFactory.CreateStretched("Icon", rt);
        iconRect.OffsetMin = new Vector2(6f, 6f);
        iconRect.OffsetMax = new Vector2(-6f, -6f);
        Image icon = iconRect.GameObject.AddComponent<Image>();
        icon.Color = Color.White.WithAlpha(0f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        root.AddComponent<SupplyItemSmall>();
    }
}
