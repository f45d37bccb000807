using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Game.Battle;

/// <summary>
/// How this world's run asked for the battle to start: a level number and a scripted player's plan, from its
/// <see cref="RunOptions"/> (--level, --autoplay). The level is taken by the first battle.
/// </summary>
public static class BattleLaunch
{
    sealed class State
    {
        public int Level;
        public string? Autoplay;
    }

    static readonly WorldLocal<State> s_state = new(static () =>
    {
        RunOptions o = World.Current.Options;
        return new State { Level = o.Level, Autoplay = o.Plan };
    });

    /// <summary>Above 0: the next battle plays this level, which becomes the player's current one.</summary>
    public static int Level { get => s_state.Value.Level; set => s_state.Value.Level = value; }
    /// <summary>The built-in player's plan (see <see cref="AutoplayPlans"/>), or null for a person at the controls.</summary>
    public static string? Autoplay { get => s_state.Value.Autoplay; set => s_state.Value.Autoplay = value; }

    /// <summary>The run asked for a battle straight away (a level or a scripted player).</summary>
    public static bool Requested => World.Current.Options is { } o && (o.Level > 0 || o.Plan is not null);

    /// <summary>Development keys (F7 wins the battle at once), asked for by the run (--dev); never in a normal start.</summary>
    public static bool Development => World.Current.Options.Development;
}
