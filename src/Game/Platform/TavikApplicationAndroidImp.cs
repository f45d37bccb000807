/*
 * Answers the game's platform requests on the phone build, mostly by turning native advert events
 * into calls back to whoever asked. A show method stores the caller's callback, subscribes to
 * inherited events such as onDidHideAd, and only then calls the native layer; the handlers later
 * unsubscribe and run the callback. Each kind of advert has a single callback slot, so the latest
 * request owns it. Rewarded videos also share a wait, which the hide and result handlers use to
 * settle which of them finishes the video. Shorter overloads forward to the fullest one with
 * default tags, waits or null callbacks.
 */
using System.Text;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Platform;

/// <summary>
/// The phone build's facade. It connects no advert or analytics service of its own: most answers are fixed,
/// interstitials complete at once, and rewarded videos and static interstitials finish when the native layer
/// reports through the callbacks. Adverts, notifications and shares are also handed to the installed native layer
/// (<see cref="NativeLayer.Current"/>), which answers through those callbacks; without one they go nowhere.
/// </summary>
public class TavikApplicationAndroidImp : TavikApplication
{
    /// <summary>
    /// Invoke, CancelInvoke and IsInvoking find the pending finish by this name, so all of them
    /// must use the same constant; nameof makes it follow a rename.
    /// </summary>
    const string FinishMethod = nameof(onShowIncentivizedAdCompleted);

    ED_Void? _lastCompleteStaticInterstitialAdCallback;
    /// <summary>
    /// Seconds the hide handler will still wait for a reward result. It drops to 0 once a result
    /// has come before the hide.
    /// </summary>
    float _DelayCompleted;
    ED_Void_B? _lastCompleteIncentivizedADCallback;

    /// <summary>
    /// With no remote source, callers run on the defaults they pass in.
    /// </summary>
    public override string GetRemoteValueString(string key, string defaultValue) => defaultValue;

    public override void ShowBanner(bool isTop, string tag) => Debug.Log("ShowBanner");
    public override void ShowBanner(bool isTop) => ShowBanner(isTop, "banner");
    public override void ShowBannerNoRemote(bool isTop) => ShowBanner(isTop, "banner");
    public override void HideBanner() => Debug.Log("HideBanner");

    public const string DefaultInterstitialTag = "Interstitial";
    public const string DefaultIncentivizedTag = "IncentivizedAd";

    public override void ShowInterstitialAd(ED_Void? completed)
    {
        // Runs before the native request, so the caller carries on without waiting for the advert
        // to be hidden.
        completed?.Invoke();
        Debug.Log("ShowInterstitialAd");
        NativeLayer.Current?.ShowInterstitial(DefaultInterstitialTag);
    }

    public override void ShowInterstitialAd()
    {
        if (IsInterstitialAdAvailable()) ShowInterstitialAd(null);
    }

    public override void ShowInterstitialAdForTag(string tag, ED_Void? completed)
    {
        completed?.Invoke();
        Debug.Log("ShowInterstitialAd:" + tag);
        NativeLayer.Current?.ShowInterstitial(tag);
    }

    public override void ShowInterstitialAdForTag(string tag)
    {
        if (IsInterstitialAdAvailableForTag(tag)) ShowInterstitialAdForTag(tag, null);
    }

    public override bool IsInterstitialAdAvailable() => true;
    public override bool IsInterstitialAdAvailableForTag(string tag) => true;

    public override void ShowStaticInterstitialAd(ED_Void? completed) => ShowStaticInterstitialAdForTag("StaticInterstitial", completed);
    public override void ShowStaticInterstitialAd() => ShowStaticInterstitialAdForTag("StaticInterstitial");

