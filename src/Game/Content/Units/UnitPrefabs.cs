using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Content.Units;

/// <summary>
/// One unit template per asset of the unit table, registered under "Entities/Prefabs/" + asset: the model from the
/// unit art, a solid collider with a kinematic body (trigger hits need one; a flyer's body lets it fall when it
/// dies), a navigation agent for every unit that walks or flies, a carving obstacle for bases and towers, hit
/// points with a bar, and a pool marker. Stars of a card share their template.
/// </summary>
public static class UnitPrefabs
{
    public const string Folder = "Entities/Prefabs/";
    public const string BlueBarPath = "UI/Prefabs/HpBarBlue";
    public const string RedBarPath = "UI/Prefabs/HpBarRed";
    public const string BlueBaseBarPath = "UI/Prefabs/HpBarBaseBlue", RedBaseBarPath = "UI/Prefabs/HpBarBaseRed";
    /// <summary>The layer over the damage numbers, where the bases' bars hang.</summary>
    public const string TopBarLayerPath = "Canvas/HUDUITop";
    /// <summary>A base's bar (with its hit points on it); a unit's bar is as wide as the unit's footprint allows.</summary>
    public static readonly Vector2 BaseBarSize = new(230f, 28f);
    public const float UnitBarHeight = 9f, BarUnitsPerMetre = 40f, MinBarWidth = 40f, MaxBarWidth = 110f;
    public const float BarWidth = 74f, BarHeight = 9f;

    static readonly Color BlueFill = Color.FromBytes(86, 196, 255);
    static readonly Color RedFill = Color.FromBytes(236, 64, 52);
    static readonly Color TrailFill = Color.FromBytes(255, 236, 190);

    /// <summary>Registers every unit template and the two bar templates.</summary>
    public static void Register()
    {
        Resources.Register(BlueBarPath, () => new Prefab("HpBarBlue", root => BuildBar(root, BlueFill)));
        Resources.Register(RedBarPath, () => new Prefab("HpBarRed", root => BuildBar(root, RedFill)));
        Resources.Register(BlueBaseBarPath, () => new Prefab("HpBarBaseBlue", root => BuildBar(root, BlueFill, number: true)));
        Resources.Register(RedBaseBarPath, () => new Prefab("HpBarBaseRed", root => BuildBar(root, RedFill, number: true)));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The shipped rows: the registry is the process's, whatever rows a world reads.
        foreach (UnitTemplate row in UnitTemplate.ShippedRows())
        {
            if (row.Asset.Length == 0 || !seen.Add(row.Asset)) continue;
            UnitTemplate first = row;
            Resources.Register(Folder + row.Asset, () => new Prefab(first.Asset, root => Build(root, first)));
        }
    }

    /// <summary>Fills <paramref name="root"/> with the unit of <paramref name="row"/>'s asset.</summary>
    public static void Build(GameObject root, UnitTemplate row)
    {
        UnitModel model = UnitModels.Build(row.Asset, root.Transform);
        bool walks = row.MoveSpeed > 0f;
        bool flies = row.MoveType == (int)UnitMoveType.Air;

        CapsuleCollider col = root.AddComponent<CapsuleCollider>();
        col.Radius = model.Radius;
        col.Height = MathF.Max(model.Height, model.Radius * 2f);
        col.Center = new Vector3(0f, col.Height * 0.5f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        if (walks)
        {
            NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
            agent.Radius = model.Radius;
            agent.Height = model.Height;
            agent.Speed = row.MoveSpeed;
            agent.Acceleration = 30f;
            agent.AngularSpeed = 540f;
            if (flies) agent.BaseOffset = row.Ceiling;
        }
        else
        {
            root.AddComponent<NavMeshObstacle>().Carving = true;
        }

        root.AddComponent<UnitIdentity>();
        HpSystem hp = root.AddComponent<HpSystem>();
        bool blue = row.Asset.StartsWith("Human", StringComparison.Ordinal);
        bool isBase = row.Type == (int)UnitType.Base;
        hp.hpHUDGo = Resources.Load<Prefab>(isBase ? (blue ? BlueBaseBarPath : RedBaseBarPath) : blue ? BlueBarPath : RedBarPath);
        hp.HUDPoint = model.HudPoint;
        hp.HUDPosOffset = new Vector2(0f, 12f);
        hp.BarSize = isBase ? BaseBarSize : new Vector2(Math.Clamp(model.Radius * 2f * BarUnitsPerMetre, MinBarWidth, MaxBarWidth), UnitBarHeight);
        if (isBase) hp.barParentPath = TopBarLayerPath;
        root.AddComponent<EntitySize>();
        UnitEntity unit = root.AddComponent<UnitEntity>();
        unit.bulletOut = model.Muzzles;
        unit.weaponTrans = model.Weapon;
        root.AddComponent<ObjectPool>();
    }

    /// <summary>A slim bar: dark back, the trailing light fill, the team's fill on top; a base's carries its hit points.</summary>
    static void BuildBar(GameObject root, Color fill, bool number = false)
    {
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = number ? BaseBarSize : new Vector2(BarWidth, BarHeight);
        rt.Pivot = new Vector2(0.5f, 0f);
        Image back = root.AddComponent<Image>();
        back.Sprite = UiPrefabs.RoundedPanel;
        back.Type = Image.ImageType.Sliced;
        back.PixelsPerUnitMultiplier = 6f;
        back.Color = UiPrefabs.PanelColor;
        back.RaycastTarget = false;

        Image trail = UiBuild.HorizontalFill("Trail", rt, TrailFill, 2f);
        Image current = UiBuild.HorizontalFill("Fill", rt, fill, 2f);
        HealthBar bar = root.AddComponent<HealthBar>();
        bar.hpImage = current;
        bar.hpEffectImage = trail;
        bar.hurtSpeed = 0.02f;
        if (number)
        {
            Text hp = CanvasFactory.CreateStretched("hpText", rt).GameObject.AddComponent<Text>();
            hp.FontSize = 22;
            hp.FontStyle = FontStyle.Bold;
            hp.Alignment = TextAnchor.MiddleCenter;
            hp.Color = Color.White;
            hp.RaycastTarget = false;
            Outline rim = hp.GameObject.AddComponent<Outline>();
            rim.EffectColor = Color.FromBytes(0, 0, 0, 230);
            rim.EffectDistance = new Vector2(2f, 2f);
            bar.hpText = hp;
        }
        root.AddComponent<UiHud>().smoothSpd = 30f;
    }
}
