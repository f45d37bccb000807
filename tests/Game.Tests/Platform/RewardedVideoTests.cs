/*
 * Tests when a rewarded video reports its result, and that it does so once. Native plays the
 * phone's side by sending notices to the facade's object, and GameWorld(0.1f) makes a frame a
 * tenth of a second. A request finishes when both the hide and a reward or failure have arrived;
 * if the hide comes first a wait starts, and when it runs out the result is false. A new rewarded
 * request takes the place of a pending one.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Platform;

/// <summary>Plays the native layer: its notices arrive by name on the facade's object, as on the phone.</summary>
public static class Native
{
    /// <summary>
    /// SendMessage returns the number of receivers; expecting 1 catches a misspelt notice, which
    /// would otherwise go unnoticed.
    /// </summary>
    public static void Notice(string method, string argument = "video")
        => Assert.Equal(1, GameObject.Find(TavikApplication.ObjectName)!.SendMessage(method, argument));

    public static TavikApplicationImp MakeFacade() => new GameObject("f").AddComponent<TavikApplicationImp>();
}

public class RewardedVideoTests
{
    static void Notice(string method) => Native.Notice(method);

    static TavikApplicationImp MakeFacade() => Native.MakeFacade();

    // Steps are notices (S show, R reward, F failure, H hide) or "wN" for N frames of 0.1 s.
    [Theory]
    [InlineData(2f, "S R H", "true@0")]
    [InlineData(2f, "S H w5 R", "true@5")]
    [InlineData(2f, "S H w25", "false@20")]
    [InlineData(2f, "S F H", "false@0")]
    [InlineData(0f, "S H", "false@0")]
    [InlineData(-1f, "S R H", "true@0")]
    // A reward that comes after the wait ran out is too late.
    [InlineData(1f, "S H w15 R", "false@10")]
    public void VideoFinishesAtTheLaterOfHideAndResultButNoLaterThanTheWait(float wait, string script, string expected)
    {
        using var world = new GameWorld(0.1f);
        TavikApplicationImp app = MakeFacade();
        var results = new List<string>();
        int frame = 0;
        app.ShowIncentivizedAd(ok => results.Add($"{(ok ? "true" : "false")}@{frame}"), wait);
        // A wait of 2 s ends 2 / 0.1 = 20 frames after the hide, hence false@20, while a reward 5
        // frames after the hide gives true@5. A wait of zero ends within the hide notice itself.
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "S": Notice("callback_didShowAdWithTag"); break;
                case "R": Notice("callback_didCompleteAdWithTag"); break;
                case "F": Notice("callback_didFailToCompleteAdWithTag"); break;
                case "H": Notice("callback_didHideAdWithTag"); break;
                default:
                    for (int i = 0; i < int.Parse(step[1..]); i++)
                    {
                        // Counted before the step, so a callback raised inside it is labelled with
                        // that frame.
                        if (results.Count == 0) frame++;
                        world.Host.Step();
                    }
                    break;
            }
        }
        // Comparing the whole list also shows that a late reward adds no second result.
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void ShortFormsWaitTwoSecondsAfterTheHide()
    {
        using var world = new GameWorld(0.1f);
        TavikApplicationImp app = MakeFacade();
        var results = new List<bool>();
        app.ShowIncentivizedAdForTag("gold", results.Add);
        Notice("callback_didShowAdWithTag");
        Notice("callback_didHideAdWithTag");
        // 1.9 s is still inside the wait, and the two frames below take it to 2.1 s.
        world.Host.Step(19);
        Assert.Empty(results);
        world.Host.Step(2);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void ASecondRequestReplacesTheFirstAndHandlersStaySubscribedOnce()
    {
        using var world = new GameWorld(0.1f);
        TavikApplicationImp app = MakeFacade();
        var calls = new List<string>();
        app.ShowIncentivizedAd(ok => calls.Add("first"));
        app.ShowIncentivizedAd(ok => calls.Add("second:" + ok), 5f);
        Notice("callback_didShowAdWithTag");
        Notice("callback_didHideAdWithTag");
        // The second request's wait holds: nothing after 4 s, the finish after 5 s.
        world.Host.Step(45);
        Assert.Empty(calls);
        // At 4.5 s the 5 s wait is still running, so this reward ends the request with true. The
        // show and hide after it meet no open request and must stay silent.
        Notice("callback_didCompleteAdWithTag");
        Notice("callback_didShowAdWithTag");
        Notice("callback_didHideAdWithTag");
        world.Host.Step(60);
        Assert.Equal(new[] { "second:True" }, calls);
    }

    [Fact]
    public void StaticInterstitialFinishesOnTheNextHideOnly()
    {
        using var world = new GameWorld();
        TavikApplicationImp app = MakeFacade();
        int done = 0;
        // Two requests and two hides add up to one call: requests do not queue, and a finished one
        // is not called again.
        app.ShowStaticInterstitialAd(() => done++);
        app.ShowStaticInterstitialAd(() => done++);
        Assert.Equal(0, done);
        Notice("callback_didHideAdWithTag");
        Notice("callback_didHideAdWithTag");
        Assert.Equal(1, done);
    }
}
