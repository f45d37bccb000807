/*
 * Checks that battle speed changes only how many frames run per draw, never the battle itself, and
 * that results turn into the right stars and records. Play runs one battle at a given speed and
 * returns a line of its results with its frame and draw counts, and the speed test compares two
 * such runs. The figures tests play to the end with a player that wins or one that idles, then
 * compare the battle's figures with the saved level data.
 */
using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.Battle;

public class BattleSpeedTests
{
    /// <summary>
    /// Two runs are compared by this text alone, so a figure left out of it is not compared. The
    /// invariant culture keeps the decimals the same on any machine.
    /// </summary>
    static string ResultLine(FightScene b) => string.Create(CultureInfo.InvariantCulture,
        $"outcome={b.Outcome} seconds={b.BattleTime:0.00} deployed={b.Deployed} lost={b.Lost} energy={b.EnergySpent:0} kills={b.Figures.EnemiesDestroyed} supplies={b.Tally.SuppliesTaken}");

    /// <summary>The greedy player on level 1 at <paramref name="speed"/>, paused by Escape at frame 900 and resumed at 1000.</summary>
    static (string Line, List<int> FramesPerDraw, long Frames, int Draws) Play(int speed)
    {
        using var w = new BattleWorld(1, "greedy", step: 1f / 60f);
        BattleSpeed.Current = speed;
        // The keys are tied to frames and not to draws, so both speeds pause at the same moment of
        // the battle.
        w.Host.Input.At(900, s => s.TapKey(KeyCode.Escape));
        w.Host.Input.At(1000, s => s.TapKey(KeyCode.Escape));
        var seen = new List<int>();
        int draws = 0;
        // The draw limit ends a battle that does not finish. Outcome is then null and the caller's
        // check for a win fails.
        while (w.Battle.Outcome is null && draws < 20_000)
        {
            w.Host.Step();
            draws++;
            int f = Time.FramesPerDraw;
            // Keeps only the changes: draws of 3, 3, 1, 1, 3 frames are stored as 3, 1, 3.
            if (seen.Count == 0 || seen[^1] != f) seen.Add(f);
        }
        Assert.Equal(speed, BattleSpeed.Current);
        return (ResultLine(w.Battle), seen, w.Host.Loop.FramesRun, draws);
    }

    [Fact]
    public void ThreeTimesSpeedGivesTheSameBattleThroughPausesAndSupplyOffers()
    {
        (string normal, _, long normalFrames, _) = Play(1);
        (string fast, List<int> perDraw, long fastFrames, int fastDraws) = Play(3);
        Assert.Contains("outcome=True", normal);
        Assert.Contains("supplies=", normal);
        // A battle without supplies would open no offers, and the test would not cover the pauses
        // they bring.
        Assert.DoesNotContain("supplies=0", normal);
        Assert.Equal(normal, fast);
        Assert.Equal(normalFrames, fastFrames);
        // Three frames a draw while playing, one during the pause and each offer, and three again after them.
        Assert.True(perDraw.Count >= 5, string.Join(",", perDraw));
        // The first draw may still run a single frame, in which case the second entry must be the
        // 3.
        Assert.Equal(3, perDraw[0] == 1 ? perDraw[1] : perDraw[0]);
        Assert.Contains(1, perDraw);
        // Three frames a draw would make the ratio a third. Pauses and offers run one frame a draw
        // and raise it, so the limit is a half.
        Assert.True(fastDraws < fastFrames * 0.5, $"{fastDraws} draws for {fastFrames} frames");
    }

    [Fact]
    public void TheSpeedStaysWhileTheTutorialTeachesAndTheKeyCyclesIt()
    {
        using var w = new BattleWorld(1, autoplay: null, step: 1f / 60f, tutorial: true);
        Assert.NotNull(EngineObject.FindObjectOfType<Hivefront.Game.UI.FirstBattleGuide>());
        // Set two frames ahead, so the three steps that follow run past the key press.
        w.Host.Input.At(Time.FrameCount + 2, s => s.TapKey(KeyCode.S));
        w.Host.Step(3);
        Assert.Equal(2, BattleSpeed.Current);
        w.Host.Step(30);
        Assert.Equal(2, Time.FramesPerDraw);
        Assert.Equal(GameState.Playing, w.Manager.curGameState);
    }
}

/// <summary>
/// Checks the stars and the best time a finished battle leaves in the level record, for a win and
/// for a loss.
/// </summary>
public class BattleFiguresTests
{
    /// <summary>
    /// The win and the healthy base give two stars in both cases. The third depends on time: the
    /// battle fits in 600 s but not in 20 s.
    /// </summary>
    [Theory]
    [InlineData(600f, 3)]
    [InlineData(20f, 2)]
    public void AWinEarnsAStarItselfOneForTheBaseAboveHalfAndOneWithinTheMapsTime(float starTime, int stars)
    {
        using var w = new BattleWorld(1, "greedy");
        w.Battle.CurMapTemplate!.StarTime = starTime;
        Assert.True(w.RunToEnd(600));
        BattleFigures f = w.Battle.Figures;
        Assert.True(f.BaseAboveHalf);
        Assert.Equal(stars, f.Stars);
        Assert.Equal(stars, w.Data.levelDataEntity.StarsOf(1));
        Assert.Equal(w.Battle.BattleTime, w.Data.levelDataEntity.BestTime(1));
        Assert.True(f.EnemiesDestroyed > 0);
        // The result screen's figures: the kinds' lines add up to the totals line.
        string kinds = ResultFigures.Kinds(w.Battle);
        // The expected totals are summed here from the tally's counts per kind, so a kind missing
        // from either side shows up as a difference.
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, Hivefront.Game.Util.GameUtils.GetLocalizeString("@Result_Fighters"),
            w.Battle.Tally.DeployedByKind.Values.Sum(), w.Battle.Tally.LostByKind.Values.Sum()), kinds);
        Assert.Contains(Hivefront.Game.Util.GameUtils.GetLocalizeString("@Unit_Human_Rifleman") + ": ", kinds);
    }

    [Fact]
    public void ALossEarnsNoStarAndNoBestTime()
    {
        using var w = new BattleWorld(1, "idle");
        Assert.False(w.RunToEnd(900));
        Assert.Equal(0, w.Battle.Figures.Stars);
        Assert.False(w.Battle.Figures.BaseAboveHalf);
        // A loss leaves no time at all, null and not 0, which would otherwise stand as an
        // unbeatable best.
        Assert.Null(w.Data.levelDataEntity.BestTime(1));
    }
}
