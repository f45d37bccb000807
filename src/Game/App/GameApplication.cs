using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Game.Platform;
using Hivefront.Game.Util;

namespace Hivefront.Game.App;

/// <summary>
/// The application root object: the first thing that runs, the platform facade, and the frame around every scene.
/// Started in the "Application" scene it loads the start-up scene through the loading scene; opened directly in
/// another scene (during development) it leaves the scene alone.
/// </summary>
public class GameApplication : TavikApplicationImp
{
    public const string ApplicationSceneName = "Application";

    // The scene after start-up: the base, or the battle when the run asked for one (--level, --autoplay).
    static readonly WorldLocal<string> s_startupScene = new(static () => Battle.BattleLaunch.Requested ? Content.GameScenes.Fight : Content.GameScenes.Game);

    /// <summary>The scene this world's start-up goes on to; empty: stay in the application scene.</summary>
    public static string StartupScene { get => s_startupScene.Value; set => s_startupScene.Value = value; }
    static readonly WorldLocal<GameApplication?> s_instance = new();

    public ED_Void? OnQuittingApp;
    public bool isPause;

    public static GameApplication Instance
    {
        get
        {
            if (s_instance.Value is not null && Exists(s_instance.Value)) return s_instance.Value;
            var go = new GameObject("GameApplication");
            return go.AddComponent<GameApplication>();
        }
    }

    protected override void Awake()
    {
        s_instance.Value = this;
        base.Awake();
        SampleSound2D.OnKey2Audio = Sound2DKey2AudioProxy.OnKey2Audio;
        SampleSound2D.OnKey2AudioNoParam = Sound2DKey2AudioProxy.OnKey2AudioNoParam;
        SceneManager.SceneLoaded -= SceneMusic.OnSceneLoaded;
        SceneManager.SceneLoaded += SceneMusic.OnSceneLoaded;
        Debug.LogEnabled = false;
        Input.MultiTouchEnabled = true;
        Settings.PlayerSettings.ApplyAll();
        if (StartupScene.Length > 0 && SceneManager.GetActiveScene().Name == ApplicationSceneName)
            LoadingScene.GotoScene(StartupScene, "LoadingScene");
    }

    /// <summary>The sound players live on this object, so effects and music go on across scene changes.</summary>
    protected override void OnNamed()
    {
        GameObject.AddComponent<Sound2D>();
        GameObject.AddComponent<Sound3D>();
    }

    protected override void Update()
    {
        base.Update();
        if (Input.GetKey(KeyCode.Escape)) OnQuittingApp?.Invoke();
        // A switch of full screen (F11) is kept as the display setting, like a choice in the settings; the mode the
        // window started in (--fullscreen) is not.
        if (Screen.FullScreen != _fullScreen)
        {
            _fullScreen = Screen.FullScreen;
            Settings.PlayerSettings.NoteFullScreen(_fullScreen);
        }
    }

    bool _fullScreen = Screen.FullScreen;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnQuittingApp?.Invoke();
            isPause = true;
        }
        else
        {
            isPause = false;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (!isPause) OnQuittingApp?.Invoke();
    }
}
