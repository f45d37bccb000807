using System.Collections.Generic;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Engine.Storage;

namespace Hivefront.Game.Platform;

public enum TapticImpactType { Light = 0, Medium = 1, Heavy = 2 }

public enum Channel
{
    ios_appstore = 0,
    android_googleplay = 1,
    oppo = 2,
    vivo = 3,
    m4399 = 4,
    lumorix = 5,
    oppo_mini = 6,
    unknown = 7,
}

public enum PrivacyType { Privacy = 1, Rules = 2, Feedback = 3 }

/// <summary>
/// The one door to the platform's services: adverts, analytics, notifications, remote settings, vibration,
/// sharing, leaderboards. The native layer answers by calling the callback methods of this object by name,
/// which is why its scene object carries a fixed name.
/// </summary>
public abstract partial class TavikApplication : MonoBehaviour
{
    /// <summary>The scene object name the native layer addresses its callbacks to.</summary>
    public const string ObjectName = "__tavikapplication__";

    public event ED_Void? onBannerWasClicked;
    public event ED_Void? onADWasClicked;
    public event ED_Void? onDidShowAd;
    public event ED_Void? onDidHideAd;
    public event ED_Void? onDidCompleteAdRewards;
    public event ED_Void? onDidCompleteAdRewardsFailed;
    public event ED_2Param<bool, string>? onFacebookLogin;
    public event ED_Void? onInstallShortcutSuccess;

    bool _hasGettedADRewards;
    public bool CanAdsByRemote = true;
    public bool CanShowBannerRemote;
    public bool isInitFinish;
    public int InterstitialMinimumInterval = 20;
    public int InterstitialMinimumLevel = 1;
    static readonly WorldLocal<int> s_tapticImpact = new(static () => -1);
    /// <summary>The vibration switch (-1: not chosen yet); each world starts from -1.</summary>
    public static int tapticImapct { get => s_tapticImpact.Value; set => s_tapticImpact.Value = value; }
    public ED_Void_S? mShareCallback;
    public float saveTimeScale = 1f;
    public ED_Void? OnBindSuccessed;

    /// <summary>Whether the last rewarded video earned its reward; written only by the advert callbacks.</summary>
    public bool HasGettedADRewards
    {
        get => _hasGettedADRewards;
        protected set => _hasGettedADRewards = value;
    }

    public bool IsRewardedVideoAvailable { get; set; } = true;

    // ----- raising the events (for the native callbacks) -----

    protected void RaiseBannerWasClicked() => onBannerWasClicked?.Invoke();
    protected void RaiseADWasClicked() => onADWasClicked?.Invoke();
    protected void RaiseDidShowAd() => onDidShowAd?.Invoke();
    protected void RaiseDidHideAd() => onDidHideAd?.Invoke();
    protected void RaiseDidCompleteAdRewards() => onDidCompleteAdRewards?.Invoke();
    protected void RaiseDidCompleteAdRewardsFailed() => onDidCompleteAdRewardsFailed?.Invoke();
    protected void RaiseFacebookLogin(bool success, string userId) => onFacebookLogin?.Invoke(success, userId);
    protected void RaiseInstallShortcutSuccess() => onInstallShortcutSuccess?.Invoke();

    // ----- 1. remote values -----

    public virtual string GetRemoteValueString(string key, string defaultValue) => defaultValue;

    // ----- 2. engine hooks -----

    /// <summary>Start-up: name the object for the native layer, read remote switches, survive scene changes.</summary>
    protected override void Awake()
    {
        GameObject.Name = ObjectName;
        OnNamed();
        InitRemoteSetting();
        DontDestroyOnLoad(GameObject);
        isInitFinish = true;
    }

    /// <summary>Runs right after the object is named, before remote settings are read (sound players join here).</summary>
    protected virtual void OnNamed() { }

    protected override void Start() { }
    protected override void Update() { }

    // ----- 3. banners -----
    public abstract void ShowBanner(bool isTop, string tag);
    public abstract void ShowBanner(bool isTop);
    public abstract void ShowBannerNoRemote(bool isTop);
    public abstract void HideBanner();

    // ----- 4. interstitials -----
    public abstract void ShowInterstitialAd(ED_Void? completed);
    public abstract void ShowInterstitialAd();
    public abstract void ShowInterstitialAdForTag(string tag, ED_Void? completed);
    public abstract void ShowInterstitialAdForTag(string tag);
    public abstract bool IsInterstitialAdAvailable();
    public abstract bool IsInterstitialAdAvailableForTag(string tag);

    // ----- 5. static interstitials -----
    public abstract void ShowStaticInterstitialAd(ED_Void? completed);
    public abstract void ShowStaticInterstitialAd();
    public abstract void ShowStaticInterstitialAdForTag(string tag, ED_Void? completed);
    public abstract void ShowStaticInterstitialAdForTag(string tag);
    public abstract bool IsStaticInterstitialAdAvailable();
    public abstract bool IsStaticInterstitialAdAvailableForTag(string tag);

