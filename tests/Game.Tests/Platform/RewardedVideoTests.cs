using Hivefront.Engine.Core;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Platform;

public class RewardedVideoTests
{
    /// <summary>Plays the native layer: show, reward or failure notices, hide.</summary>
    public class NativeFacade : TavikApplicationImp
    {
        public void Show() { HasGettedADRewards = false; RaiseDidShowAd(); }
        public void Reward() { HasGettedADRewards = true; RaiseDidCompleteAdRewards(); }
        public void Fail() { HasGettedADRewards = false; RaiseDidCompleteAdRewardsFailed(); }
        public void Hide() => RaiseDidHideAd();
    }

    // Steps are notices (S show, R reward, F failure, H hide) or "wN" for N frames of 0.1 s.
    [Theory]
    [InlineData(2f, "S R H", "true@0")]
    [InlineData(2f, "S H w5 R", "true@5")]
    [InlineData(2f, "S H w25", "false@20")]
    [InlineData(2f, "S F H", "false@0")]
    [InlineData(0f, "S H", "false@0")]
    [InlineData(-1f, "S R H", "true@0")]
    public void VideoFinishesAtTheLaterOfHideAndResultButNoLaterThanTheWait(float wait, string script, string expected)
    {
        using var world = new GameWorld(0.1f);
        NativeFacade app = new GameObject("f").AddComponent<NativeFacade>();
        var results = new List<string>();
        int frame = 0;
        app.ShowIncentivizedAd(ok => results.Add($"{(ok ? "true" : "false")}@{frame}"), wait);
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "S": app.Show(); break;
                case "R": app.Reward(); break;
                case "F": app.Fail(); break;
                case "H": app.Hide(); break;
                default:
                    for (int i = 0; i < int.Parse(step[1..]); i++)
                    {
                        if (results.Count == 0) frame++;
                        world.Host.Step();
                    }
                    break;
            }
        }
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void ASecondRequestReplacesTheFirstAndHandlersStaySubscribedOnce()
    {
        using var world = new GameWorld(0.1f);
        NativeFacade app = new GameObject("f").AddComponent<NativeFacade>();
        var calls = new List<string>();
        app.ShowIncentivizedAd(ok => calls.Add("first"));
        app.ShowIncentivizedAd(ok => calls.Add("second:" + ok));
        app.Show();
        app.Reward();
        app.Hide();
        app.Hide();
        Assert.Equal(new[] { "second:True" }, calls);
    }

    [Fact]
    public void StaticInterstitialFinishesOnTheNextHideOnly()
    {
        using var world = new GameWorld();
        NativeFacade app = new GameObject("f").AddComponent<NativeFacade>();
        int done = 0;
        app.ShowStaticInterstitialAd(() => done++);
        app.ShowStaticInterstitialAd(() => done++);
        Assert.Equal(0, done);
        app.Hide();
        app.Hide();
        Assert.Equal(1, done);
    }
}
