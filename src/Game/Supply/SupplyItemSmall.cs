using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Supply;

/// <summary>An owned supply on the offer screen: the unit of the star the player has now.</summary>
public class SupplyItemSmall : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/SupplyItemSmall";

    public Image? iconImg;
    public SupplyTemplate? supplyTem;

    protected override void Awake() => iconImg ??= GameUtils.FindComponent<Image>(GameObject, "Icon");

    /// <summary>For a supply taken at least once: its n-th time taken gave entry n − 1, the star owned now.</summary>
    public void InitUI(SupplyTemplate tem)
    {
        supplyTem = tem;
        int n = GameData.Instance.GetTempSupplyTimes(tem.key);
        string[] links = tem.LinkUnit.Split(';');
        if (n - 1 < 0 || n - 1 >= links.Length || iconImg is null) return;
        SupplyIcons.Show(iconImg, GameManager.Instance!.dict_unitTemplate.GetValueOrDefault(links[n - 1].Trim()));
    }
}

/// <summary>A unit's portrait on a supply card; an image without one shows nothing rather than a blank square.</summary>
static class SupplyIcons
{
    public static void Show(Image image, UnitTemplate? unit)
    {
        Sprite? sprite = unit is null ? null : UiAtlas.GetSprite(AtlasType.Icon, unit.Icon);
        image.Sprite = sprite;
        image.Color = sprite is null ? Color.White.WithAlpha(0f) : Color.White;
    }
}
