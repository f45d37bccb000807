/*
 * Plays a lost battle through to the lose screen and checks what its revive button does after a
 * rewarded video. BattleWorld runs the fight, DesktopNativeLayer gives the answer set by the row,
 * and the outcome shows in the analytics file and in whether a new FightScene replaces the lost
 * one. The layer is installed before the button is pressed, so the request meets that answer.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Platform;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Platform;

/// <summary>A lost battle, the lose screen's revive pressed, and the desktop stand-in answering the video headless.</summary>
public class ReviveTests
{
    [Theory]
    [InlineData(AdvertAnswer.Reward, true)]
    [InlineData(AdvertAnswer.Fail, false)]
    public void ALostBattleIsReplayedThroughTheBreakOnlyWhenTheVideoEarnsIt(AdvertAnswer answer, bool revived)
    {
        using var b = new BattleWorld(1, "idle");
        var lines = new List<string>();
        DesktopNativeLayer.Install(headless: true, answer).Output = lines.Add;
        Assert.False(b.RunToEnd(900));
        FightScene lost = b.Battle;
        Assert.True(b.Host.RunUntil(() => EngineObject.FindObjectOfType<LoseUI>() is not null, 400));
        LoseUI screen = EngineObject.FindObjectOfType<LoseUI>()!;
        b.Host.Step(10);
        float scale = Time.TimeScale;

        Click(b, GameUtils.FindSceneObjectByNameInAllChildren(screen.GameObject, LoseUI.RelifeBtnName)!);
        b.Host.Step(2);
        Assert.Contains(lines, l => l.Contains($"rewarded video 'IncentivizedAd' answered at once ({answer})", StringComparison.Ordinal));
        Assert.Equal(scale, Time.TimeScale);
        string[] videos = File.ReadAllLines(Analytics.FilePath).Where(l => l.Contains("\"rewardedVideo\"", StringComparison.Ordinal)).ToArray();

        if (revived)
        {
            Assert.Contains("\"type\":\"Relife\",\"action\":\"ok\"", Assert.Single(videos));
            // A finished load is not enough: the instance must differ from the lost scene, and the
            // null Outcome below shows that the new fight is undecided.
            Assert.True(b.Host.RunUntil(() => !LoadingScene.Loading && FightScene.Instance is { } f && f != lost, 600));
            Assert.Null(b.Battle.Outcome);
        }
        else
        {
            Assert.Contains("\"action\":\"fail\",\"reason\":\"cancel\"", Assert.Single(videos));
            // Leaves 60 frames for a wrongly started reload to show itself.
            b.Host.Step(60);
            Assert.False(LoadingScene.Loading);
            Assert.True(EngineObject.Exists(screen));
            Assert.Same(lost, FightScene.Instance);
        }
    }

    /// <summary>
    /// Clicks the middle of a UI element through the input system. Corners 0 and 2 lie opposite
    /// each other, so (100, 40) and (300, 100) give (200, 70). Press and release get a frame each,
    /// so that the UI can see the button go down and then up.
    /// </summary>
    static void Click(BattleWorld b, GameObject go)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)go.Transform).GetWorldCorners(c);
        var at = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        b.Host.Input.PressMouse(0, at);
        b.Host.Step();
        b.Host.Input.ReleaseMouse(0, at);
        b.Host.Step();
    }
}