    public override void ShowStaticInterstitialAdForTag(string tag, ED_Void? completed)
    {
        if (IsStaticInterstitialAdAvailableForTag(tag))
        {
            // Removing a handler that is not subscribed does nothing, so this pair leaves exactly
            // one subscription. Without the removal, two requests before a hide would run the
            // callback twice.
            onDidHideAd -= onStaticInterstitialAdDidHideAd;
            onDidHideAd += onStaticInterstitialAdDidHideAd;
            // Stored before the native call, so a hide reported during that call already finds its
            // callback.
            _lastCompleteStaticInterstitialAdCallback = completed;
            NativeLayer.Current?.ShowInterstitial(tag);
        }
        else
        {
            // No advert means no hide notice, so the caller is answered here instead of being left
            // waiting.
            completed?.Invoke();
        }
    }

    public override void ShowStaticInterstitialAdForTag(string tag) => ShowStaticInterstitialAdForTag(tag, null);
    public override bool IsStaticInterstitialAdAvailable() => IsStaticInterstitialAdAvailableForTag("StaticInterstitial");
    public override bool IsStaticInterstitialAdAvailableForTag(string tag) => true;

    void onStaticInterstitialAdDidHideAd()
    {
        // Comes off before the callback runs: a callback that shows another static interstitial
        // subscribes again, and a later removal would undo that.
        onDidHideAd -= onStaticInterstitialAdDidHideAd;
        _lastCompleteStaticInterstitialAdCallback?.Invoke();
    }

    public override void ShowIncentivizedAd(ED_Void_B? completed, float maxWaitingtimeForRewards)
        => ShowIncentivizedAdForTag(DefaultIncentivizedTag, completed, maxWaitingtimeForRewards);

    public override void ShowIncentivizedAd(ED_Void_B? completed) => ShowIncentivizedAd(completed, 2f);

