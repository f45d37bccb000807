using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Engine.Storage;
using Hivefront.Engine.Tweening;
using Hivefront.Game.Config;
using Hivefront.Game.Data;

namespace Hivefront.Game.App;

/// <summary>
/// The one object of the running game that every part reaches: the tables in the form the game uses them, the game
/// state, the pause and free-camera switches, the coin purse, and the pacing and bookkeeping of rewarded videos and
/// of the interstitial after a finished level. Created on first access, it loads every table and the player data.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public const string CoinKey = "coin";
    public const string CoinFormat = "{0:N0}";

    /// <summary>Shown when a rewarded video was asked for and none is ready.</summary>
    public const string NoVideoTextId = "@4072";

    /// <summary>
    /// Where short notices go (no video ready). The interface's fly tip sets it; until then the notice is only logged.
    /// </summary>
    static readonly WorldLocal<Action<string>?> s_flyTipHook = new();
    /// <summary>Hears this world's notices instead of the fly tip (tests count them).</summary>
    public static Action<string>? FlyTipHook { get => s_flyTipHook.Value; set => s_flyTipHook.Value = value; }

    /// <summary>Level number for the interstitial pacing; the flow that shows the interstitial keeps it current.</summary>
    public int currentStageLevel = -1;
    public GameState curGameState = GameState.Prepare;

    public IReadOnlyDictionary<string, GlobalTemplate> dict_globalTemplateTemp => GlobalTemplate.Dic();
    public IReadOnlyDictionary<string, UnitTemplate> dict_unitTemplate => UnitTemplate.Dic();
    public IReadOnlyDictionary<string, ActiveSkillTemplate> dict_activeSkillTemplate => ActiveSkillTemplate.Dic();
    public IReadOnlyDictionary<string, ActiveSkillActionTemplate> dict_activeSkillActionTemplate => ActiveSkillActionTemplate.Dic();
    public IReadOnlyDictionary<string, BulletTemplate> dict_bulletTemplate => BulletTemplate.Dic();
    public IReadOnlyDictionary<string, BuffTemplate> dict_buffTemplate => BuffTemplate.Dic();
    public List<MapTemplate> list_mapTemplate = null!;
    public IReadOnlyDictionary<string, MapEventTemplate> dict_mapEventTemplate => MapEventTemplate.Dic();
    public List<SupplyTemplate> list_supplyTemplate = null!;
    public IReadOnlyDictionary<string, SupplyTemplate> dict_supplyTemplate => SupplyTemplate.Dic();

    /// <summary>The battle stands still and the camera is moved by touch; the units go on fighting.</summary>
    public bool freeCameraMode;

    /// <summary>The map controller of the running battle (set when the battle builds its level).</summary>
    public Battle.MapController? mapController;

    bool _isGamePause;
    /// <summary>Cached balance; -1 until read from storage.</summary>
    int currentCoin = -1;

    /// <summary>Raised after a coin change; true when the display should count smoothly.</summary>
    public ED_Void_B? OnCoinChange;
    public ED_1Param<GameState>? OnGameStateChange;

    public int InterstitialAd_FinishAd_StartLevel = 2;
    /// <summary>Real time at which the last finish interstitial was shown or closed.</summary>
    public float FinishInterstitialAdIntervalTime;
    public int InterstitialAdCoolDownTime = 90;
    /// <summary>Real time at which the last rewarded video was granted; none yet at first.</summary>
    public float LastRewardVideoEndTime = float.MinValue;
    /// <summary>Video type of the last not-ready report, so a type is reported once in a row.</summary>
    public string lastFailVideoType = "";
    /// <summary>Real time of the last rewarded video that earned its reward.</summary>
    public float FinishRewardAdIntervalTime;

    const int FinishAdIntervalDefault = 90;

    protected override void Awake()
    {
        _ = GameApplication.Instance;

        // The first look-up points this world's tables at their rows (ConfigManager).
        list_mapTemplate = MapTemplate.Lis();
        list_supplyTemplate = SupplyTemplate.Lis();

        // A new player's first load (inside Instance) stores the record; this second one fills its unlock list.
        GameData.Instance.LoadData();
    }

    // ----- game state -----

    public void ChangeGameState(GameState gameState)
    {
        if (gameState == curGameState) return;
        curGameState = gameState;
        OnGameStateChange?.Invoke(gameState);
    }

    /// <summary>Pauses without raising the state change and without touching the time scale (the caller does).</summary>
    public void PauseGame()
    {
        if (_isGamePause) return;
        _isGamePause = true;
        curGameState = GameState.Pause;
    }

    /// <summary>Undoes <see cref="PauseGame"/>; without a pause it does nothing.</summary>
    public void ResumeGame()
    {
        if (!_isGamePause) return;
        _isGamePause = false;
        curGameState = GameState.Playing;
    }

    // ----- coins -----

    public int GetCurrentCoin()
    {
        if (currentCoin == -1) currentCoin = PlayerPrefs.GetInt(CoinKey, GameSetting.Instance.initCoin);
        return currentCoin;
    }

    public string GetShowCurrentCoin() => GetShowCoin(GetCurrentCoin());

    public string GetShowCoin(int coin) => string.Format(CultureInfo.InvariantCulture, CoinFormat, coin);

    public void AddCoin(int addCoin, bool isSmooth)
    {
        AddCoinVal(addCoin);
        RefreshCoin(isSmooth);
    }

    /// <summary>Changes and stores the balance without raising anything.</summary>
    public void AddCoinVal(int addCoin) => StoreCoin((long)GetCurrentCoin() + addCoin);

    /// <summary>Adds the coins after <paramref name="delayTime"/> seconds of game time, counting smoothly.</summary>
    public void AddCoinDelaySmooth(int addCoin, float delayTime) => Tween.DelayedCall(delayTime, () => AddCoin(addCoin, true));

    public void RefreshCoin(bool isSmooth)
    {
        if (Instance is not null) OnCoinChange?.Invoke(isSmooth);
    }

    /// <summary>Pays <paramref name="useCoin"/>; with too few coins answers false and changes nothing.</summary>
    public bool UseCoin(int useCoin)
    {
        int balance = GetCurrentCoin();
        if (balance < useCoin) return false;
        StoreCoin((long)balance - useCoin);
        OnCoinChange?.Invoke(false);
        return true;
    }

    // Sums are taken in 64 bits so that no change wraps around; the purse holds 0 to int.MaxValue.
    void StoreCoin(long value)
    {
        currentCoin = (int)Math.Clamp(value, 0L, int.MaxValue);
        PlayerPrefs.SetInt(CoinKey, currentCoin);
    }

    // ----- rewarded videos -----

    /// <summary>
    /// Shows a rewarded video and runs <paramref name="callback"/> when the reward is granted. <paramref name="videoType"/>
    /// names the reason ("Relife", "AddGold", …); <paramref name="successParam"/> is added, in order, to the success
    /// event, except its keys "type", "action" and "intervalTime", which the event fills itself.
    /// </summary>
    public void WatchVideo(ED_Void? callback, string videoType, IDictionary<string, object?>? successParam = null, string rewardNum = "")
    {
        if (GameSetting.Instance.testNoAds)
        {
            GrantWithoutVideo(callback, videoType, successParam);
            return;
        }

        GameApplication app = GameApplication.Instance;
        if (app.IsIncentivizedAdAvailable())
        {
            app.ShowIncentivizedAd(isFinish => OnVideoClosed(isFinish, callback, videoType, successParam));
            return;
        }

        if (!RemoteSettings.GetBool("IsDebugEnglishVideo", false) || Localization.GetLanguage() == Localization.Chinese)
        {
            if (videoType != lastFailVideoType)
            {
                lastFailVideoType = videoType;
                app.EngineAnalyticsCustom("rewardedVideo", new OrderedDictionary<string, object?>
                {
                    ["action"] = "fail",
                    ["reason"] = "notready",
                    ["network"] = Application.InternetReachability,
                });
            }
            ShowFlyTip(Localization.GetLocalizeString(NoVideoTextId));
            return;
        }

        GrantWithoutVideo(callback, videoType, successParam);
    }

    void OnVideoClosed(bool isFinish, ED_Void? callback, string videoType, IDictionary<string, object?>? successParam)
    {
        GameApplication app = GameApplication.Instance;
        if (!isFinish)
        {
            app.EngineAnalyticsCustom("rewardedVideo", new OrderedDictionary<string, object?>
            {
                ["action"] = "fail",
                ["reason"] = "cancel",
            });
            return;
        }

        float now = Time.RealtimeSinceStartup;
        int interval = RoundSeconds(now - FinishRewardAdIntervalTime);
        FinishRewardAdIntervalTime = now;
        app.EngineAnalyticsCustom("AdImpression", new OrderedDictionary<string, object?> { ["intervalTime"] = interval });
        RewardVideoFinish();
        OrderedDictionary<string, object?> ok = SuccessParameters(videoType, successParam);
        ok["intervalTime"] = interval;
        app.EngineAnalyticsCustom("rewardedVideo", ok);
        callback?.Invoke();
    }

    void GrantWithoutVideo(ED_Void? callback, string videoType, IDictionary<string, object?>? successParam)
    {
        RewardVideoFinish();
        GameApplication.Instance.EngineAnalyticsCustom("rewardedVideo", SuccessParameters(videoType, successParam));
        callback?.Invoke();
    }

    static OrderedDictionary<string, object?> SuccessParameters(string videoType, IDictionary<string, object?>? successParam)
    {
        var p = new OrderedDictionary<string, object?> { ["type"] = videoType, ["action"] = "ok" };
        if (successParam is not null)
        {
            foreach (KeyValuePair<string, object?> kv in successParam)
            {
                if (kv.Key is "type" or "action" or "intervalTime") continue;
                p[kv.Key] = kv.Value;
            }
        }
        return p;
    }

    public void RewardVideoFinish()
    {
        GameApplication.Instance.EngineAnalyticsCustom("rewardedVideoFinish");
        LastRewardVideoEndTime = Time.RealtimeSinceStartup;
    }

    // ----- interstitial after a finished level -----

    /// <summary>
    /// The interstitial after a finished level: from the remote start level on, not within the cool-down after a
    /// rewarded video, and not sooner than the interval after the last one.
    /// </summary>
    public void ShowFinishInterstitialAd()
    {
        if (currentStageLevel < RemoteSettings.GetInt("InterstitialAd_FinishAd_StartLevel", InterstitialAd_FinishAd_StartLevel)) return;
        if (Time.RealtimeSinceStartup - LastRewardVideoEndTime < RemoteSettings.GetInt("InterstitialAdCoolDownTime", InterstitialAdCoolDownTime)) return;
        if (Time.RealtimeSinceStartup - FinishInterstitialAdIntervalTime < RemoteSettings.GetInt("InterstitialAd_FinishAd_intervaltime", FinishAdIntervalDefault)) return;

        GameApplication app = GameApplication.Instance;
        if (!app.IsInterstitialAdAvailable())
        {
            app.EngineAnalyticsCustom("interstitialFail", new OrderedDictionary<string, object?> { ["network"] = Application.InternetReachability });
            app.ShowInterstitialAd();
            return;
        }

        float now = Time.RealtimeSinceStartup;
        int interval = RoundSeconds(now - FinishInterstitialAdIntervalTime);
        FinishInterstitialAdIntervalTime = now;
        app.EngineAnalyticsCustom("AdImpression", new OrderedDictionary<string, object?> { ["intervalTime"] = interval });
        app.EngineAnalyticsCustom("interstitial", new OrderedDictionary<string, object?>
        {
            ["currentLevelNo"] = currentStageLevel,
            ["type"] = "finish",
            ["action"] = "start",
            ["intervalTime"] = interval,
        });
        app.ShowInterstitialAd(() => FinishInterstitialAdIntervalTime = Time.RealtimeSinceStartup);
    }

    /// <summary>Whole seconds, a half going to the even neighbour.</summary>
    static int RoundSeconds(float seconds) => (int)Math.Round((double)seconds, MidpointRounding.ToEven);

    // A world's hook (a test's) hears the notices; else they fly as a tip where its template is registered.
    static void ShowFlyTip(string text)
    {
        if (FlyTipHook is not null) FlyTipHook(text);
        else if (Engine.Assets.Resources.Load<Engine.Assets.Prefab>(UI.FlyTipPanel.TemplatePath) is not null) UI.FlyTipPanel.ShowFlyTip(text);
        else Debug.Log("FlyTip: " + text);
    }
}
