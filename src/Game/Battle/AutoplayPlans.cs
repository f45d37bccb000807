using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Supply;
using Hivefront.Game.Units;

namespace Hivefront.Game.Battle;

/// <summary>
/// What the built-in player does each frame it is free to act. Plans see what a person sees on the field and the
/// HUD and act only through the player's clicks (<see cref="AutoPlayer"/>).
/// </summary>
public abstract class AutoplayPlan
{
    public abstract void Act(AutoPlayer player, FightScene battle);

    /// <summary>The supply offer on screen, if one is open.</summary>
    protected static ChooseSkillUI? OpenOffer() => EngineObject.FindObjectsOfType<ChooseSkillUI>().Find(o => !o.IsClosed);

    /// <summary>The supply button would sell one now.</summary>
    protected static bool CanBuySupply(FightScene battle)
        => battle.CurEnergy >= battle.SupplyCost && GameManager.Instance!.curGameState == GameState.Playing;

    /// <summary>
    /// One click a frame on the offer: the best card by <paramref name="rank"/> (locked cards never), then Choose;
    /// once a card is taken (or there is none), Close. The second pick and the redraw cost a video and are left alone.
    /// </summary>
    protected static void TakeCard(AutoPlayer player, ChooseSkillUI offer, Func<SupplyTemplate, float> rank)
    {
        if (Shown(offer.closeBtnGo))
        {
            player.ClickUi(offer.closeBtnGo!);
            return;
        }
        SupplyItem? best = null;
        float bestRank = float.NegativeInfinity;
        foreach (SupplyItem card in offer._supplyChooseItems)
        {
            if (card.supplyTem is not { } row || row.Type == TableCheck.LockedSupplyType) continue;
            float r = rank(row);
            if (best is null || r > bestRank) (best, bestRank) = (card, r);
        }
        if (best is null) return;
        if (offer._curChooseSkillItem != best) player.ClickUi(best.GameObject);
        else if (Shown(offer.chooseBtnGo)) player.ClickUi(offer.chooseBtnGo!);
    }

    /// <summary>Chooses the card of <paramref name="row"/> if it is not chosen and clicks the deployment area.</summary>
    protected static void Deploy(AutoPlayer player, FightScene battle, UnitTemplate row)
    {
        if (battle.FightUI!.selectUnitId != row.key && !player.ChooseCard(row.key)) return;
        player.ClickAt(player.NextDeployPoint());
    }

    /// <summary>Times this battle has taken the supply (0: never; a card's star is one more).</summary>
    protected static int Taken(SupplyTemplate row) => GameData.Instance.GetTempSupplyTimes(row.key);

    static bool Shown(GameObject? go) => go is not null && go.ActiveInHierarchy;
}

/// <summary>The plans by name; a new plan is one more entry.</summary>
public static class AutoplayPlans
{
    public static readonly IReadOnlyDictionary<string, Func<AutoplayPlan>> All = new Dictionary<string, Func<AutoplayPlan>>(StringComparer.Ordinal)
    {
        ["idle"] = () => new IdlePlan(),
        ["greedy"] = () => new GreedyPlan(),
        ["towers"] = () => new TowersPlan(),
        ["mixed"] = () => new MixedPlan(),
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
        if (OpenOffer() is { } offer)
        {
            TakeCard(player, offer, Rank);
            return;
        }
        if (CanBuySupply(battle))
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
        if (best is not null) Deploy(player, battle, best);
    }

    static float Rank(SupplyTemplate row) => row.Type == (int)SupplyType.Fighter ? (Taken(row) > 0 ? 3 : 2) : 1;
}

/// <summary>
/// Builds and upgrades towers first: buys a supply whenever the energy pays for one and takes a tower card (an
/// upgrade of a tower it has, then a new one) before any unit card. Fighters go out only to defend, when an enemy
/// has come within <see cref="DefendDistance"/> of the base: the dearest one it can pay for.
/// </summary>
public sealed class TowersPlan : AutoplayPlan
{
    /// <summary>How close to the player's base (along the lane) an enemy comes before fighters are sent.</summary>
    public const float DefendDistance = 22f;