    /// <summary>
    /// Arms the finish of a rewarded video: it finishes at the later of the hide notice and the reward result, but
    /// no later than <paramref name="maxWaitingtimeForRewards"/> seconds after the hide. A new request replaces the
    /// callback and wait of one still open.
    /// </summary>
    public override void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed, float maxWaitingtimeForRewards)
    {
        _DelayCompleted = maxWaitingtimeForRewards;
        _lastCompleteIncentivizedADCallback = completed;
        UnsubscribeRewardHandlers();
        onDidHideAd += onIncentivizedAdDidHideAd;
        onDidCompleteAdRewards += onIncentivizedAdDidCompleted;
        // Success and failure share one handler because either one ends the wait; the outcome
        // itself is read from HasGettedADRewards at the finish.
        onDidCompleteAdRewardsFailed += onIncentivizedAdDidCompleted;
        // A finish still pending from the previous video would otherwise fire during this one and
        // call the new callback too early.
        CancelInvoke(FinishMethod);
        NativeLayer.Current?.ShowRewardedVideo(tag);
    }

    public override void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed) => ShowIncentivizedAdForTag(tag, completed, 2f);
    public override bool IsIncentivizedAdAvailable() => IsIncentivizedAdAvailableForTag("");
    /// <summary>
    /// The tag plays no part, and the show methods do not consult this, so a caller who cares must
    /// ask first.
    /// </summary>
    public override bool IsIncentivizedAdAvailableForTag(string tag) => CanAdsByRemote;

    void UnsubscribeRewardHandlers()
    {
        onDidHideAd -= onIncentivizedAdDidHideAd;
        onDidCompleteAdRewards -= onIncentivizedAdDidCompleted;
        onDidCompleteAdRewardsFailed -= onIncentivizedAdDidCompleted;
    }

    void onIncentivizedAdDidHideAd()
    {
        // With a wait of 2, a hide at second 10 sets the finish for second 12. A wait of 0, passed
        // in or set by an early result, finishes at once.
        if (_DelayCompleted > 0f) Invoke(FinishMethod, _DelayCompleted);
        else onShowIncentivizedAdCompleted();
    }

    void onIncentivizedAdDidCompleted()
    {
        // A pending finish means the hide came first, so the result is the last thing awaited:
        // hidden at 10 with a result at 11, the video finishes at 11, not 12.
        if (IsInvoking(FinishMethod))
        {
            CancelInvoke(FinishMethod);
            onShowIncentivizedAdCompleted();
        }
        else
        {
            // The advert is still showing, so the callback is held back; the zero makes the coming
            // hide finish without a wait.
            _DelayCompleted = 0f;
        }
    }

    void onShowIncentivizedAdCompleted()
    {
        // Must precede the callback, which may request another video; unsubscribing afterwards
        // would strip that new request of its handlers.
        UnsubscribeRewardHandlers();
        // The flag is read only now, so a finish by timeout reports whatever it holds at that
        // moment.
        _lastCompleteIncentivizedADCallback?.Invoke(HasGettedADRewards);
    }

    public override void ShowGifAds(int x, int y, int rotate, float scale) { }
    public override void HideGifAds() { }
    public override void SendEmail(string subject, string recipients, string emailBody) { }
    public override void QuitApp() { }
    public override void RateByUrl() { }
    public override void RateInGame() => Debug.Log("未提供内评价");
    public override bool CanRateInGame() => false;

    /// <summary>Reads the vibration switch; the desktop has nothing to vibrate.</summary>
    public override void TapticImpact(TapticImpactType tapticImpactType) => _ = CanTapticImpact();

    public override void Share(string? text, string imagePath) => NativeLayer.Current?.Share(text, imagePath);

    public override void FBShareText(string text, string hashTag, ED_Void_S? shareCallback)
    {
        // Set before the native call so that an early answer finds it. Text and image shares use
        // the same slot, so a newer share replaces the callback of an older one.
        mShareCallback = shareCallback;
        NativeLayer.Current?.FBShareText(text, hashTag);
    }

    public override void FBShareImage(string hashTag, string imagePath, ED_Void_S? shareCallback)
    {
        mShareCallback = shareCallback;
        NativeLayer.Current?.FBShareImage(hashTag, imagePath);
    }

    public override void AnalyticsCustom(string eventName, IDictionary<string, object?>? parameters)
    {
        // The overload that takes only a name arrives here with null.
        if (parameters is null) return;
        _ = FlattenParameters(parameters);
    }

    /// <summary>"key,value," for every pair in order, without the final comma.</summary>
    public static string FlattenParameters(IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        var sb = new StringBuilder();
        // The invariant culture keeps 1.5 from being written as "1,5", which would read as an
        // extra field. A null value becomes empty text: a = 1.5 and b = null give "a,1.5,b,,"
        // before the last comma goes.
        foreach (KeyValuePair<string, object?> kv in parameters)
            sb.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0},{1},", kv.Key, kv.Value);
        // Without pairs the builder is empty, and shortening it would throw.
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    public override void AnalyticsCustom(string eventName, string key, object? value)
        => AnalyticsCustom(eventName, new Dictionary<string, object?> { [key] = value });

    public override void AnalyticsCustom(string eventName) => AnalyticsCustom(eventName, (IDictionary<string, object?>?)null);
    public override void AnalyticsCustomSingleParam(string eventName, string parameter) { }

    public override void RegisterLocalNotification() => NativeLayer.Current?.RegisterLocalNotification();
    public override void AddLocalNotification(string notifiText, float waitSecond) => NativeLayer.Current?.AddLocalNotification(notifiText, waitSecond);
    public override void ClearAllLocalNotifications() => NativeLayer.Current?.ClearAllLocalNotifications();

    /// <summary>
    /// The show and achievement methods return this as their result, so overriding it changes their
    /// answers too.
    /// </summary>
    public override bool leaderboardSupported => false;
    public override void ReportScoreToLeaderboard(long score, string boardId) { }
    public override bool ShowLeaderboard() => leaderboardSupported;
    public override bool ShowAchievements() => leaderboardSupported;
    public override bool ReportAchievement(long score, string boardId) => leaderboardSupported;

    public override Channel channel => Channel.android_googleplay;
    public override string udid => "udid";

    public override void Login() { }

    /// <summary>No version is read on this build: 0 rates the device low.</summary>
    public override int GetSystemVersion() => 0;
    public override void SavedGame() { }
    public override void LoadGame() { }
}

/// <summary>The build's facade; adds nothing to the phone implementation.</summary>
public class TavikApplicationImp : TavikApplicationAndroidImp { }
