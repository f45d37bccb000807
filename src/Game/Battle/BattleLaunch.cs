namespace Hivefront.Game.Battle;

/// <summary>How the program asked for the battle to start: a level number and a scripted player's plan.</summary>
public static class BattleLaunch
{
    /// <summary>Above 0: the next battle plays this level, which becomes the player's current one.</summary>
    public static int Level { get; set; }
    /// <summary>The built-in player's plan (see <see cref="AutoplayPlans"/>), or null for a person at the controls.</summary>
    public static string? Autoplay { get; set; }
}
