using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

/// <summary>The kept tag lists against a walk of every object: same objects, same order, whatever happened.</summary>
public class TagListTests
{
    static readonly string[] Tags = { "RedTeam", "BlueTeam", GameObject.Untagged };

    static List<GameObject> Walk(string tag)
    {
        var list = new List<GameObject>();
        SceneManager.WalkActiveWithTag(tag, list);
        return list;
    }

    /// <summary>Compares the lists with the walk from inside activation callbacks, while a change is half spread.</summary>
    sealed class Probe : MonoBehaviour
    {
        // Per thread: tests side by side each check their own world.
        [ThreadStatic] static List<string>? t_mismatches;
        [ThreadStatic] static string[]? t_checked;
        public static List<string> Mismatches => t_mismatches ??= new();
        public static string[] Checked { get => t_checked ?? Tags; set => t_checked = value; }
        protected override void OnEnable() => Check("OnEnable");
        protected override void OnDisable() => Check("OnDisable");

        void Check(string when)
        {
            // SequenceEqual compares order as well as membership.
            foreach (string tag in Checked)
                if (!GameObject.FindGameObjectsWithTag(tag).SequenceEqual(Walk(tag))) Mismatches.Add($"{when} of {Name}: {tag}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ListsEqualTheWalkAfterARandomHistory(int seed)
    {
        var host = new HeadlessHost();
        Probe.Mismatches.Clear();
        Probe.Checked = new[] { "RedTeam" };
        SceneManager.Register("Extra", s =>
        {
            var top = new GameObject("extra") { Tag = "RedTeam" };
            new GameObject("extraChild", top.Transform) { Tag = "BlueTeam" };
        });
        var random = new Random(seed);
        var all = new List<GameObject>();
        var seen = new Dictionary<string, (int Version, List<GameObject> Found)>();
        // Leaves root keys only 20 short of int.MaxValue, so a run soon reaches the end of the
        // range.
        SceneManager.GetActiveScene().rootKeys = int.MaxValue - 20;
        GameObject Pick() => all[random.Next(all.Count)];

        for (int step = 0; step < 1500; step++)
        {
            // Destroying a parent takes its children along and a single load clears whole scenes,
            // so destroyed objects are dropped here before Pick can hand one out.
            all.RemoveAll(go => go.IsDestroyed);
            // Below eight objects the step is forced to create one, which keeps Pick from drawing
            // on an empty list in the other cases.
            int op = all.Count < 8 ? 0 : random.Next(11);
            switch (op)
            {
                case 0:
                    {
                        Transform? parent = all.Count > 0 && random.Next(3) > 0 ? Pick().Transform : null;
                        var go = new GameObject("o" + step, parent) { Tag = Tags[random.Next(Tags.Length)] };
                        if (random.Next(4) == 0) go.AddComponent<Probe>();
                        // Some parents are about to run out of order keys for their children (a last child may take a higher key).
                        if (parent is not null && random.Next(8) == 0) go.siblingKey = Math.Max(go.siblingKey, int.MaxValue - random.Next(3));
                        all.Add(go);
                        break;
                    }
                case 1:
                case 2:
                    Pick().SetActive(random.Next(2) == 0);
                    break;
                case 3:
                    Pick().Tag = Tags[random.Next(Tags.Length)];
                    break;
                case 4:
                case 5:
                    {
                        GameObject go = Pick();
                        Transform? parent = random.Next(4) == 0 ? null : Pick().Transform;
                        // A parent below go would close a loop, which SetParent refuses with an
                        // exception, so such a draw is skipped.
                        if (parent is null || !parent.IsChildOf(go.Transform)) go.Transform.SetParent(parent, random.Next(2) == 0);
                        break;
                    }
                case 6:
                    // Covers both ways out: DestroyImmediate acts at once, while Destroy is
                    // followed by a step that carries it out.
                    if (random.Next(2) == 0) EngineObject.DestroyImmediate(Pick());
                    else
                    {
                        EngineObject.Destroy(Pick());
                        host.Step();
                    }
                    break;
                case 7:
                    Pick().Transform.SetSiblingIndex(random.Next(3));
                    break;
                case 8:
                    if (random.Next(6) == 0) EngineObject.DontDestroyOnLoad(Pick());
                    break;
                case 9:
                    // Scenes come and go: an additive one joins, a single load clears all but the kept objects.
                    int roll = random.Next(20);
                    // Rolls 3 to 19 do nothing, so each scene change comes about once in twenty
                    // visits. Objects of Extra never enter all, so they are not picked, but the
                    // walk still sees them.
                    if (roll == 0) SceneManager.LoadSceneImmediate("Extra", LoadSceneMode.Additive);
                    else if (roll == 1) SceneManager.UnloadSceneAsync("Extra");
                    else if (roll == 2) SceneManager.LoadSceneImmediate("Extra");
                    break;
                case 10:
                    // The blue list is first asked for part way through and filled from what stands then.
                    if (step < 400) continue;
                    break;
            }
            if (step >= 400) Probe.Checked = Tags;
            if (step < 400 && op != 10)
            {
                // Before step 400 only RedTeam is queried, so the BlueTeam list has to be filled
                // later from objects that already exist.
                Assert.Equal(Walk("RedTeam"), GameObject.FindGameObjectsWithTag("RedTeam"));
                continue;
            }
            foreach (string tag in Tags)
            {
                List<GameObject> walked = Walk(tag);
                Assert.Equal(walked, GameObject.FindGameObjectsWithTag(tag));
                // When no object carries the tag, FirstOrDefault gives null and FindWithTag has to
                // give null too.
                Assert.Same(walked.FirstOrDefault(), GameObject.FindWithTag(tag));
                // An unchanged version promises an unchanged answer.
                int version = GameObject.TaggedVersion(tag);
                // The promise runs one way: an equal version requires the same objects in the same
                // order, but a new version with an unchanged answer also passes.
                if (seen.TryGetValue(tag, out var before) && before.Version == version) Assert.Equal(before.Found, walked);
                seen[tag] = (version, walked);
            }
        }
        Assert.Empty(Probe.Mismatches);
    }

    [Fact]
    public void AnObjectKeptPastItsWorldCanStillBeChanged()
    {
        new HeadlessHost();
        var old = new GameObject("old") { Tag = "RedTeam" };
        // This query makes the first world keep a RedTeam list with old on it, which is what the
        // changes below then have to cope with.
        Assert.Equal(new[] { old }, GameObject.FindGameObjectsWithTag("RedTeam"));

        // A new world keeps no such tag: the old object leaves lists it is not on without a fault.
        new HeadlessHost();
        old.SetActive(false);
        old.SetActive(true);
        old.Tag = "BlueTeam";
        old.Transform.SetParent(new GameObject("holder").Transform);
        EngineObject.DestroyImmediate(old);
        Assert.Empty(GameObject.FindGameObjectsWithTag("RedTeam"));
    }
}