    public override void Act(AutoPlayer player, FightScene battle)
    {
        if (OpenOffer() is { } offer)
        {
            TakeCard(player, offer, Rank);
            return;
        }
        if (CanBuySupply(battle))
        {
            player.PressSupply();
            return;
        }
        if (battle.CreateCDPercent > 0f || !Field.EnemyWithin(battle, DefendDistance)) return;
        UnitTemplate? best = null;
        foreach (UnitTemplate row in AutoPlayer.CardsInStock())
            if (row.CostCrystal <= battle.CurEnergy && (best is null || row.CostCrystal > best.CostCrystal)) best = row;
        if (best is not null) Deploy(player, battle, best);
    }

    static float Rank(SupplyTemplate row)
        => row.Type == (int)SupplyType.Building ? (Taken(row) > 0 ? 4 : 3) : (Taken(row) > 0 ? 2 : 1);
}

/// <summary>
/// A sensible player. It buys a supply whenever the energy pays for one, unless an enemy is near the base and a
/// fighter can go out now, and takes the best card offered: a new kind before an upgrade (a new card adds its stock),
/// more for one that answers what it has seen (flyers, armour, long-range shooters), a tower last. It answers what is
/// on the field: flyers with units that shoot them, armour with the hardest hitters, long-range insects with units
/// that outrange them; otherwise the kind it has fewest of goes next. Outside a defence it saves until the energy is
/// near its cap and then sends fighters together, so they arrive as one group instead of one by one.
/// </summary>
public sealed class MixedPlan : AutoplayPlan
{
    /// <summary>An enemy this close to the base (along the lane) is answered before anything is bought.</summary>
    public const float ThreatDistance = 18f;
    /// <summary>Outside a defence, fighters go out in groups: once the energy has reached this share of its cap.</summary>
    public const float GroupShare = 0.8f;

    bool _seenFlyers, _seenArmour, _seenRange, _sending;

    public override void Act(AutoPlayer player, FightScene battle)
    {
        Field field = Field.Look(battle);
        _seenFlyers |= field.Flyers > 0;
        _seenArmour |= field.Armour > 0;
        _seenRange |= field.LongRange > 0;
        if (OpenOffer() is { } offer)
        {
            TakeCard(player, offer, Rank);
            return;
        }
        bool threatened = Field.EnemyWithin(battle, ThreatDistance);
        UnitTemplate? want = Want(field);
        // A supply when it is paid for, unless the base needs the energy for fighters it can send now.
        if (CanBuySupply(battle) && !(threatened && want is not null))
        {
            _sending = false;
            player.PressSupply();
            return;
        }
        if (battle.CreateCDPercent > 0f || want is null) return;
        if (want.CostCrystal > battle.CurEnergy)
        {
            _sending = false;
            return;
        }
        if (!threatened && !_sending && battle.CurEnergy < MathF.Max(want.CostCrystal, battle.MaxEnergy * GroupShare)) return;
        _sending = true;
        Deploy(player, battle, want);
    }

    /// <summary>
    /// The unit to send next, paid for or not: the card in stock that best answers the enemies on the field
    /// (flyers, armour, long range), the kind there is least of on the field breaking ties, then the dearer.
    /// </summary>
    static UnitTemplate? Want(Field field)
    {
        UnitTemplate? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (UnitTemplate row in AutoPlayer.CardsInStock())
        {
            float score = -field.CountOf(BattleTally.KindOf(row));
            if (field.Flyers > field.AntiAir / 2) score += Field.HitsFlyers(row) ? 4f : -4f;
            if (field.Armour * 2 > field.HeavyHitters && Field.HitsHard(row)) score += 3f;
            if (field.LongRange > field.LongReach / 2 && Field.Outranges(row)) score += 3f;
            if (best is null || score > bestScore || (score == bestScore && row.CostCrystal > best.CostCrystal)) (best, bestScore) = (row, score);
        }
        return best;
    }

