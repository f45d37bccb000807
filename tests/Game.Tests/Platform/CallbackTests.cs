/*
 * Tests how notices from the native side pass through the game's platform facade. A test creates a
 * GameWorld and a facade, then calls Notice with a callback's name; the facade reacts by raising
 * events, changing time scale and volume, storing settings or sending analytics. SinkFacade
 * records what arrives at the native analytics sink, and FakeSocial with SocialFacade does the
 * same for the leaderboards. The facade has to exist before the first notice, since it is what
 * receives them.
 */
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Engine.Storage;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Platform;

/// <summary>A facade that records what reaches its native analytics sink and its notifications.</summary>
public class SinkFacade : TavikApplicationImp
{
    public readonly List<string> Sink = new();
    public readonly List<(string Text, float Wait)> Planned = new();

    /// <summary>
    /// An event without parameters is recorded by its name alone, others as name, colon and
    /// flattened pairs, such as "one:k,1". The base method is still called, so its own handling is
    /// not lost.
    /// </summary>
    public override void AnalyticsCustom(string eventName, IDictionary<string, object?>? parameters)
    {
        Sink.Add(parameters is null ? eventName : eventName + ":" + FlattenParameters(parameters));
        base.AnalyticsCustom(eventName, parameters);
    }

    /// <summary>
    /// Only records the request. The base is not called, so its own handling of notifications does
    /// not run.
    /// </summary>
    public override void AddLocalNotification(string notifiText, float waitSecond) => Planned.Add((notifiText, waitSecond));
}

public class CallbackTests
{
    /// <summary>
    /// The default argument "tag" turns up in the log directly behind the callback's name, which is
    /// why the advert test expects a text ending in "WithTagtag".
    /// </summary>
    static void Notice(string method, string argument = "tag") => Native.Notice(method, argument);

    /// <summary>
    /// Cuts each line before its "realtime" member, since a time cannot be compared with a fixed
    /// text. The closing brace goes with it, so the expected strings lack one too. A missing file
    /// means that no event was logged; a line without that member would throw.
    /// </summary>
    static List<string> LoggedEvents() => File.Exists(Analytics.FilePath)
        ? File.ReadAllLines(Analytics.FilePath).Select(l => l[..l.IndexOf(",\"realtime\"", StringComparison.Ordinal)]).ToList()
        : new();

