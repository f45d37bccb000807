namespace Hivefront.Game.Battle;

/// <summary>What a result screen shows beside the battle's tally: enemies destroyed and the stars earned.</summary>
public sealed class BattleFigures
{
    public int EnemiesDestroyed { get; set; }
    public int Stars { get; set; }
    public bool BaseAboveHalf { get; set; }
    /// <summary>This win beat the level's best time (or was its first).</summary>
    public bool NewBest { get; set; }
}
