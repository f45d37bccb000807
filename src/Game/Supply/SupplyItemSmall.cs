using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Util;

namespace Hivefront.Game.Supply;

/// <summary>An owned supply on the offer screen: the unit of the star the player has now.</summary>
public class SupplyItemSmall : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/SupplyItemSmall";

    public Image? iconImg;
    public SupplyTemplate? supplyTem;

    protected override void Awake() => iconImg ??= GameUtils.FindComponent<Image>(GameObject, "Icon");

    public void InitUI(SupplyTemplate tem) => supplyTem = tem;
}