    [Fact]
    public void AnAdvertFreezesAndMutesTheGameUntilItsHideAndRestoresTheSavedScale()
    {
        using var world = new GameWorld();
        Native.MakeFacade();
        var raised = new List<string>();
        TavikApplication app = GameObject.Find(TavikApplication.ObjectName)!.GetComponent<TavikApplication>()!;
        // The handlers note scale and volume at the moment of the event, which shows that the game
        // is already frozen when "show" is raised and already running again when "hide" is.
        app.onDidShowAd += () => raised.Add($"show {Time.TimeScale} {AudioListener.Volume}");
        app.onDidHideAd += () => raised.Add($"hide {Time.TimeScale} {AudioListener.Volume}");

        Time.TimeScale = 0.5f;
        AudioListener.Volume = 0.3f;
        Notice("callback_didShowAdWithTag");
        Notice("callback_didCompleteAdWithTag");
        Assert.True(app.HasGettedADRewards);
        // A second show before the hide clears the reward again but keeps the scale saved by the first.
        Notice("callback_didShowAdWithTag");
        Assert.False(app.HasGettedADRewards);
        Notice("callback_didHideAdWithTag");
        // The second show finds the scale at 0; had it saved that, the hide would leave the game
        // frozen. The scale returns to the saved 0.5, but the volume goes to 1 and not to the
        // earlier 0.3.
        Assert.Equal(new[] { "show 0 0", "show 0 0", "hide 0.5 1" }, raised);
        Assert.Contains(world.Log, l => l.Text == "NAV-callback_didShowAdWithTagtag");

        // A hide without a show restores the saved scale (1 on a fresh facade) and full volume.
        using var fresh = new GameWorld();
        Native.MakeFacade();
        Time.TimeScale = 0.25f;
        Notice("callback_didHideAdWithTag");
        // The 0.25 set just before is overwritten, because no show had saved it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void ClickShareAndSignInNoticesRaiseTheirEvents()
    {
        using var world = new GameWorld();
        TavikApplicationImp app = Native.MakeFacade();
        var raised = new List<string>();
        app.onBannerWasClicked += () => raised.Add("banner");
        app.onADWasClicked += () => raised.Add("ad");
        app.onFacebookLogin += (ok, id) => raised.Add($"login {ok} '{id}'");
        app.onInstallShortcutSuccess += () => raised.Add("shortcut");

        // No share has been asked for yet, so there is no callback to run: the result is only
        // logged and is missing from the raised events.
        Notice("callback_fbShareResult", "early");
        app.FBShareText("hi", "#tag", r => raised.Add("share " + r));
        Notice("callback_bannerWasClicked");
        Notice("callback_didClickAdWithTag");
        Notice("callback_completeFacebookLogin", "u42");
        // A failed login is raised with false and an empty id; the notice's argument is not passed
        // on.
        Notice("callback_failedFacebookLogin", "ignored");
        Notice("callback_didInstallShortcut");
        Notice("callback_fbShareResult", "ok");
        // The share callback stays in place after its first result, so a second result reaches it
        // again.
        Notice("callback_fbShareResult", "again");

        Assert.Equal(new[] { "banner", "ad", "login True 'u42'", "login False ''", "shortcut", "share ok", "share again" }, raised);
        Assert.Contains(world.Log, l => l.Text == "callback_fbShare_Result :early");
        // The whole text is compared, so this log line carries the callback's name without the
        // user id.
        Assert.Contains(world.Log, l => l.Text == "NAV-callback_completeFacebookLogin");
    }

    /// <summary>
    /// Each answer, split at the spaces, is sent as its own notice. In "0 1" the first answer is
    /// reported and stored as 0, and the later 1 changes nothing. In "yes 1 1" the unreadable "yes"
    /// is dropped without using up the single report, so the following 1 still counts.
    /// </summary>
    [Theory]
    [InlineData("0 1", "result:False", 0)]
    [InlineData("1 0", "result:True", 1)]
    [InlineData("yes 1 1", "result:True", 1)]
    [InlineData("", null, null)]
    public void ThePermissionIsReportedOnceAndOtherAnswersAreDropped(string answers, string? reported, int? stored)
    {
        using var world = new GameWorld();
        SinkFacade app = new GameObject("f").AddComponent<SinkFacade>();
        foreach (string a in answers.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Notice("callback_registerNotificationResult", a);
        // Splitting an empty text gives no answers at all, so the empty argument has to be sent
        // separately.
        if (answers.Length == 0) Notice("callback_registerNotificationResult", "");

        // The same result is expected in two forms: "result,False" in the flattened text of the
        // sink, and a JSON boolean in lower case in the analytics file.
        string[] expected = reported is null ? [] : [$"regRealNotifyResult:{reported.Replace(':', ',')}"];
        Assert.Equal(expected, app.Sink);
        Assert.Equal(reported is null ? [] : new[] { $"{{\"event\":\"regRealNotifyResult\",\"params\":{{\"result\":{reported.Split(':')[1].ToLowerInvariant()}}}" }, LoggedEvents());
        // A missing key is turned into null, so that "never stored" differs from a stored 0.
        Assert.Equal(stored, PlayerPrefs.HasKey("regRealNotifyResult") ? PlayerPrefs.GetInt("regRealNotifyResult") : null);
    }

    [Fact]
    public void EveryEventReachesTheAnalyticsLogAndThenTheNativeSink()
    {
        using var world = new GameWorld();
        SinkFacade app = new GameObject("f").AddComponent<SinkFacade>();
        Notice("callback_registerNotification_launch");
        app.EngineAnalyticsCustom("one", "k", 1);
        app.EngineAnalyticsCustom("two", new Dictionary<string, object?> { ["network"] = NetworkReachability.NotReachable, ["ok"] = true, ["s"] = "x" });
        // The launch event has no parameters: the sink gets null and shows only the name, while
        // the log writes an empty object. An enum value is written by its name in both.
        Assert.Equal(new[] { "regNotifyLanuch", "one:k,1", "two:network,NotReachable,ok,True,s,x" }, app.Sink);
        Assert.Equal(new[]
        {
            "{\"event\":\"regNotifyLanuch\",\"params\":{}",
            "{\"event\":\"one\",\"params\":{\"k\":1}",
            "{\"event\":\"two\",\"params\":{\"network\":\"NotReachable\",\"ok\":true,\"s\":\"x\"}",
        }, LoggedEvents());
    }

    [Fact]
    public void SaveVersionAndVibrationSwitchAreStored()
    {
        using var world = new GameWorld();
        TavikApplicationImp app = Native.MakeFacade();
        Assert.Equal(0, app.GetLocalSaveVersion());
        app.AddLocalVersion();
        app.AddLocalVersion();
        // Each call adds one to the stored number, starting from 0 when nothing is stored. It is
        // read here straight from PlayerPrefs, to show that it is not only held by the facade.
        Assert.Equal(2, PlayerPrefs.GetInt("SaveVersion"));
        app.SetLocalSaveVersion(7);
        Assert.Equal(7, app.GetLocalSaveVersion());
        Assert.Equal(0, app.GetSystemVersion());
    }

    /// <summary>
    /// Answers each request at once, within the call. Authenticate reports the value that the test
    /// gave IsSignedIn and does not change it, so the outcome of a login is fixed beforehand. Calls
    /// keeps the order of the requests.
    /// </summary>
    sealed class FakeSocial : ISocialPlatform
    {
        public bool IsSignedIn { get; set; }
        public readonly List<string> Calls = new();
        public void Authenticate(Action<bool> done) { Calls.Add("auth"); done(IsSignedIn); }
        public void ReportScore(long score, string boardId, Action<bool> done) { Calls.Add($"score {score} {boardId}"); done(true); }
        public void ReportProgress(string achievementId, double progress, Action<bool> done) { Calls.Add($"progress {progress} {achievementId}"); done(true); }
        public void ShowLeaderboardUI() => Calls.Add("boards");
        public void ShowAchievementsUI() => Calls.Add("achievements");
    }

    /// <summary>The facade's own leaderboard rules, on a build that has a social service.</summary>
    sealed class SocialFacade : TavikApplication
    {
        /// <summary>
        /// Read on each use of leaderboardSupported, so the test can set it after the component has
        /// been added.
        /// </summary>
        public bool Supported;
        public override bool leaderboardSupported => Supported;
        /// <summary>
        /// From here down the overrides do nothing or give a neutral answer, so what the test
        /// observes comes from the leaderboard methods inherited from TavikApplication.
        /// </summary>
        public override void ShowBanner(bool isTop, string tag) { }
        public override void ShowBanner(bool isTop) { }
        public override void ShowBannerNoRemote(bool isTop) { }
        public override void HideBanner() { }
        public override void ShowInterstitialAd(ED_Void? completed) { }
        public override void ShowInterstitialAd() { }
        public override void ShowInterstitialAdForTag(string tag, ED_Void? completed) { }
        public override void ShowInterstitialAdForTag(string tag) { }
        public override bool IsInterstitialAdAvailable() => false;
        public override bool IsInterstitialAdAvailableForTag(string tag) => false;
        public override void ShowStaticInterstitialAd(ED_Void? completed) { }
        public override void ShowStaticInterstitialAd() { }
        public override void ShowStaticInterstitialAdForTag(string tag, ED_Void? completed) { }
        public override void ShowStaticInterstitialAdForTag(string tag) { }
        public override bool IsStaticInterstitialAdAvailable() => false;
        public override bool IsStaticInterstitialAdAvailableForTag(string tag) => false;
        public override void ShowIncentivizedAd(ED_Void_B? completed, float maxWaitingtimeForRewards) { }
        public override void ShowIncentivizedAd(ED_Void_B? completed) { }
        public override void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed, float maxWaitingtimeForRewards) { }
        public override void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed) { }
        public override bool IsIncentivizedAdAvailable() => false;
        public override bool IsIncentivizedAdAvailableForTag(string tag) => false;
        public override void SendEmail(string subject, string recipients, string emailBody) { }
        public override void QuitApp() { }
        public override void RateByUrl() { }
        public override void RateInGame() { }
        public override bool CanRateInGame() => false;
        public override void TapticImpact(TapticImpactType tapticImpactType) { }
        public override void Share(string? text, string imagePath) { }
        public override void FBShareText(string text, string hashTag, ED_Void_S? shareCallback) { }
        public override void FBShareImage(string hashTag, string imagePath, ED_Void_S? shareCallback) { }
        public override void AnalyticsCustom(string eventName, IDictionary<string, object?>? parameters) { }
        public override void AnalyticsCustom(string eventName, string key, object? value) { }
        public override void AnalyticsCustom(string eventName) { }
        public override void AnalyticsCustomSingleParam(string eventName, string parameter) { }
        public override void RegisterLocalNotification() { }
        public override void AddLocalNotification(string notifiText, float waitSecond) { }
        public override void ClearAllLocalNotifications() { }
        public override Channel channel => Channel.unknown;
        public override string udid => "";
        public override void SavedGame() { }
        public override void LoadGame() { }
    }

