using Hivefront.Game.Config;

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

/// <summary>Deploys the strongest (dearest) unit it can pay for as soon as the deployment cool-down allows.</summary>
public class GreedyPlan : AutoplayPlan
{
    public override void Act(AutoPlayer player, FightScene battle)
    {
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
}
