using Hivefront.Game.Config;
using Hivefront.Game.Data;

namespace Hivefront.Game.Battle;

/// <summary>Why a touch placed no fighter (or the supply button bought nothing).</summary>
public enum PlacementRefusal
{
    OutsideArea,
    NoStock,
    NoEnergy,
}

/// <summary>What the battle controller needs of the battle HUD (the HUD's screen component implements it).</summary>
public interface IFightHud
{
    /// <summary>Unit id of the selected card, or the empty string.</summary>
    string selectUnitId { get; }
    /// <summary>Fired by the supply button; the battle controller binds its purchase to it.</summary>
    ED_Void? OnSupplyClick { get; set; }
    void RefreshEnergyProgress(float curEn, float maxEn);
    void RefreshSupplyCost(int cost);
    /// <summary>Adds the card of a Fighter supply with a full stock, or upgrades the card of that supply in place.</summary>
    void ObtainNewUnitFighter(string unitId, string fromSupplyId);
    /// <summary>Selects the card of <paramref name="unitId"/> as a tap on it would; false when there is no such card.</summary>
    bool SelectCard(string unitId);
    /// <summary>Tells the player why nothing was placed; <paramref name="amount"/> is the energy missing.</summary>
    void RefusePlacement(PlacementRefusal why, int amount);
}

/// <summary>
/// The battle's card bookkeeping when the scene has no HUD screen: the stock of each card, the selection (the first
/// card is selected at once) and the figures the HUD would show.
/// </summary>
public sealed class HeadlessFightHud : IFightHud
{
    readonly List<(string SupplyId, string UnitId)> _cards = new();

    public string selectUnitId { get; private set; } = "";
    public ED_Void? OnSupplyClick { get; set; }
    public float Energy { get; private set; }
    public float MaxEnergy { get; private set; }
    public int SupplyCost { get; private set; }
    public IReadOnlyList<(string SupplyId, string UnitId)> Cards => _cards;

    public void RefreshEnergyProgress(float curEn, float maxEn) => (Energy, MaxEnergy) = (curEn, maxEn);

    public void RefreshSupplyCost(int cost) => SupplyCost = cost;

    public void ObtainNewUnitFighter(string unitId, string fromSupplyId)
    {
        GameData data = GameData.Instance;
        int found = _cards.FindIndex(c => c.SupplyId == fromSupplyId);
        if (found >= 0)
        {
            string old = _cards[found].UnitId;
            data.tempExistFighterIdList.Remove(old);
            data.tempExistFighterNumDict.Remove(old);
        }
        if (!data.tempExistFighterIdList.Contains(unitId)) data.tempExistFighterIdList.Add(unitId);
        int stock = UnitTemplate.Dic().TryGetValue(unitId, out UnitTemplate? row) ? row.MaxStock : 0;
        data.AddTempExistFighter(unitId, stock);
        if (found >= 0)
        {
            if (selectUnitId == _cards[found].UnitId) selectUnitId = unitId;
            _cards[found] = (fromSupplyId, unitId);
            return;
        }
        if (_cards.Count == 0) selectUnitId = unitId;
        _cards.Add((fromSupplyId, unitId));
    }

    /// <summary>The last refusal told, if any.</summary>
    public PlacementRefusal? LastRefusal { get; private set; }

    public void RefusePlacement(PlacementRefusal why, int amount) => LastRefusal = why;

    public bool SelectCard(string unitId)
    {
        if (!_cards.Exists(c => c.UnitId == unitId)) return false;
        selectUnitId = unitId;
        return true;
    }
}

/// <summary>The supply offer screen as the battle controller sees it: it says when it closes.</summary>
public interface ISupplyOffer
{
    ED_Void? onCloseClick { get; set; }
}
