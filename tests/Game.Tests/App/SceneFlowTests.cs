/*
 * Drives the scene changes of the game frame by frame, from start-up through the loading scenes to
 * the base or the battle, and checks the battle music at the end of that path. A test starts a
 * scene, calls LoadingScene.GotoScene where it needs a change, and steps the host until
 * LoadingScene.Loading turns false. Loading and NextScene are static, so they carry over from one
 * test to the next unless set again. Frames are 0.1 s long, which the timing checks rely on.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Content;

namespace Hivefront.Game.Tests.App;

public class SceneFlowTests
{
    /// <summary>
    /// Clears the static loading state before the first scene loads; a Loading left true by an
    /// earlier test would make GotoScene ignore its request. The caller owns the returned world and
    /// must dispose it.
    /// </summary>
    static GameWorld Start(string scene)
    {
        var world = new GameWorld(0.1f);
        LoadingScene.Loading = false;
        LoadingScene.NextScene = "";
        GameScenes.Register();
        SceneManager.LoadSceneImmediate(scene);
        return world;
    }

    static string Active => SceneManager.GetActiveScene().Name;

    [Fact]
    public void StartingInApplicationReachesTheBaseThroughLoadingAndBlankScenes()
    {
        using GameWorld world = Start(GameScenes.Application);
        // Recording begins after the first scene has loaded, so Application itself is not in the
        // expected list.
        var seen = new List<string>();
        SceneManager.SceneLoaded += (s, _) => seen.Add(s.Name);
        Assert.True(LoadingScene.Loading);
        // The application switched log output off at start-up; switch it back on to hear the blank scene.
        Assert.False(Debug.LogEnabled);
        Debug.LogEnabled = true;
        Assert.True(world.Host.RunUntil(() => !LoadingScene.Loading, 100));
        Assert.Equal(new[] { GameScenes.Loading, GameScenes.LoadingBlank, GameScenes.Game }, seen);
        Assert.Equal(GameScenes.Game, Active);
        Assert.NotNull(GameObject.Find("__tavikapplication__"));
        Assert.NotNull(GameObject.Find("Canvas"));
        Assert.NotNull(GameObject.Find("CanvasTop"));
        Assert.NotNull(Hivefront.Engine.Rendering.Camera.Main);
        // The loading screen must have gone with its scene, although the application root stays.
        Assert.Null(GameObject.Find("LoadingCanvas"));
        Assert.Contains(world.Log, l => l.Text == "Loading Blank Scene: release resources.");
    }

    [Fact]
    public void StartingDirectlyInTheBattleLoadsNothing()
    {
        using GameWorld world = Start(GameScenes.Fight);
        GameApplication app = GameApplication.Instance;
        Assert.Equal("__tavikapplication__", app.GameObject.Name);
        // Three seconds of frames give an unwanted change time to begin before the checks.
        world.Host.Step(30);
        Assert.False(LoadingScene.Loading);
        Assert.Equal(GameScenes.Fight, Active);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void ASecondChangeDuringAChangeIsIgnoredAndAcceptedAfterwards()
    {
        using GameWorld world = Start(GameScenes.Fight);
        LoadingScene.GotoScene(GameScenes.Game, GameScenes.Loading);
        LoadingScene.GotoScene(GameScenes.Fight, GameScenes.Loading);
        // The second request must not overwrite the target of the first, or the running change
        // would end in the wrong scene.
        Assert.Equal(GameScenes.Game, LoadingScene.NextScene);
        Assert.True(world.Host.RunUntil(() => !LoadingScene.Loading, 100));
        Assert.Equal(GameScenes.Game, Active);
        LoadingScene.GotoScene(GameScenes.Fight, GameScenes.Loading);
        Assert.True(LoadingScene.Loading);
        Assert.True(world.Host.RunUntil(() => !LoadingScene.Loading, 100));
        Assert.Equal(GameScenes.Fight, Active);
    }

    [Fact]
    public void TheFadeTakesHalfASecondOfRealTimeWhileTheGameIsPaused()
    {
        using GameWorld world = Start(GameScenes.Fight);
        // With game time stopped, a fade that still advances can only be counting real time.
        Time.TimeScale = 0f;
        LoadingScene.GotoScene(GameScenes.Game, GameScenes.Loading);
        // The first frame creates the loading screen, whose background is still almost
        // transparent.
        world.Host.Step();
        Image bg = GameObject.Find("Bg")!.GetComponent<Image>()!;
        Assert.InRange(bg.Color.A, 0f, 0.05f);
        // Four frames in all are 0.4 s, inside the half-second fade, so the alpha lies between its
        // ends; the range is wide because the exact start within a frame is not fixed. Three more
        // frames pass the end.
        world.Host.Step(3);
        Assert.InRange(bg.Color.A, 0.3f, 0.9f);
        Assert.Equal(bg.Color.A, GameObject.Find("Caption")!.GetComponent<Text>()!.Color.A);
        world.Host.Step(3);
        Assert.Equal(1f, bg.Color.A, 3);
        // The hold after loading counts game time: with the game paused the change waits.
        world.Host.Step(30);
        Assert.True(LoadingScene.Loading);
        Time.TimeScale = 1f;
        Assert.True(world.Host.RunUntil(() => !LoadingScene.Loading, 40));
        Assert.Equal(GameScenes.Game, Active);
    }
}

public class BattleMusicTests
{
    [Fact]
    public void TheBattleSceneReachedFromTheBasePlaysTheLoopingMusic()
    {
        using var world = new GameWorld(0.1f);
        LoadingScene.Loading = false;
        GameScenes.Register();
        SceneManager.LoadSceneImmediate(GameScenes.Application);
        Assert.True(world.Host.RunUntil(() => !LoadingScene.Loading, 100));
        // Loading has to be false by now, since a request made during a change is dropped.
        LoadingScene.GotoScene(GameScenes.Fight, GameScenes.Loading);
        Assert.True(world.Host.RunUntil(() => !LoadingScene.Loading, 100));
        world.Host.Step(15);
        var music = world.Host.Audio.Voices.Where(v => v.ClipName.Contains("music_battle")).ToList();
        // Exactly one voice, so passing through several scenes has not started the track twice.
        Assert.Single(music);
        Assert.True(music[0].Loop);
        Assert.True(music[0].IsPlaying);
        Assert.Equal(0.6f, music[0].Gain, 2);
    }
}
