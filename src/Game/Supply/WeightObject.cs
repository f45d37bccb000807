using Hivefront.Game.Config;

namespace Hivefront.Game.Supply;

/// <summary>Something drawn by weight: a heavier one gets a head start of its weight in <see cref="RandomHelper.GetRandomList{T}"/>.</summary>
public class WeightObject
{
    /// <summary>What the no-repeat draw compares; the supply offer leaves it empty.</summary>
    public string id = "";

    public int weight { get; set; }
}

/// <summary>A supply row as a candidate of the offer, weighted by its row's weight.</summary>
public class SkillWeightObject : WeightObject
{
    public SupplyTemplate supplyTem = null!;
}
