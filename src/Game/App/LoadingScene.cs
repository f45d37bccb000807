using System.Collections;
using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>
/// The controller of the loading scene. Every scene change goes through <see cref="GotoScene"/>: the loading scene is
/// laid on top, covers the screen, passes through the blank scene to free memory, loads the next scene and leaves.
/// </summary>
public abstract class LoadingScene : MonoBehaviour
{
    public static bool Loading;
    public static string NextScene = "";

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
