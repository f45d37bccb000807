/*
 * Gives game code static methods to call at moments such as a level start or an advert's end; the
 * bodies are empty, so a call returns at once and changes nothing. Most events come as a pair, one
 * overload taking a dictionary and one taking typed values, and neither calls the other. A body
 * added to one overload therefore leaves its partner silent. The class holds no state, so calls
 * need no set-up and no order, though callers still pay for building the arguments they pass.
 */
namespace Hivefront.Game.Platform;

/// <summary>
/// Named hooks for the standard game events of analytics services (levels, rounds, adverts, sessions, upgrades).
/// No service behind them is connected in this game, and the game sends its own events through
/// <see cref="TavikApplication.EngineAnalyticsCustom(string, IDictionary{string, object?})"/>, so they take their
/// arguments and deliver nothing.
/// </summary>
public static class TavikAnalyticsCustom
{
    /// <summary>
    /// The default lets callers write AllLevelsComplete() with no argument; the dictionary
    /// overloads that lack a default need one, even if it is null.
    /// </summary>
    public static void AllLevelsComplete(IDictionary<string, object?>? parameters = null) { }

    public static void ContentUnlocked(IDictionary<string, object?>? parameters) { }
    public static void ContentUnlocked(string contentName, int number) { }

    public static void HighScoreUnlocked(IDictionary<string, object?>? parameters) { }
    public static void HighScoreUnlocked(int level, int score) { }

    public static void HintUsage(IDictionary<string, object?>? parameters) { }
    public static void HintUsage(int level, int score) { }

    public static void InterstitalVideoClicked(IDictionary<string, object?>? parameters) { }
    public static void InterstitalVideoClicked(string placement, int level) { }
    public static void InterstitialEnd(IDictionary<string, object?>? parameters) { }
    public static void InterstitialEnd(string placement, int level) { }
    public static void InterstitialFailedToDisplay(IDictionary<string, object?>? parameters) { }
    public static void InterstitialFailedToDisplay(string placement, int level) { }
    public static void InterstitialShowRequest(IDictionary<string, object?>? parameters) { }
    public static void InterstitialShowRequest(string placement, int level) { }
    public static void InterstitialStart(IDictionary<string, object?>? parameters) { }
    public static void InterstitialStart(string placement, int level) { }

    /// <summary>
    /// The level hooks are independent: LevelComplete does not also raise LevelFinish, so a caller
    /// wanting both must call both.
    /// </summary>
    public static void LevelComplete(IDictionary<string, object?>? parameters) { }
    public static void LevelComplete(int level, int score) { }
    public static void LevelFailed(IDictionary<string, object?>? parameters) { }
    public static void LevelFailed(int level, int score) { }
    public static void LevelFinish(IDictionary<string, object?>? parameters) { }
    public static void LevelFinish(int level, int score) { }
    public static void LevelRestart(IDictionary<string, object?>? parameters) { }
    public static void LevelRestart(int level, int score) { }
    public static void LevelSkipped(IDictionary<string, object?>? parameters) { }
    public static void LevelSkipped(int level, int score) { }
    public static void LevelStarted(IDictionary<string, object?>? parameters) { }
    public static void LevelStarted(int level, int score) { }

    public static void RewardVideoClicked(IDictionary<string, object?>? parameters) { }
    public static void RewardVideoClicked(string placement, int level) { }
    public static void RewardVideoEnd(IDictionary<string, object?>? parameters) { }
    public static void RewardVideoEnd(string placement, int level) { }
    public static void RewardVideoFailedToDisplay(IDictionary<string, object?>? parameters) { }
    public static void RewardVideoFailedToDisplay(string placement, int level) { }
    /// <summary>
    /// Grants nothing and leaves HasGettedADRewards alone; that flag is set by the advert callbacks
    /// of TavikApplication.
    /// </summary>
    public static void RewardVideoRewardReceived(IDictionary<string, object?>? parameters) { }
    public static void RewardVideoRewardReceived(string placement, int level) { }
    public static void RewardVideoShowRequest(IDictionary<string, object?>? parameters) { }
    public static void RewardVideoShowRequest(string placement, int level) { }
    public static void RewardVideoStart(IDictionary<string, object?>? parameters) { }
    public static void RewardVideoStart(string placement, int level) { }

    public static void RoundComplete(IDictionary<string, object?>? parameters) { }
    /// <summary>
    /// Three ints in a row are matched by position, so swapping wins and losses still compiles.
    /// </summary>
    public static void RoundComplete(int round, int wins, int losses) { }
    public static void RoundStarted(IDictionary<string, object?>? parameters) { }
    public static void RoundStarted(int round, int wins, int losses) { }

    public static void TrackSessions(IDictionary<string, object?>? parameters) { }
    /// <summary>
    /// No session is counted here; the caller supplies the running number.
    /// </summary>
    public static void TrackSessions(int sessionCount, int level, string testGroup) { }

    public static void TutorialComplete(IDictionary<string, object?>? parameters) { }
    /// <summary>
    /// Both overloads take one argument, so its type decides: TutorialComplete(3) picks this one,
    /// while TutorialComplete(null) picks the dictionary one, since null cannot become an int.
    /// </summary>
    public static void TutorialComplete(int step) { }

    public static void UpgradePurchase(IDictionary<string, object?>? parameters) { }
    /// <summary>
    /// Takes the cost only as a value to report; nothing is charged.
    /// </summary>
    public static void UpgradePurchase(string upgradeName, int level, int cost) { }

    /// <summary>
    /// Separate from the instance methods of the same name on TavikApplication, which
    /// EngineAnalyticsCustom calls; an event passed here does not reach them.
    /// </summary>
    public static void AnalyticsCustom(string eventName, IDictionary<string, object?>? parameters = null) { }
}
