using System.Collections;
using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>
/// The controller of the loading scene. Every scene change goes through <see cref="GotoScene"/>: the loading scene is
/// laid on top, covers the screen, passes through the blank scene to free memory, loads the next scene and leaves.
/// </summary>
public abstract class LoadingScene : MonoBehaviour
{
    sealed class State
    {
        public bool Loading;
        public string NextScene = "";
    }

    static readonly WorldLocal<State> s_state = new(static () => new State());

    /// <summary>A scene change of this world is under way.</summary>
    public static bool Loading { get => s_state.Value.Loading; set => s_state.Value.Loading = value; }

    /// <summary>The scene this world's change goes to.</summary>
    public static string NextScene { get => s_state.Value.NextScene; set => s_state.Value.NextScene = value; }

    public const string BlankSceneName = "LoadingBlankScene";

    /// <summary>Changes the scene; ignored while a change is under way.</summary>
    public static void GotoScene(string nextSceneName, string loadingSceneName)
    {
        if (Loading) return;
        Loading = true;
        NextScene = nextSceneName;
        SceneManager.LoadScene(loadingSceneName, LoadSceneMode.Additive);
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Init();
        Enter(() => StartCoroutine(LoadRoutine()));
    }

    IEnumerator LoadRoutine()
    {
        yield return SceneManager.LoadSceneAsync(BlankSceneName);
        yield return SceneManager.LoadSceneAsync(NextScene);
        Exit(() =>
        {
            DestroyImmediate(GameObject);
            Loading = false;
        });
    }

    public abstract void Init();
    public abstract void Enter(ED_Void callback);
    public abstract void Exit(ED_Void callback);
}