    float Rank(SupplyTemplate row)
    {
        bool owned = Taken(row) > 0;
        if (row.Type == (int)SupplyType.Building) return owned ? 2.5f : 2f;
        UnitTemplate? unit = UnitTemplate.Dic().GetValueOrDefault(row.LinkUnit.Split(';')[0]);
        float counters = unit is null ? 0f
            : (_seenFlyers && Field.HitsFlyers(unit) ? 1f : 0f) + (_seenArmour && Field.HitsHard(unit) ? 1f : 0f) + (_seenRange && Field.Outranges(unit) ? 1f : 0f);
        // A new kind adds its stock to what can be sent each minute; an upgrade only makes the same stock stronger.
        return (owned ? 2.75f : 3f) + counters;
    }
}

/// <summary>What a player can see on the field: enemies by kind near and far, and its own fighters by kind.</summary>
public readonly struct Field
{
    public const string FlyingTag = "6", ArmourTag = "2", LargeTag = "5";

    readonly Dictionary<string, int> _own;

    public int Flyers { get; }
    public int Armour { get; }
    public int AntiAir { get; }
    public int HeavyHitters { get; }
    /// <summary>Enemies that shoot from far (lancers, bombers) and own fighters that reach farther still.</summary>
    public int LongRange { get; }
    public int LongReach { get; }

    Field(Dictionary<string, int> own, int flyers, int armour, int antiAir, int heavy, int longRange, int longReach)
        => (_own, Flyers, Armour, AntiAir, HeavyHitters, LongRange, LongReach) = (own, flyers, armour, antiAir, heavy, longRange, longReach);

    /// <summary>Search range from which an enemy counts as long-ranged, and beyond which a fighter outranges it.</summary>
    public const float LongRangeFrom = 12f, OutrangesFrom = 14.5f;

    public int CountOf(string kind) => _own.GetValueOrDefault(kind);


    public static Field Look(FightScene battle)
    {
        var own = new Dictionary<string, int>(StringComparer.Ordinal);
        int flyers = 0, armour = 0, antiAir = 0, heavy = 0, longRange = 0, longReach = 0;
        if (battle.MapController is { } map)
        {
            foreach (UnitEntity e in map.EnemyEntities)
            {
                if (e.unitTem is not { } row) continue;
                if (HasTag(row.Tags, FlyingTag)) flyers++;
                if (HasTag(row.Tags, LargeTag) || HasTag(row.Tags, ArmourTag)) armour++;
                if (row.SearchRange >= LongRangeFrom) longRange++;
            }
            foreach (UnitEntity f in map.PlayerFighterEntities)
            {
                if (f.unitTem is not { } row) continue;
                string kind = BattleTally.KindOf(row);
                own[kind] = own.GetValueOrDefault(kind) + 1;
                if (HitsFlyers(row)) antiAir++;
                if (HitsHard(row)) heavy++;
                if (Outranges(row)) longReach++;
            }
        }
        return new Field(own, flyers, armour, antiAir, heavy, longRange, longReach);
    }

    /// <summary>An enemy has come within <paramref name="distance"/> of the player's base along the lane.</summary>
    public static bool EnemyWithin(FightScene battle, float distance)
    {
        if (battle.MapController is not { playerBaseTrans: { } home } map) return false;
        float line = home.Position.Z + distance;
        foreach (UnitEntity e in map.EnemyEntities)
            if (e.Transform.Position.Z < line) return true;
        return false;
    }

    /// <summary>The unit can shoot flyers.</summary>
    public static bool HitsFlyers(UnitTemplate row) => !HasTag(row.ExceptTags, FlyingTag);

    /// <summary>The unit sees farther than the insects' long-range shooters.</summary>
    public static bool Outranges(UnitTemplate row) => row.SearchRange >= OutrangesFrom;

    /// <summary>The unit hits hard enough for armour: a heavy hit (sniper) or a heavy body (mech).</summary>
    public static bool HitsHard(UnitTemplate row) => GameHelperAttack(row) >= 25 || HasTag(row.Tags, ArmourTag);

    static int GameHelperAttack(UnitTemplate row) => Util.GameHelper.GetSeparateIntValue(row.Attack, 1);

    static bool HasTag(string cell, string tag)
    {
        foreach (string part in cell.Split(';'))
            if (part == tag) return true;
        return false;
    }
}