    /// <summary>
    /// Only the case with both support and a signed-in player may reach the social service. The
    /// other three cover each condition missing alone and both missing.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void LeaderboardsNeedSupportAndASignedInPlayer(bool supported, bool signedIn)
    {
        using var world = new GameWorld();
        var social = new FakeSocial { IsSignedIn = signedIn };
        Social.Active = social;
        SocialFacade app = new GameObject("f").AddComponent<SocialFacade>();
        app.Supported = supported;
        // Login asks the service even without support, which is why "auth" is expected in every
        // case.
        app.Login();
        // The score is larger than an int can hold, so a narrowing on the way to the service would
        // show in the recorded call.
        app.ReportScoreToLeaderboard(1234567890123L, "board");
        // The single & evaluates all three calls even after one has returned false; with && the
        // later ones would be skipped and their requests would be missing from the check.
        bool open = app.ShowLeaderboard() & app.ShowAchievements() & app.ReportAchievement(50, "ach");
        bool on = supported && signedIn;
        Assert.Equal(on, open);
        Assert.Equal(on ? new[] { "auth", "score 1234567890123 board", "boards", "achievements", "progress 50 ach" } : new[] { "auth" }, social.Calls);

        // The build's own facade has no leaderboards at all.
        Assert.False(Native.MakeFacade().ShowLeaderboard());
    }
}
