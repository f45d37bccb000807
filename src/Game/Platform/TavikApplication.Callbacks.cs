using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;

namespace Hivefront.Game.Platform;

// The native layer's answers, called by name on "__tavikapplication__" with one text (ignored where not needed).
public abstract partial class TavikApplication
{
    public const string NotifyResultKey = "regRealNotifyResult";

    // True between a show notice and its hide notice.
    bool _advertOnScreen;

    public void callback_bannerWasClicked(string tag)
    {
        Debug.Log("NAV-callback_bannerWasClicked" + tag);
        RaiseBannerWasClicked();
    }

    public void callback_didClickAdWithTag(string tag)
    {
        Debug.Log("NAV-callback_didClickAdWithTag" + tag);
        RaiseADWasClicked();
    }

    /// <summary>An advert is on screen: the game freezes and goes silent until the hide notice.</summary>
    public void callback_didShowAdWithTag(string tag)
    {
        Debug.Log("NAV-callback_didShowAdWithTag" + tag);
        HasGettedADRewards = false;
        AudioListener.Volume = 0f;
        // A second show before the hide keeps the scale saved by the first, so the hide does not restore the freeze.
        if (!_advertOnScreen) saveTimeScale = Time.TimeScale;
        _advertOnScreen = true;
        Time.TimeScale = 0f;
        RaiseDidShowAd();
    }

    public void callback_didHideAdWithTag(string tag)
    {
        Debug.Log("NAV-callback_didHideAdWithTag" + tag);
        _advertOnScreen = false;
        AudioListener.Volume = 1f;
        Time.TimeScale = saveTimeScale;
        RaiseDidHideAd();
    }

    public void callback_didCompleteAdWithTag(string tag)
    {
        Debug.Log("NAV-callback_didCompleteAdWithTag" + tag);
        HasGettedADRewards = true;
        RaiseDidCompleteAdRewards();
    }

    public void callback_didFailToCompleteAdWithTag(string tag)
    {
        Debug.Log("NAV-callback_didFailToCompleteAdWithTag" + tag);
        HasGettedADRewards = false;
        RaiseDidCompleteAdRewardsFailed();
    }

    /// <summary>The share sheet's answer; the pending callback stays set for later answers.</summary>
    public void callback_fbShareResult(string result)
    {
        Debug.Log("callback_fbShare_Result :" + result);
        mShareCallback?.Invoke(result);
    }

    public void callback_completeFacebookLogin(string userId)
    {
        Debug.Log("NAV-callback_completeFacebookLogin");
        RaiseFacebookLogin(true, userId);
    }

    public void callback_failedFacebookLogin()
    {
        Debug.Log("NAV-callback_failedFacebookLogin");
        RaiseFacebookLogin(false, "");
    }

    public void callback_didInstallShortcut() => RaiseInstallShortcutSuccess();

    /// <summary>
    /// The notification permission, "1" granted or "0" refused, reported once per installation; any other answer is
    /// dropped without storing anything, so a later valid one is still reported.
    /// </summary>
    public void callback_registerNotificationResult(string result)
    {
        if (PlayerPrefs.HasKey(NotifyResultKey)) return;
        bool granted;
        if (result == "1") granted = true;
        else if (result == "0") granted = false;
        else return;
        EngineAnalyticsCustom(NotifyResultKey, "result", granted);
        PlayerPrefs.SetInt(NotifyResultKey, granted ? 1 : 0);
    }

    public void callback_registerNotification_launch() => EngineAnalyticsCustom("regNotifyLanuch");
}
