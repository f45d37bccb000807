/*
 * Drives a headless host frame by frame to check when scene loads take effect and what they leave
 * standing. Each registered scene builds one object named after it, so searching for inA, inB or
 * inOverlay tells which scenes are loaded. Each test creates its host before it registers or loads
 * anything. LoadSceneImmediate sets the starting scene, and host.Step then carries out the loads
 * requested through the other calls.
 */
using System.Collections;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

public class SceneTests
{
    public class Loader : MonoBehaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator LoadTwo()
        {
            AsyncOperation op = SceneManager.LoadSceneAsync("B");
            yield return op;
            Log.Add("B done, active " + SceneManager.GetActiveScene().Name);
            yield return SceneManager.LoadSceneAsync("A");
            Log.Add("A done");
        }
    }

    static void Register()
    {
        SceneManager.Register("A", s => new GameObject("inA"));
        SceneManager.Register("B", s => new GameObject("inB"));
        SceneManager.Register("Overlay", s => new GameObject("inOverlay"));
    }

    [Fact]
    public void SingleLoadReplacesScenesAndKeepsDontDestroyOnLoad()
    {
        var host = new HeadlessHost();
        Register();
        SceneManager.LoadSceneImmediate("A");
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        GameObject inA = GameObject.Find("inA")!;
        // Only requests the load: inA can still be found on the next line and goes during
        // host.Step.
        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("inA"));
        host.Step();
        Assert.False(EngineObject.Exists(inA));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.True(EngineObject.Exists(keep));
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, keep.Scene!.Name);
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveScene()
    {
        var host = new HeadlessHost();
        Register();
        SceneManager.LoadSceneImmediate("A");
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Equal("Overlay", GameObject.Find("inOverlay")!.Scene!.Name);
        Assert.NotNull(GameObject.Find("inA"));
    }

    [Fact]
    public void AsyncLoadsCompleteOnALaterFrameAndCanBeAwaitedByACoroutine()
    {
        var host = new HeadlessHost();
        Register();
        SceneManager.LoadSceneImmediate("A");
        var loader = new GameObject("loader").AddComponent<Loader>();
        // The single load of B clears scene A, so without this the loader would go with it and its
        // coroutine would never reach the load of A.
        EngineObject.DontDestroyOnLoad(loader);
        // Runs LoadTwo up to its first yield at once, so B is already requested before the first
        // step.
        loader.StartCoroutine(loader.LoadTwo());
        Assert.NotNull(GameObject.Find("inA"));
        host.Step();
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        // B stands after one step, but the coroutine waiting on it has not resumed yet.
        Assert.Empty(loader.Log);
        Assert.True(host.RunUntil(() => loader.Log.Count == 2, 20));
        Assert.Equal("B done, active B", loader.Log[0]);
        Assert.NotNull(GameObject.Find("inA"));
        Assert.Null(GameObject.Find("inB"));
    }

    [Fact]
    public void UnknownSceneIsRefusedClearly()
    {
        new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
