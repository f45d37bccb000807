/*
 * Plain numbered values for game state, unit side and guide progress.
 */
namespace Hivefront.Game.App;

public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Pause = 2,
    End = 3,
}

/// <summary>
/// Numbering starts at 1, so a default value matches no camp.
/// </summary>
public enum UnitCamp
{
    /// <summary>The player.</summary>
    Blue = 1,
    /// <summary>The enemy.</summary>
    Red = 2,
    Other = 3,
}

public enum GuideStatus
{
    Start = 0,
    Finish = 1,
}
