/*
 * Drives the desktop native layer through the game's advert and sharing calls and checks what the
 * game gets back. Headless, a video is answered on the next frame with the configured answer;
 * windowed, a break canvas freezes game time, counts down and then reports to the game. Each test
 * builds its world first, installs the layer, makes the request and steps frames, since the
 * answers arrive during a step. Granted rewards, the event log, the time scale and the current
 * break show the outcome.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Platform;
using Hivefront.Game.Tests.App;

namespace Hivefront.Game.Tests.Platform;

/// <summary>The desktop's stand-in for the native layer, driven through the game's own advert requests.</summary>
public class StandInTests
{
    /// <summary>
    /// The frame count is the exact frame on which the request is settled. For NoReward, a 0.1 s
    /// step at half speed gives 0.05 s of game time, so two seconds take 40 frames, plus the one
    /// that brings the answer: 41.
    /// </summary>
    [Theory]
    [InlineData(AdvertAnswer.Reward, 1, 1, "rewardedVideo(type=Relife, action=ok, intervalTime=1)")]
    [InlineData(AdvertAnswer.Fail, 1, 0, "rewardedVideo(action=fail, reason=cancel)")]
    // No result: the game waits its two seconds of game time (at half speed) after the hide, then gives nothing.
    [InlineData(AdvertAnswer.NoReward, 41, 0, "rewardedVideo(action=fail, reason=cancel)")]
    public void HeadlessTheVideoIsAnsweredOnTheNextFrameWithTheConfiguredAnswer(AdvertAnswer answer, int frames, int grants, string lastEvent)
    {
        using var w = new ManagerWorld(step: 0.1f);
        w.RunTo(1);
        var lines = new List<string>();
        DesktopNativeLayer.Install(headless: true, answer).Output = lines.Add;
        int granted = 0;
        // A scale other than 1 shows that the request puts back the value it found instead of
        // resetting to normal speed.
        Time.TimeScale = 0.5f;
        w.Manager.WatchVideo(() => granted++, "Relife");
        Assert.Equal((0, 0.5f), (granted, Time.TimeScale));
        // Stops one frame short, so the next single step pins the settlement to its frame. With
        // frames = 1 this steps zero frames and checks that the request itself settles nothing.
        w.World.Host.Step(frames - 1);
        Assert.Equal(0, granted);
        Assert.DoesNotContain("rewardedVideo", string.Concat(w.Events()));
        w.World.Host.Step();
        Assert.Equal(grants, granted);
        Assert.Equal(lastEvent, w.Events()[^1]);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Null(AdvertBreak.Current);
        Assert.Contains(lines, l => l.StartsWith("native stand-in: rewarded video 'IncentivizedAd' answered at once", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a world whose layer shows the break on screen, with its log lines dropped. The caller
    /// owns the returned world and has to dispose it.
    /// </summary>
    static (ManagerWorld W, DesktopNativeLayer Layer) Windowed()
    {
        var w = new ManagerWorld(step: 0.1f);
        DesktopNativeLayer layer = DesktopNativeLayer.Install(headless: false);
        layer.Output = _ => { };
        return (w, layer);
    }

    static string Label(string name) => BreakPart(name).GetComponent<Text>()!.Content;

    /// <summary>
    /// Finds a part by name below the break's canvas, taking the first match. It fails with an
    /// exception when no break is showing or no part has that name, so call it after the step that
    /// opens the break.
    /// </summary>
    static GameObject BreakPart(string name)
    {
        GameObject canvas = GameObject.Find(AdvertBreak.CanvasName)!;
        return canvas.GetComponentsInChildren<Transform>().Select(t => t.GameObject).First(g => g.Name == name);
    }

    [Fact]
    public void TheBreakCountsDownOnRealTimeWhileTheGameIsFrozenAndThenGrants()
    {
        (ManagerWorld w, _) = Windowed();
        using (w)
        {
            int granted = 0;
            w.Manager.WatchVideo(() => granted++, "AddGold");
            w.World.Host.Step();
            Assert.NotNull(AdvertBreak.Current);
            // Game time stands still from here on, so the countdown below can advance on unscaled
            // time alone.
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal("Rewarded video", Label("Title"));
            Assert.Equal("Reward in 5 s", Label("Countdown"));
            Assert.Equal("Close (no reward)", Label("Label"));
            // With the step above this makes 22 frames of 0.1 s, about 2.2 s of the five, which
            // leaves a reading of 3.
            w.World.Host.Step(21);
            Assert.Equal("Reward in 3 s", Label("Countdown"));
            // The break survives a scene change and still finishes.
            SceneManager.Register("AdvertBreakElsewhere", _ => { });
            SceneManager.LoadScene("AdvertBreakElsewhere");
            // This brings the total to 50 frames, right at the five-second mark, where the reward
            // must still be outstanding. The two further frames carry it past the end without
            // depending on float rounding.
            w.World.Host.Step(28);
            Assert.Equal(0, granted);
            w.World.Host.Step(2);
            Assert.Equal(1, granted);
            Assert.Null(AdvertBreak.Current);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void TheCloseButtonEndsTheBreakAtOnceAndCancelsTheReward()
    {
        (ManagerWorld w, _) = Windowed();
        using (w)
        {
            int granted = 0;
            w.Manager.WatchVideo(() => granted++, "Relife");
            w.World.Host.Step(3);
            // The button's own position serves as the pointer position, so it has to lie inside
            // the button's clickable area.
            var button = (RectTransform)BreakPart("CloseButton").Transform;
            Vector2 at = new(button.Position.X, button.Position.Y);
            // Press and release each get a frame of their own, so the interface sees the button go
            // down and then up at the same point.
            w.World.Host.Input.PressMouse(0, at);
            w.World.Host.Step();
            w.World.Host.Input.ReleaseMouse(0, at);
            w.World.Host.Step();
            Assert.Null(AdvertBreak.Current);
            Assert.Equal(0, granted);
            Assert.Equal("rewardedVideo(action=fail, reason=cancel)", w.Events()[^1]);
            Assert.Equal(1f, Time.TimeScale);
            // Four more seconds at normal speed outlast the two-second wait for a missing reward,
            // so a late grant would show up here.
            w.World.Host.Step(40);
            Assert.Equal(0, granted);
        }
    }

    [Fact]
    public void AnInterstitialShowsTheSameBreakWithoutAReward()
    {
        (ManagerWorld w, DesktopNativeLayer layer) = Windowed();
        using (w)
        {
            // The break's texts follow this culture, so it has to be set before the break opens.
            Application.SystemCulture = new System.Globalization.CultureInfo("ja-JP");
            // The forms without a callback ask for nothing when no interstitial is ready.
            w.App.InterstitialReady = false;
            w.App.ShowInterstitialAd();
            w.World.Host.Step();
            Assert.Null(AdvertBreak.Current);
            w.App.InterstitialReady = true;
            // The callbacks add different amounts to tell them apart. The second request comes
            // while the first is pending and is called back at once (10); the first is called back
            // when its break ends (11).
            int done = 0;
            w.App.ShowStaticInterstitialAd(() => done++);
            w.App.ShowInterstitialAd(() => done += 10);
            Assert.Equal(10, done);
            w.World.Host.Step();
            Assert.Equal(Localization.GetLocalizeString(AdvertBreak.BreakTitleId), Label("Title"));
            Assert.Equal("閉じる", Label("Label"));
            Assert.Equal(0f, Time.TimeScale);
            // Together with the step above this is 32 frames, 3.2 s of real time. It has to exceed
            // the default interstitial length, so raising that default means raising this count.
            w.World.Host.Step(31);
            Assert.Equal(11, done);
            Assert.False(w.App.HasGettedADRewards);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(DesktopNativeLayer.DefaultInterstitialSeconds, layer.InterstitialSeconds);
        }
    }

    [Fact]
    public void EveryTextOfTheBreakIsInTheTableInAllFiveLanguages()
    {
        using var w = new ManagerWorld();
        string[] ids = [AdvertBreak.RewardTitleId, AdvertBreak.BreakTitleId, AdvertBreak.PlaceholderId, AdvertBreak.RewardInId, AdvertBreak.EndsInId, AdvertBreak.CloseNoRewardId, AdvertBreak.CloseId];
        foreach (string id in ids)
        {
            // The exclamation mark merely quiets the compiler; a missing row still arrives as null
            // and is caught by the next line.
            LocalizationTemplate row = LocalizationTemplate.Tem(id)!;
            Assert.NotNull(row);
            Assert.All(new[] { row.Chinese, row.ChineseTW, row.English, row.Japanese, row.Korean }, t => Assert.False(string.IsNullOrWhiteSpace(t), id));
        }
    }

    [Fact]
    public void SharingWritesThePictureAndTheStandInSaysWhereAndAnswers()
    {
        using var world = new GameWorld();
        var lines = new List<string>();
        DesktopNativeLayer.Install(headless: true).Output = lines.Add;
        TavikApplicationImp app = Native.MakeFacade();
        var picture = new Texture2D(4, 2);
        picture.Fill(Color.FromBytes(200, 10, 10));
        picture.Apply();
        var results = new List<string>();

        app.Share(picture);
        app.FBShareImage("#hive", picture, results.Add);
        // The result callback waits for the next frame, so nothing may have arrived yet.
        Assert.Empty(results);
        world.Host.Step();

        string path = TavikApplication.ShareFilePath;
        // The picture lies in the world's own data folder, so it is deleted with the world and
        // parallel tests do not overwrite it.
        Assert.Equal(Path.Combine(world.Folder, "temp_sharedImage.png"), path);
        (int width, int height, byte[] rgba) = Hivefront.Engine.Assets.PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((4, 2, (byte)200), (width, height, rgba[0]));
        Assert.Equal(new[] { path }, results);
        // Both calls save to the same path, so the second picture replaces the first.
        Assert.Equal(new[] { $"native stand-in: picture to share saved at {path}", $"native stand-in: picture to post (#hive) saved at {path}" }, lines);

        // Without a picture nothing is handed on, so an older picture is never shared in its place.
        app.Share((Texture2D)null!);
        Assert.Equal(2, lines.Count);
    }

    /// <summary>
    /// An empty setting counts as valid and means Reward; spaces around the word and its case are
    /// ignored. An unknown word returns false but still hands out Reward.
    /// </summary>
    [Theory]
    [InlineData("", AdvertAnswer.Reward, true)]
    [InlineData(" NoReward ", AdvertAnswer.NoReward, true)]
    [InlineData("fail", AdvertAnswer.Fail, true)]
    [InlineData("maybe", AdvertAnswer.Reward, false)]
    public void TheHeadlessAnswerIsReadFromItsSetting(string text, AdvertAnswer answer, bool ok)
    {
        Assert.Equal(ok, DesktopNativeLayer.TryParseAnswer(text, out AdvertAnswer got));
        Assert.Equal(answer, got);
    }
}
