using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>How a unit card is used; the battle is the only place so far.</summary>
public enum CardMode
{
    Fight = 0,
}

/// <summary>
/// One unit card of the battle HUD: the unit's portrait, energy cost, stars and stock ("3/5"). Its count follows
/// the stock announcements of the map controller; clicking it hands the card to <see cref="onClick"/>.
/// </summary>
public class UnitCardItem : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/UnitCardItem";

    public Image? unitIcon;
    public Text? costText;
    public Text? numText;
    public StarInfoItem? starInfoItem;
    public GameObject? choosedGo;
    public CardMode _curCardMode;
    public UnitTemplate? unitTem;
    public SupplyTemplate? supplyTem;
    public Action<UnitCardItem>? onClick;
    public int _maxStockNum;
    public int _curNum;
    public bool isChecked;

    /// <summary>The keyboard key shown on the card (set by the HUD), and the colours of a stock that ran out.</summary>
    public Text? keyText;
    public static readonly Color StockColor = Color.FromBytes(236, 242, 255), EmptyStockColor = Color.FromBytes(255, 84, 84);
    static readonly Color EmptyIconTint = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>"Need 3" under the portrait while energy is short; the cost badge turns from cyan to grey then.</summary>
    public Text? needText;
    public Image? costBadge;
    public static readonly Color CostBadgeReady = Color.FromBytes(40, 214, 255), CostBadgeShort = Color.FromBytes(120, 128, 144);
    static readonly Color ShortIconTint = new(0.55f, 0.55f, 0.62f, 1f);

    CustomButton? _button;
    int _missing = -1;

    protected override void Awake()
    {
        FighterNumChangeEvent.Register(OnFighterNumChange);
        numText?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => FighterNumChangeEvent.UnRegister(OnFighterNumChange);

    void OnFighterNumChange(string unitId)
    {
        if (unitTem is not null && unitId == unitTem.key) RefreshUnitNum();
    }

    public void InitUI(string id, SupplyTemplate? fromSupplyTem, CardMode mode)
    {
        supplyTem = fromSupplyTem;
        _curCardMode = mode;
        if (mode == CardMode.Fight)
        {
            numText?.GameObject.SetActive(true);
            if (_button is null)
            {
                _button = GetComponent<CustomButton>() ?? GameObject.AddComponent<CustomButton>();
                _button.onClick += () => onClick?.Invoke(this);
            }
        }
        if (string.IsNullOrEmpty(id) || GameManager.Instance?.dict_unitTemplate.TryGetValue(id, out UnitTemplate? row) != true || row is null) return;

        unitTem = row;
        _missing = -1;
        if (unitIcon is not null) unitIcon.Sprite = UiAtlas.GetSprite(AtlasType.Icon, row.Icon);
        if (costText is not null) costText.Content = row.CostCrystal.ToString(CultureInfo.InvariantCulture);
        starInfoItem?.SetStarInfo(row.Stars, fromSupplyTem?.MaxStars ?? row.Stars);
        _maxStockNum = row.MaxStock;
        RefreshUnitNum();
    }

    public void RefreshUnitNum()
    {
        if (unitTem is null) return;
        _curNum = GameData.Instance.GetTempExistFighterNum(unitTem.key);
        if (numText is not null)
        {
            numText.Content = _curNum.ToString(CultureInfo.InvariantCulture) + "/" + _maxStockNum.ToString(CultureInfo.InvariantCulture);
            numText.Color = _curNum > 0 ? StockColor : EmptyStockColor;
        }
        TintPortrait();
    }

    /// <summary>Compares the card's price with the energy: short, it dims and shows how much is missing.</summary>
    public void ShowEnergy(float energy)
    {
        if (unitTem is null) return;
        int missing = FightUI.Missing(unitTem.CostCrystal, energy);
        if (missing == _missing) return;
        _missing = missing;
        if (costBadge is not null) costBadge.Color = missing == 0 ? CostBadgeReady : CostBadgeShort;
        if (needText is not null)
        {
            needText.GameObject.SetActive(missing > 0);
            if (missing > 0) needText.Content = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString(FightUI.NeedEnergyId), missing);
        }
        TintPortrait();
    }

    /// <summary>Missing energy to place one, or 0; -1 before the card has been shown the energy.</summary>
    public int MissingEnergy => _missing;

    // A card with nothing in stock greys its portrait: it cannot place a fighter until stock comes back; one
    // short of energy dims it a little less.
    void TintPortrait()
    {
        if (unitIcon is not null) unitIcon.Color = _curNum <= 0 ? EmptyIconTint : _missing > 0 ? ShortIconTint : Color.White;
    }

    public void SetChecked(bool check)
    {
        isChecked = check;
        choosedGo?.SetActive(check);
    }
}
