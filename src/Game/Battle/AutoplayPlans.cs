using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Supply;

namespace Hivefront.Game.Battle;

/// <summary>What the built-in player does each frame it is free to act.</summary>
public abstract class AutoplayPlan
{
    public abstract void Act(AutoPlayer player, FightScene battle);
}

/// <summary>The plans by name; a new plan is one more entry.</summary>
public static class AutoplayPlans
{
    public static readonly Dictionary<string, Func<AutoplayPlan>> All = new(StringComparer.Ordinal)
    {
        ["idle"] = () => new IdlePlan(),
        ["greedy"] = () => new GreedyPlan(),
    };

    public static IEnumerable<string> Names => All.Keys;

    public static AutoplayPlan Create(string name)
        => All.TryGetValue(name, out Func<AutoplayPlan>? make) ? make() : throw new ArgumentException($"There is no autoplay plan '{name}'.", nameof(name));
}

/// <summary>Does nothing: the base is left to its own guns.</summary>
public sealed class IdlePlan : AutoplayPlan
{
    public override void Act(AutoPlayer player, FightScene battle) { }
}

/// <summary>
/// Buys a supply whenever the energy pays for one, takes the free card of the offer (an upgrade of a unit card it
/// holds first, then a new unit card, then a tower) and closes the offer without paying a video; otherwise deploys
/// the strongest (dearest) unit it can pay for as soon as the deployment cool-down allows.
/// </summary>
public class GreedyPlan : AutoplayPlan
{
    public override void Act(AutoPlayer player, FightScene battle)
    {
        if (EngineObject.FindObjectsOfType<ChooseSkillUI>().Find(o => !o.IsClosed) is { } offer)
        {
            TakeFreeCard(player, offer);
            return;
        }
        if (battle.CurEnergy >= battle.SupplyCost && GameManager.Instance!.curGameState == GameState.Playing)
        {
            player.PressSupply();
            return;
        }
        if (battle.CreateCDPercent > 0f) return;
        UnitTemplate? best = null;
        foreach (UnitTemplate row in AutoPlayer.CardsInStock())
        {
            if (row.CostCrystal > battle.CurEnergy) continue;
            if (best is null || row.CostCrystal > best.CostCrystal) best = row;
        }
        if (best is null) return;
        if (battle.FightUI!.selectUnitId != best.key && !player.ChooseCard(best.key)) return;
        player.ClickAt(player.NextDeployPoint());
    }

    /// <summary>One click a frame: the chosen card, then Choose; once a card is taken (or there is none), Close.</summary>
    static void TakeFreeCard(AutoPlayer player, ChooseSkillUI offer)
    {
        if (Shown(offer.closeBtnGo))
        {
            player.ClickUi(offer.closeBtnGo!);
            return;
        }
        SupplyItem? best = null;
        foreach (SupplyItem card in offer._supplyChooseItems)
            if (card.supplyTem is { } row && row.Type != TableCheck.LockedSupplyType && (best is null || Rank(row) > Rank(best.supplyTem!))) best = card;
        if (best is null) return;
        if (offer._curChooseSkillItem != best) player.ClickUi(best.GameObject);
        else if (Shown(offer.chooseBtnGo)) player.ClickUi(offer.chooseBtnGo!);
    }

    static int Rank(SupplyTemplate row)
    {
        bool owned = GameData.Instance.GetTempSupplyTimes(row.key) > 0;
        return row.Type == (int)SupplyType.Fighter ? (owned ? 3 : 2) : 1;
    }

    static bool Shown(GameObject? go) => go is not null && go.ActiveInHierarchy;
}
