namespace Hivefront.Game.Battle;

/// <summary>How the program asked for the battle to start: a level number and a scripted player's plan.</summary>
public static class BattleLaunch
{
    /// <summary>Above 0: the next battle plays this level, which becomes the player's current one.</summary>
    public static int Level { get; set; }
    /// <summary>The built-in player's plan (see <see cref="AutoplayPlans"/>), or null for a person at the controls.</summary>
    public static string? Autoplay { get; set; }
    /// <summary>The built-in player goes on through the result screens as a person would, level after level.</summary>
    public static bool Campaign { get; set; }
    /// <summary>Development keys (F7 wins the battle at once); never on in a normal start.</summary>
    public static bool Development { get; set; }
}