    // ----- 6. rewarded videos -----
    public abstract void ShowIncentivizedAd(ED_Void_B? completed, float maxWaitingtimeForRewards);
    public abstract void ShowIncentivizedAd(ED_Void_B? completed);
    public abstract void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed, float maxWaitingtimeForRewards);
    public abstract void ShowIncentivizedAdForTag(string tag, ED_Void_B? completed);
    public abstract bool IsIncentivizedAdAvailable();
    public abstract bool IsIncentivizedAdAvailableForTag(string tag);

    // ----- 7. native and animated adverts -----
    public virtual bool IsNativeAdAvailable() => true;
    public virtual string LoadNativeAdInfo() => "";
    public virtual void ClickNativeAd(string adId) { }
    public virtual void ShowGifAds(int x, int y, int rotate, float scale) { }
    public virtual void HideGifAds() { }

    // ----- 8. mail, quitting, rating, haptics -----
    public abstract void SendEmail(string subject, string recipients, string emailBody);
    public abstract void QuitApp();
    public abstract void RateByUrl();
    public abstract void RateInGame();
    public abstract bool CanRateInGame();
    public abstract void TapticImpact(TapticImpactType tapticImpactType);

    // ----- 9. sharing -----
    public abstract void Share(string? text, string imagePath);
    public abstract void FBShareText(string text, string hashTag, ED_Void_S? shareCallback);
    public abstract void FBShareImage(string hashTag, string imagePath, ED_Void_S? shareCallback);

    // ----- 10. native analytics sink -----
    public abstract void AnalyticsCustom(string eventName, IDictionary<string, object?>? parameters);
    public abstract void AnalyticsCustom(string eventName, string key, object? value);
    public abstract void AnalyticsCustom(string eventName);
    public abstract void AnalyticsCustomSingleParam(string eventName, string parameter);

    // ----- 11. level-event hooks -----
    public virtual void UmengLevelStart(string level) { }
    public virtual void UmengLevelFail(string level) { }
    public virtual void UmengLevelFail(string level, int score) { }
    public virtual void UmengLevelFinish(string level) { }
    public virtual void UmengLevelFinish(string level, int score) { }
    public virtual void UmengSetUserLevel(int levelNo) { }
    public virtual void ReYunTrackEvent(string eventName) { }

    // ----- 12. local notifications -----
    public abstract void RegisterLocalNotification();
    public abstract void AddLocalNotification(string notifiText, float waitSecond);
    public abstract void ClearAllLocalNotifications();

    // ----- 13. leaderboards and achievements (through the platform's social service, signed in only) -----
    public virtual bool leaderboardSupported => false;

    bool CanUseSocial => leaderboardSupported && Social.Active.IsSignedIn;

    public virtual void ReportScoreToLeaderboard(long score, string boardId)
    {
        if (CanUseSocial) Social.Active.ReportScore(score, boardId, _ => { });
    }

    public virtual bool ShowLeaderboard()
    {
        if (!CanUseSocial) return false;
        Social.Active.ShowLeaderboardUI();
        return true;
    }

    public virtual bool ShowAchievements()
    {
        if (!CanUseSocial) return false;
        Social.Active.ShowAchievementsUI();
        return true;
    }

    public virtual bool ReportAchievement(long score, string boardId)
    {
        if (!CanUseSocial) return false;
        Social.Active.ReportProgress(boardId, score, _ => { });
        return true;
    }

    // ----- 14. store channel and device id -----
    public abstract Channel channel { get; }
    public abstract string udid { get; }

    // ----- 15. sign-in -----
    /// <summary>Asks the platform's social service to sign the player in; the outcome is not awaited.</summary>
    public virtual void Login() => Social.Active.Authenticate(_ => { });

    // ----- 16. optional screens -----
    public virtual bool IsNeedShowMoreGame() => false;
    public virtual void MoreGameClick() { }
    public virtual bool IsInstallShortcut() => true;
    public virtual void InstallShortcut() { }
    public virtual void OnMiniMoreGameClick(string url) => Debug.Log("OnMiniMoreGameClick:" + url);
    public virtual bool IsNeedShowPrivacy() => false;
    public virtual bool IsNeedShowFeedBack() => false;
    public virtual void ShowPrivacy(PrivacyType privacyType) { }
    public virtual bool IsNeedShowLogout() => false;
    public virtual void ShowLogout() { }
    public virtual bool IsNeedShowAntiAddiction() => false;
    public virtual void ShowAntiAddction() { }

    // ----- 17. system version -----
    public virtual int GetSystemVersion() => -1;

    // ----- 18. saved games -----
    public abstract void SavedGame();
    public abstract void LoadGame();

    // ----- 19. account binding (inert) -----
    public virtual void BindAndroid() { }
    public virtual bool CheckBindAndroid() => false;
    public virtual void BindAndroidSuccess() { }
    public virtual void EnterGame() { }

    // ----- analytics: every event goes to the engine's analytics service and then to the native sink -----

    public void EngineAnalyticsCustom(string eventName, IDictionary<string, object?>? parameters)
    {
        Analytics.CustomEvent(eventName, parameters);
        AnalyticsCustom(eventName, parameters);
    }

    public void EngineAnalyticsCustom(string eventName, string key, object? value)
        => EngineAnalyticsCustom(eventName, new Dictionary<string, object?> { [key] = value });

    public void EngineAnalyticsCustom(string eventName)
    {
        Analytics.CustomEvent(eventName);
        AnalyticsCustom(eventName);
    }

    /// <summary>The vibration switch, read from stored settings on first use and cached.</summary>
    public bool CanTapticImpact()
    {
        if (tapticImapct == -1) tapticImapct = PlayerPrefs.GetInt("is_vibrate_on", 1);
        return tapticImapct == 1;
    }

    public void ChangeTapticImpact(bool enable)
    {
        tapticImapct = enable ? 1 : 0;
        PlayerPrefs.SetInt("is_vibrate_on", tapticImapct);
    }

    /// <summary>Reads the remote banner and rewarded-video switches; missing keys give their defaults.</summary>
    public void InitRemoteSetting()
    {
        CanShowBannerRemote = RemoteSettings.GetBool("EnableBanner", false);
        CanAdsByRemote = RemoteSettings.GetBool("CanAdsByRemote", true);
    }
}
