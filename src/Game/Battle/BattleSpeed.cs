using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Battle;

/// <summary>
/// How fast a battle plays: 1×, 2× or 3×. A faster battle runs two or three whole frames for each frame drawn
/// (<see cref="Time.FramesPerDraw"/>), each the same as at 1×, so the speed never changes what happens. The choice
/// stays through pauses, the supply offer and the tutorial; while the battle is not playing one frame is drawn per frame.
/// </summary>
public static class BattleSpeed
{
    public const int Max = 3;
    static readonly WorldLocal<int> s_speed = new(static () => 1);

    /// <summary>The chosen speed, 1 to <see cref="Max"/>.</summary>
    public static int Current
    {
        get => s_speed.Value;
        set => s_speed.Value = Math.Clamp(value, 1, Max);
    }

    /// <summary>1× → 2× → 3× → 1×.</summary>
    public static void Next() => Current = Current % Max + 1;

    /// <summary>The frames per drawn frame the battle asks for now: its speed while it plays, else 1.</summary>
    public static int FramesFor(FightScene battle)
    {
        GameManager? gm = GameManager.Instance;
        return battle.Outcome is null && gm is { curGameState: GameState.Playing } ? Current : 1;
    }

    /// <summary>"2×"</summary>
    public static string Caption(int speed) => speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";
}
