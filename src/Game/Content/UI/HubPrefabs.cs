/*
 * Registers two UI templates under the paths that HomeUI defines, each as a prefab whose builder
 * fills an empty root object. The screen builder lays out the panels, buttons and an empty list
 * column, then attaches HomeUI; the entry builder makes one row sized to fit that column. Labels
 * whose text varies start empty and, like the buttons, are named by HomeUI constants, so those
 * names are the contract between this layout and the screen's logic.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Content.UI;

/// <summary>The base screen's templates: the screen and one entry of its level list.</summary>
public static class HubPrefabs
{
    /// <summary>
    /// Sets both the entry's size and the list column's width, so the two stay in step.
    /// </summary>
    static readonly Vector2 ItemSize = new(620f, 96f);

    public static void Register()
    {
        Resources.Register(HomeUI.TemplatePath, () => new Prefab("HomeUI", BuildHome));
        Resources.Register(HomeUI.LevelItemPath, () => new Prefab("HomeLevelItem", BuildLevelItem));
    }

    static void BuildHome(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;

        Text game = UiBuild.Label("Game", rt, new Vector2(600f, 90f), new Vector2(-620f, 470f), "@Common_GameTitle", 64, UiBuild.TextColor, bold: true);
        UiBuild.Outline(game, 3f);

        // The next battle, over the map it is fought on.
        Image next = UiBuild.Box("Next", rt, new Vector2(700f, 520f), new Vector2(-540f, -90f), UiBuild.Panel);
        // Takes the same 700 × 520 as the panel it sits on; change both sizes together.
        UiBuild.TopBar(next.Transform, new Vector2(700f, 520f), UiBuild.Cyan);
        UiBuild.Label("NextTitle", next.Transform, new Vector2(620f, 60f), new Vector2(0f, 190f), "@Common_NextBattle", 36, UiBuild.SoftText);
        Text level = UiBuild.Label(HomeUI.LevelTextName, next.Transform, new Vector2(620f, 100f), new Vector2(0f, 110f), "", 76, UiBuild.Gold, bold: true);
        UiBuild.Outline(level, 3f);
        Text map = UiBuild.Label(HomeUI.MapNameName, next.Transform, new Vector2(620f, 80f), new Vector2(0f, 20f), "", 56, bold: true);
        UiBuild.Outline(map);
        UiBuild.Button(HomeUI.StartBtnName, next.Transform, new Vector2(460f, 150f), new Vector2(0f, -150f), UiBuild.ButtonBlue, "@Common_Start", 64);

        // Under it, the menu (settings, controls) and the way out of the game.
        UiBuild.Button(HomeUI.MenuBtnName, rt, new Vector2(340f, 90f), new Vector2(-720f, -420f), UiBuild.ButtonGrey, "@Menu_Title", 40);
        // At 340 wide and centred on -720 and -360, the two buttons span -890 to -190 with a gap
        // of 20, matching the edges of the 700-wide panel above.
        UiBuild.Button(HomeUI.QuitBtnName, rt, new Vector2(340f, 90f), new Vector2(-360f, -420f), UiBuild.ButtonGrey, "@Menu_Quit", 40);

        // Any map, in table order.
        Image select = UiBuild.Box("Select", rt, new Vector2(700f, 800f), new Vector2(540f, -60f), UiBuild.Panel);
        UiBuild.Label("SelectTitle", select.Transform, new Vector2(620f, 70f), new Vector2(0f, 350f), "@Common_LevelSelect", 40, UiBuild.SoftText);
        RectTransform list = CanvasFactory.CreateRect(HomeUI.LevelListName, select.Transform, new Vector2(ItemSize.X, 660f), new Vector2(0f, -40f));
        VerticalLayoutGroup column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Six entries need 6 × 96 + 5 × 14 = 646 of the column's 660 units; a seventh would
        // overrun it.
        column.Spacing = 14f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The column only places its entries; each keeps the size its own template gives it.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;

        // The build, small in the bottom-right corner, for bug reports.
        Text version = UiBuild.Label(HomeUI.VersionTextName, rt, new Vector2(520f, 40f), new Vector2(0f, 0f), "", 24, UiBuild.SoftText, align: TextAnchor.MiddleRight);
        // Anchors and pivot all go to (1, 0), the bottom-right corner, so the offset below insets
        // the label 18 from the right and 10 from the bottom.
        version.RectTransform.AnchorMin = version.RectTransform.AnchorMax = Vector2.UnitX;
        version.RectTransform.Pivot = Vector2.UnitX;
        version.RectTransform.AnchoredPosition = new Vector2(-18f, 10f);
        UiBuild.Outline(version, 2f);

        // Added after the children, so the whole tree exists when the component is attached.
        root.AddComponent<HomeUI>();
    }

    static void BuildLevelItem(GameObject root)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = ItemSize;
        Image face = root.AddComponent<Image>();
        face.Sprite = UiPrefabs.RoundedPanel;
        face.Type = Image.ImageType.Sliced;
        face.Color = UiBuild.PanelLight;
        face.RaycastTarget = true;
        // Centred at -310 + 18 = -292, the 12-wide bar stays just inside the left edge; it starts
        // hidden.
        Image selected = UiBuild.Box(HomeUI.SelectedName, rt, new Vector2(12f, ItemSize.Y - 20f), new Vector2(-ItemSize.X / 2f + 18f, 0f), UiBuild.Cyan);
        selected.GameObject.SetActive(false);
        UiBuild.Label(HomeUI.ItemTextName, rt, new Vector2(330f, ItemSize.Y), new Vector2(-110f, 0f), "", 36, align: TextAnchor.MiddleLeft);
        // Right: the stars won, over the best time (or "Locked").
        UiBuild.StarSlots(HomeUI.ItemStarsName, rt, new Vector2(190f, 18f), 3, 34f);
        UiBuild.Label(HomeUI.ItemStatusName, rt, new Vector2(220f, 36f), new Vector2(190f, -26f), "", 24, UiBuild.SoftText);
    }
}
