/*
 * Checks when GameManager grants rewarded videos and shows interstitials, and which analytics
 * events it reports. A test creates a ManagerWorld, moves its clock to an absolute time with
 * RunTo, calls the manager, and then reads the recorded events, tips and interstitial requests.
 * For a real video the test also plays the ad callbacks itself: Show, then Reward or Fail, then
 * Hide. The events are compared as text in order, so parameter order matters too.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Tests.App;

public class AdvertTests
{
    /// <summary>
    /// The network part expected in events that report an ad as not ready.
    /// </summary>
    const string Network = "network=ReachableViaLocalAreaNetwork";

    [Fact]
    public void TheNoAdvertSettingGrantsAtOnceWithTheCallersParametersInOrder()
    {
        using var w = new ManagerWorld();
        w.RunTo(3);
        GameSetting.Instance.testNoAds = true;
        int granted = 0;
        // The callback runs inside this call, with no ad shown, so there is no impression and no
        // interval in the events. The caller's parameters follow type and action in the order they
        // were added.
        w.Manager.WatchVideo(() => granted++, "AddGold", new Dictionary<string, object?> { ["gold"] = 200, ["from"] = "win" });
        Assert.Equal(1, granted);
        Assert.Equal(new[] { "rewardedVideoFinish", "rewardedVideo(type=AddGold, action=ok, gold=200, from=win)" }, w.Events());
        // A grant without a video still records its end time, which the interstitial cool-down
        // relies on.
        Assert.Equal(3f, w.Manager.LastRewardVideoEndTime);
        Assert.Empty(w.App.InterstitialRequests);
    }

    [Fact]
    public void AnEarnedVideoReportsTheSameRoundedIntervalInItsImpressionAndSuccess()
    {
        using var w = new ManagerWorld();
        var order = new List<string>();
        w.RunTo(2.5);
        w.Manager.WatchVideo(() => order.Add("callback after " + w.Events().Count + " events"), "Relife");
        // Asking for the video is not enough to be granted; the reward depends on the callbacks
        // that follow.
        Assert.Empty(order);
        w.App.Show();
        w.App.Reward();
        // The callback saw three events, so impression, finish and success are reported before the
        // caller's code runs.
        w.App.Hide();
        // 2.5 s since start-up: a half goes to the even neighbour.
        Assert.Equal(new[] { "callback after 3 events" }, order);

        w.RunTo(6);
        // The caller's own intervalTime of 999 is replaced by the measured one, which comes last,
        // after n. The time since the first video is 6 - 2.5 = 3.5, and rounding to even gives 4,
        // just as 2.5 gave 2.
        w.Manager.WatchVideo(() => order.Add("second"), "AddGold", new Dictionary<string, object?> { ["intervalTime"] = 999, ["n"] = 1 });
        w.App.Show();
        w.App.Reward();
        w.App.Hide();
        Assert.Equal(new[]
        {
            "AdImpression(intervalTime=2)", "rewardedVideoFinish", "rewardedVideo(type=Relife, action=ok, intervalTime=2)",
            "AdImpression(intervalTime=4)", "rewardedVideoFinish", "rewardedVideo(type=AddGold, action=ok, n=1, intervalTime=4)",
        }, w.Events());
        Assert.Equal(6f, w.Manager.FinishRewardAdIntervalTime);
        Assert.Equal(6f, w.Manager.LastRewardVideoEndTime);
    }

    [Fact]
    public void ACancelledVideoReportsTheCancelAndGrantsNothing()
    {
        using var w = new ManagerWorld();
        w.RunTo(4);
        int granted = 0;
        w.Manager.WatchVideo(() => granted++, "RefreshSkillChoose");
        w.App.Show();
        // Fail in place of Reward stands for a player who closes the video early. The video was
        // shown, yet only the cancel is reported.
        w.App.Fail();
        w.App.Hide();
        Assert.Equal(0, granted);
        Assert.Equal(new[] { "rewardedVideo(action=fail, reason=cancel)" }, w.Events());
        // Both times keep their starting values, so a cancelled video neither starts the cool-down
        // nor resets the interval.
        Assert.Equal(float.MinValue, w.Manager.LastRewardVideoEndTime);
        Assert.Equal(0f, w.Manager.FinishRewardAdIntervalTime);
        Assert.Empty(w.FlyTips);
    }

    [Fact]
    public void NotReadyIsReportedOncePerTypeInARowButTheTipShowsEveryTime()
    {
        using var w = new ManagerWorld(remote: "{\"CanAdsByRemote\": false}");
        int granted = 0;
        // Only the last failed type is remembered. The second Relife is left out as a repeat, but
        // the fourth call is reported again because AddGold came between: three events for four
        // calls.
        foreach (string type in new[] { "Relife", "Relife", "AddGold", "Relife" })
            w.Manager.WatchVideo(() => granted++, type);
        Assert.Equal(0, granted);
        Assert.Equal(new[]
        {
            $"rewardedVideo(action=fail, reason=notready, {Network})",
            $"rewardedVideo(action=fail, reason=notready, {Network})",
            $"rewardedVideo(action=fail, reason=notready, {Network})",
        }, w.Events());
        Assert.Equal(Enumerable.Repeat("No video is ready. Please try again later.", 4), w.FlyTips);
        Assert.Equal("Relife", w.Manager.lastFailVideoType);
    }

    [Theory]
    [InlineData("en-US", true)]
    [InlineData("fr-FR", true)]
    [InlineData("zh-CN", false)]
    public void TheRemoteDebugSwitchGrantsWithoutAVideoOutsideChinese(string culture, bool grants)
    {
        // Ads are off by remote setting in all three cases, so a grant can come only from the
        // debug switch. For zh-CN the request takes the ordinary not-ready path, with its tip in
        // Chinese.
        using var w = new ManagerWorld(culture: culture, remote: "{\"CanAdsByRemote\": false, \"IsDebugEnglishVideo\": true}");
        w.Manager.lastFailVideoType = "";
        int granted = 0;
        w.Manager.WatchVideo(() => granted++, "ChooseSkillAgain");
        if (grants)
        {
            Assert.Equal(1, granted);
            Assert.Equal(new[] { "rewardedVideoFinish", "rewardedVideo(type=ChooseSkillAgain, action=ok)" }, w.Events());
            Assert.Empty(w.FlyTips);
        }
        else
        {
            Assert.Equal(0, granted);
            Assert.Equal(new[] { $"rewardedVideo(action=fail, reason=notready, {Network})" }, w.Events());
            Assert.Equal(new[] { "暂无可用视频，请稍后再试。" }, w.FlyTips);
        }
    }

    [Fact]
    public void WithoutTheSwitchANotReadyVideoIsRefusedInEveryLanguage()
    {
        // en-US is granted in the test above; here only the switch differs, and the request is
        // refused.
        using var w = new ManagerWorld(culture: "en-US", remote: "{\"CanAdsByRemote\": false, \"IsDebugEnglishVideo\": false}");
        int granted = 0;
        w.Manager.WatchVideo(() => granted++, "AddGold");
        Assert.Equal(0, granted);
        Assert.Single(w.FlyTips);
    }

    // ----- the interstitial after a finished level -----

    [Fact]
    public void TheFirstInterstitialOfARunStopsAtTheLevelTest()
    {
        using var w = new ManagerWorld();
        // Long after the interval of 90 s, so time cannot be what holds it back. The stage level
        // is left at its initial value, and the empty event list shows that the level test comes
        // before any reporting.
        w.RunTo(500);
        w.Manager.ShowFinishInterstitialAd();
        Assert.Empty(w.Events());
        Assert.Empty(w.App.InterstitialRequests);
    }

    [Fact]
    public void TheInterstitialWaitsForTheIntervalAfterTheLastOneAndTheCoolDownAfterAVideo()
    {
        using var w = new ManagerWorld();
        GameManager gm = w.Manager;
        gm.currentStageLevel = 2;

        // Just short of 90 s since start-up, and then just past it, to fix the limit between the
        // two.
        w.RunTo(89.5);
        gm.ShowFinishInterstitialAd();
        Assert.Empty(w.App.InterstitialRequests);

        w.RunTo(90.5);
        gm.ShowFinishInterstitialAd();
        // The interval of 90.5 s is reported as 90, the even neighbour.
        Assert.Equal(new[] { "show(callback)" }, w.App.InterstitialRequests);
        Assert.Equal(new[]
        {
            "AdImpression(intervalTime=90)",
            "interstitial(currentLevelNo=2, type=finish, action=start, intervalTime=90)",
        }, w.Events());
        // The phone build closes it at once: the interval runs from the close.
        Assert.Equal(90.5f, gm.FinishInterstitialAdIntervalTime);

        // Only 59.5 s after the last close at 90.5, so no second request is made.
        w.RunTo(150);
        gm.ShowFinishInterstitialAd();
        Assert.Single(w.App.InterstitialRequests);

        // A rewarded video at 160 holds it off until 250, although the interval is over at 180.5.
        w.RunTo(160);
        GameSetting.Instance.testNoAds = true;
        // A null callback is accepted: the video still counts as finished and starts the cool-down
        // of 90 s.
        gm.WatchVideo(null, "AddGold");
        w.RunTo(249.5);
        gm.ShowFinishInterstitialAd();
        Assert.Single(w.App.InterstitialRequests);
        // The cool-down ends exactly at 160 + 90 = 250, and that moment already counts as over.
        w.RunTo(250);
        gm.ShowFinishInterstitialAd();
        Assert.Equal(2, w.App.InterstitialRequests.Count);
        // 250 - 90.5 = 159.5, which rounds to 160. Only the last event is checked because the
        // rewarded video added its own in between.
        Assert.Equal("interstitial(currentLevelNo=2, type=finish, action=start, intervalTime=160)", w.Events()[^1]);
    }

    [Fact]
    public void WithNoInterstitialReadyTheFailureIsReportedAndTheRequestStillMade()
    {
        using var w = new ManagerWorld();
        // The request is made without a callback, shown by the empty brackets, and the close time
        // stays 0, so a failed attempt does not restart the interval.
        w.App.InterstitialReady = false;
        w.Manager.currentStageLevel = 3;
        w.RunTo(100);
        w.Manager.ShowFinishInterstitialAd();
        Assert.Equal(new[] { $"interstitialFail({Network})" }, w.Events());
        Assert.Equal(new[] { "show()" }, w.App.InterstitialRequests);
        Assert.Equal(0f, w.Manager.FinishInterstitialAdIntervalTime);
    }

    [Fact]
    public void RemoteSettingsMoveTheStartLevelTheCoolDownAndTheInterval()
    {
        using var w = new ManagerWorld(remote:
            "{\"InterstitialAd_FinishAd_StartLevel\": 5, \"InterstitialAdCoolDownTime\": 3, \"InterstitialAd_FinishAd_intervaltime\": 10}");
        GameManager gm = w.Manager;
        gm.currentStageLevel = 4;
        // 20 s is past the remote interval of 10, so only the start level of 5 can stop this one.
        w.RunTo(20);
        gm.ShowFinishInterstitialAd();
        Assert.Empty(w.App.InterstitialRequests);

        gm.currentStageLevel = 5;
        // Starts the cool-down directly, without a video: at 20 s with a remote value of 3 it
        // lasts until 23, so 22.5 is too early.
        gm.RewardVideoFinish();
        w.RunTo(22.5);
        gm.ShowFinishInterstitialAd();
        Assert.Empty(w.App.InterstitialRequests);
        w.RunTo(23);
        gm.ShowFinishInterstitialAd();
        Assert.Single(w.App.InterstitialRequests);
        // The last interstitial was at 23 and the interval is 10: 32.5 is refused and 33 is
        // allowed, which makes the second request.
        w.RunTo(32.5);
        gm.ShowFinishInterstitialAd();
        w.RunTo(33);
        gm.ShowFinishInterstitialAd();
        Assert.Equal(2, w.App.InterstitialRequests.Count);
    }
}
