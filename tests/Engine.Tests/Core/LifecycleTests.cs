/*
 * Drives a HeadlessHost frame by frame and checks when behaviour callbacks run, when destruction
 * takes effect and how objects are found. Each test constructs a host before its objects, since
 * those objects belong to the world it sets up, and then calls Step to advance frames. Results are
 * read from the shared log that Probe writes, from counters on small helper behaviours, or from
 * return values. Tests that care about one particular frame step past the setup first and clear
 * the log, so Awake, OnEnable and Start entries do not mix with what they compare.
 */
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

/// <summary>Records every callback into a log of the test's thread, prefixed with its object's name.</summary>
public class Probe : MonoBehaviour
{
    /// <summary>
    /// A ThreadStatic field's initializer would run on one thread only, so the list is created on
    /// first use through Log instead.
    /// </summary>
    [ThreadStatic] static List<string>? t_log;
    public static List<string> Log => t_log ??= new();
    public Action<Probe>? OnUpdateDo;
    void Add(string what) => Log.Add($"{(GameObject is null ? "?" : Name)}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update()
    {
        // Logged before the hook runs, so whatever the hook causes, such as another object's
        // Awake, comes after this entry.
        Add("Update");
        OnUpdateDo?.Invoke(this);
    }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class UpdateOnly : MonoBehaviour
{
    public int Updates;
    protected override void Update() => Updates++;
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so entries left on this thread by an earlier
    /// test are dropped here.
    /// </summary>
    public LifecycleTests() => Probe.Log.Clear();

    [Fact]
    public void AwakeAndOnEnableRunInsideAddComponentStartBeforeFirstUpdate()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // No frame has been stepped yet, so both entries can only come from AddComponent itself.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Log);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Log);
    }

    [Fact]
    public void PrefabRunsAwakeAfterTheBuilderHasSetFields()
    {
        new HeadlessHost();
        int seenInAwake = -1;
        var prefab = new Prefab("p", root =>
        {
            // If Awake ran inside this call, Seen would still be null and seenInAwake would stay
            // -1; reading 7 proves that Awake waited for the builder to finish.
            var c = root.AddComponent<AwakeReader>();
            c.Value = 7;
            c.Seen = v => seenInAwake = v;
        });
        GameObject a = EngineObject.Instantiate(prefab);
        Assert.Equal(7, seenInAwake);
        Assert.Same(prefab, a.SourcePrefab);
        // Cloning the instance rather than the prefab still yields the prefab as source, not the
        // instance.
        Assert.Same(prefab, EngineObject.Instantiate(a).SourcePrefab);
    }

    public class AwakeReader : MonoBehaviour
    {
        public int Value;
        public Action<int>? Seen;
        protected override void Awake() => Seen?.Invoke(Value);
    }

    [Fact]
    public void BehaviourAddedDuringUpdateStartsAndUpdatesNextFrame()
    {
        var host = new HeadlessHost();
        var spawner = new GameObject("s").AddComponent<Probe>();
        host.Step();
        spawner.OnUpdateDo = p =>
        {
            new GameObject("late").AddComponent<Probe>();
            // Unhooked after one spawn, or the second step would create another "late" and spoil
            // the expected log.
            p.OnUpdateDo = null;
        };
        Probe.Log.Clear();
        host.Step();
        // The newcomer is enabled before the LateUpdate pass, yet gets neither Start nor
        // LateUpdate in the frame that created it.
        Assert.Equal(new[] { "s.Update", "late.Awake", "late.OnEnable", "s.LateUpdate" }, Probe.Log);
        Probe.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "late.Start", "s.Update", "late.Update", "s.LateUpdate", "late.LateUpdate" }, Probe.Log);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndTimedDestroyOnGameTime()
    {
        // With 0.1 s frames, the 0.3 s delay on b runs out on the third step after the call: b
        // still exists after two and is gone after three.
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a");
        a.AddComponent<Probe>();
        var b = new GameObject("b");
        host.Step();
        EngineObject.Destroy(a);
        // Destroy only queues the object, which is why it still gets a full Update and LateUpdate
        // in the next step.
        Assert.True(EngineObject.Exists(a));
        EngineObject.Destroy(b, 0.3f);
        Probe.Log.Clear();
        host.Step();
        Assert.False(EngineObject.Exists(a));
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Log);
        Assert.Null(GameObject.Find("a"));
        host.Step();
        Assert.True(EngineObject.Exists(b));
        host.Step();
        Assert.False(EngineObject.Exists(b));
        Assert.False(EngineObject.Exists(null));
    }

    [Fact]
    public void DeactivationDisablesChildrenAndUpdatesStop()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var counter = child.AddComponent<UpdateOnly>();
        child.AddComponent<Probe>();
        host.Step();
        Probe.Log.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The parent's switch changes only the effective state; the child's own flag stays on, so
        // reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Log);
        int before = counter.Updates;
        host.Step(3);
        Assert.Equal(before, counter.Updates);
        parent.SetActive(true);
        host.Step();
        // Exactly one more: the three frames spent inactive are not made up for.
        Assert.Equal(before + 1, counter.Updates);
    }

    [Fact]
    public void AwakeWaitsForAnInactiveObjectToBecomeActive()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        go.SetActive(false);
        go.AddComponent<Probe>();
        Assert.Empty(Probe.Log);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Probe.Log);
        // Runs the callbacks before returning, so no Step is needed to see OnDestroy.
        EngineObject.DestroyImmediate(go);
        Assert.Equal("x.OnDestroy", Probe.Log[^1]);
    }

    [Fact]
    public void FailingBehaviourIsReportedAndOthersStillRun()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        Debug.MessageLogged += Collect;
        try
        {
            // Created before "ok", so its exception is thrown ahead of the other behaviour's turn
            // in the same pass.
            new GameObject("bad").AddComponent<Probe>().OnUpdateDo = _ => throw new InvalidOperationException("boom");
            var ok = new GameObject("ok").AddComponent<UpdateOnly>();
            host.Step(2);
            Assert.Equal(2, ok.Updates);
            // One report per frame: a behaviour that throws stays enabled and is called again.
            Assert.Equal(2, errors.Count(e => e.Contains("boom")));
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler after the test
            // ends.
            Debug.MessageLogged -= Collect;
        }

        void Collect(LogType t, string m)
        {
            if (t == LogType.Exception) errors.Add(m);
        }
    }

    [Fact]
    public void FindByNameAndTagWalkInStableHierarchyOrder()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("unit", root.Transform) { Tag = "RedTeam" };
        var b = new GameObject("other") { Tag = "RedTeam" };
        var c = new GameObject("deep", a.Transform) { Tag = "RedTeam" };
        var hidden = new GameObject("hidden") { Tag = "RedTeam" };
        hidden.SetActive(false);
        // Depth first: c sits under a and so precedes b, although b was created earlier. The
        // inactive object is left out.
        Assert.Equal(new[] { a, c, b }, GameObject.FindGameObjectsWithTag("RedTeam"));
        Assert.Same(c, GameObject.Find("deep"));
        Assert.Same(c, GameObject.Find("root/unit/deep"));
        Assert.Null(GameObject.Find("hidden"));
        // This path is relative to the transform it is called on, whereas the GameObject.Find path
        // above begins with the root's name.
        Assert.Same(c.Transform, root.Transform.Find("unit/deep"));

        // Several tags in one walk give each tag what its own search gives, stale contents cleared.
        var blue = new GameObject("blue", c.Transform) { Tag = "BlueTeam" };
        // The search would not return hidden by itself, so finding it gone afterwards shows that
        // the list was emptied first.
        List<GameObject> reds = new() { hidden }, blues = new();
        GameObject.FindGameObjectsWithTags(new[] { "RedTeam", "BlueTeam" }, new[] { reds, blues });
        Assert.Equal(new[] { a, c, b }, reds);
        Assert.Equal(new[] { blue }, blues);
    }

    [Fact]
    public void GetComponentsInChildrenIncludesInactiveOnlyWhenAsked()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var off = new GameObject("off", root.Transform);
        off.AddComponent<UpdateOnly>();
        root.AddComponent<UpdateOnly>();
        off.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<UpdateOnly>());
        Assert.Equal(2, root.GetComponentsInChildren<UpdateOnly>(includeInactive: true).Length);
        // Either the component on off or the one on root satisfies this; it shows that a search
        // may start from an inactive object.
        Assert.NotNull(off.GetComponentInParent<UpdateOnly>());
    }

    /// <summary>
    /// Its private methods have no direct callers and are reached by name, so renaming one breaks
    /// the strings in the test below.
    /// </summary>
    public class Receiver : MonoBehaviour
    {
        public readonly List<string> Got = new();
        void OnAdShown(string arg) => Got.Add("shown:" + arg);
        void OnPing() => Got.Add("ping");
    }

    [Fact]
    public void SendMessageCallsMethodsByNameWithOneTextArgument()
    {
        new HeadlessHost();
        var go = new GameObject("__app__");
        var r = go.AddComponent<Receiver>();
        Assert.Equal(1, go.SendMessage("OnAdShown", "reward"));
        // OnPing takes no parameter: the method is still called and the text is dropped.
        Assert.Equal(1, go.SendMessage("OnPing", "ignored"));
        // An unknown name is reported as zero calls rather than by an exception.
        Assert.Equal(0, go.SendMessage("NoSuchMethod", "x"));
        Assert.Equal(new[] { "shown:reward", "ping" }, r.Got);
    }
}
