namespace Hivefront.Game.UI;

/// <summary>How the battle shows its damage numbers: not at all, in the system font, or in the drawn digit fonts.</summary>
public enum FightDamageFontType
{
    None = 0,
    System = 1,
    Art = 2,
}
