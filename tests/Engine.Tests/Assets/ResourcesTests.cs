/*
 * Checks Resources, which finds assets by a path relative to an asset root: objects or factories
 * registered in code, and files read by loaders picked by type and extension. The constructor
 * makes a root folder and a second folder outside it, points Resources.AssetRoot at the first,
 * starts a world with HeadlessHost and records log messages. Tests then register assets or write
 * files, load them by path, and compare object identity to tell a cached asset from a newly made
 * one. Registrations and the asset root outlast a test, so Dispose takes them back.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Tests.Shared;

namespace Hivefront.Engine.Tests.Assets;

/// <summary>A settings object of the kind the game registers as a data resource.</summary>
public sealed class SettingsAsset : EngineObject
{
    public int InitCoin = 100000;
}

/// <summary>Stands in for an asset kind another subsystem adds a loader for.</summary>
public sealed class FakeClip : EngineObject
{
    /// <summary>
    /// Filled by the test loaders with the path they were given, or with a marker, so that a test
    /// can tell which loader made the clip.
    /// </summary>
    public required string Source;
}

[Collection(ProcessCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "hivefront-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A sibling whose full name begins with the root's own full name, so a plain "starts with the
    /// root" comparison of strings would wrongly count it as inside.
    /// </summary>
    readonly string _outside;
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body changes the root;
    /// Dispose puts this value back.
    /// </summary>
    readonly string _previousRoot = Resources.AssetRoot;
    readonly List<string> _registered = new();
    readonly List<(LogType Type, string Text)> _log = new();

    public ResourcesTests()
    {
        _outside = _root + "-outside";
        Directory.CreateDirectory(_root);
        Directory.CreateDirectory(_outside);
        Resources.AssetRoot = _root;
        // The object is not kept: constructing it is what starts a new world, and a later
        // construction starts another.
        new HeadlessHost();
        Debug.ConsoleOutput = false;
        Debug.MessageLogged += Record;
    }

    public void Dispose()
    {
        foreach (string p in _registered) Resources.Unregister(p);
        Resources.AssetRoot = _previousRoot;
        Debug.MessageLogged -= Record;
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    void Record(LogType type, string text) => _log.Add((type, text));

    /// <summary>
    /// Tests register through these two helpers so that Dispose can unregister the paths. A path is
    /// noted only once Resources has accepted it; one that throws leaves nothing to undo.
    /// </summary>
    void Register(string path, EngineObject asset)
    {
        Resources.Register(path, asset);
        _registered.Add(path);
    }

    void Register(string path, Func<EngineObject> factory)
    {
        Resources.Register(path, factory);
        _registered.Add(path);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that wants one has to write its bytes itself.
    /// </summary>
    string WriteFile(string relative, string text) => WriteFile(relative, Encoding.UTF8.GetBytes(text));

    string WriteFile(string relative, byte[] bytes)
    {
        string full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    [Fact]
    public void A_registered_prefab_loads_by_path_and_keeps_its_identity_through_instantiation()
    {
        var prefab = new Prefab("Soldier", go => go.Tag = "Player");
        Register("Entities/Prefabs/Soldier", prefab);

        Assert.Same(prefab, Resources.Load<Prefab>("Entities/Prefabs/Soldier"));
        // Doubled slashes, "." segments and a trailing slash are dropped before the lookup, so
        // this spelling reaches the same entry.
        Assert.Same(prefab, Resources.Load("Entities//Prefabs/./Soldier/"));
        // An asset of another type at the path counts as missing: null, not a cast error.
        Assert.Null(Resources.Load<TextAsset>("Entities/Prefabs/Soldier"));

        GameObject built = EngineObject.Instantiate(Resources.Load<Prefab>("Entities/Prefabs/Soldier")!);
        Assert.Same(prefab, built.SourcePrefab);
        Assert.Equal("Player", built.Tag);
    }

    [Fact]
    public void A_registered_data_asset_or_factory_gives_one_object_per_run()
    {
        var settings = new SettingsAsset { InitCoin = 5 };
        Register("GameSetting", settings);
        Assert.Same(settings, Resources.Load<SettingsAsset>("GameSetting"));

        int made = 0;
        Register("Lazy/Setting", () =>
        {
            made++;
            return new SettingsAsset();
        });
        // Registering alone must not run the factory; the first Load does.
        Assert.Equal(0, made);
        SettingsAsset first = Resources.Load<SettingsAsset>("Lazy/Setting")!;
        Assert.Same(first, Resources.Load<SettingsAsset>("Lazy/Setting"));
        Assert.Equal(1, made);

        // A new world makes lazily made assets afresh, so one run's changes do not leak into the next.
        new HeadlessHost();
        Assert.NotSame(first, Resources.Load<SettingsAsset>("Lazy/Setting"));
        Assert.Equal(2, made);
        // Unlike a factory's product, an object handed over ready-made is the same one in each
        // world.
        Assert.Same(settings, Resources.Load<SettingsAsset>("GameSetting"));
    }

    [Fact]
    public void A_factory_that_waits_on_another_worlds_load_does_not_hold_up_that_load()
    {
        // One world's factory waits on what a second world is building (a shared table, say) while that world
        // loads a resource: the second load must go through, or the two worlds wait on each other for ever.
        Register("GameSetting", new SettingsAsset());
        using var otherLoaded = new ManualResetEventSlim();
        // An exception that escapes a plain thread ends the process, so it is kept here and
        // checked after Join.
        Exception? otherFailed = null;
        var other = new Thread(() =>
        {
            try
            {
                new HeadlessHost();
                Assert.NotNull(Resources.Load<SettingsAsset>("GameSetting"));
            }
            catch (Exception e)
            {
                otherFailed = e;
            }
            // Also reached after a failure, so the factory does not sit out its thirty seconds
            // when the other load has already failed.
            otherLoaded.Set();
        });
        Register("Lazy/Waiting", () =>
        {
            // Started from inside the factory, so the other load is certain to fall within this
            // world's unfinished Load. If Load held a shared lock while running a factory, the
            // wait below would time out and fail the test.
            other.Start();
            Assert.True(otherLoaded.Wait(TimeSpan.FromSeconds(30)), "the other world's load waited on this world's factory");
            return new SettingsAsset();
        });

        Assert.NotNull(Resources.Load<SettingsAsset>("Lazy/Waiting"));
        other.Join();
        Assert.Null(otherFailed);
    }

    [Fact]
    public void Text_files_load_with_or_without_extension_as_one_cached_object()
    {
        // The first three bytes are the UTF-8 byte order mark, which must not show up in Text; the
        // non-ASCII character shows that the rest is decoded as UTF-8.
        WriteFile("Config/UnitTemplate.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("1001%^%兵%-%1002")]);
        // Shares its base name with the text file: a path without extension must pick the .txt,
        // and this one is reached by spelling out .json.
        WriteFile("Config/UnitTemplate.json", "{}");

        TextAsset? text = Resources.Load<TextAsset>("Config/UnitTemplate");
        Assert.NotNull(text);
        Assert.Equal("1001%^%兵%-%1002", text.Text);
        Assert.Equal("UnitTemplate", text.Name);
        Assert.Same(text, Resources.Load<TextAsset>("Config/UnitTemplate"));
        Assert.Same(text, Resources.Load<TextAsset>("Config/UnitTemplate.txt"));
        Assert.Same(text, Resources.Load("Config/UnitTemplate"));
        Assert.Equal("{}", Resources.Load<TextAsset>("Config/UnitTemplate.json")!.Text);
    }

    [Fact]
    public void Binary_and_other_text_kinds_load_as_text_assets()
    {
        // The byte 255 never occurs in valid UTF-8, so Bytes has to be the raw content and not
        // text encoded back.
        byte[] raw = [0, 1, 2, 255];
        WriteFile("Data/blob.bytes", raw);
        WriteFile("Data/table.tsv", "a\tb");
        WriteFile("Data/layout.xml", "<a/>");

        Assert.Equal(raw, Resources.Load<TextAsset>("Data/blob")!.Bytes);
        Assert.Equal("a\tb", Resources.Load<TextAsset>("Data/table")!.Text);
        Assert.Equal("<a/>", Resources.Load<TextAsset>("Data/layout.xml")!.Text);
    }

    [Theory]
    [InlineData("Config/Nope")]
    [InlineData("Config/Nope.txt")]
    [InlineData("NoFolder/UnitTemplate")]
    [InlineData("Config")]
    public void A_missing_resource_is_null(string path)
    {
        // With the folder in place, "Config" asks for a folder where a file is wanted and
        // "Config/Nope" for a missing file in a real folder; "NoFolder" has not even the folder.
        Directory.CreateDirectory(Path.Combine(_root, "Config"));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load(path));
    }

    /// <summary>
    /// "a/.." leads back to the root itself and is refused all the same. Drive letters and
    /// backslashes are refused on Linux too, where they could be part of ordinary file names, so a
    /// path is accepted or refused alike on each platform.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/..")]
    [InlineData("a/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\x")]
    [InlineData("C:x")]
    [InlineData("a\\..\\..\\x")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("a/\0/b")]
    [InlineData("")]
    public void Paths_that_could_leave_the_asset_root_are_refused_naming_the_path(string path)
    {
        // Something is there to be read, so a refusal is the only reason nothing comes back.
        File.WriteAllText(Path.Combine(_outside, "x.txt"), "secret");
        string outsideName = Path.GetFileName(_outside);

        var e = Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>(path));
        Assert.Contains($"'{path}'", e.Message);
        Assert.Throws<ArgumentException>(() => Resources.Load(path));
        Assert.Throws<ArgumentException>(() => Resources.Register(path, new SettingsAsset()));
        // LoadAll accepts an empty path as the whole root, so that case is left out here.
        if (path.Length > 0) Assert.Throws<ArgumentException>(() => Resources.LoadAll<TextAsset>(path));
        // This path leads to the x.txt written above, so following it would return the secret.
        Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>("../" + outsideName + "/x"));
    }

    [Fact]
    public void Links_that_lead_outside_the_root_are_refused_and_links_inside_are_followed()
    {
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "secret");
        // Neither this link nor leak.txt has ".." in its path, so checking the path's text cannot
        // catch them; the links have to be resolved and their targets compared with the root.
        Directory.CreateSymbolicLink(Path.Combine(_root, "Escape"), _outside);
        File.CreateSymbolicLink(Path.Combine(_root, "leak.txt"), Path.Combine(_outside, "secret.txt"));
        WriteFile("Real/inside.txt", "fine");
        Directory.CreateSymbolicLink(Path.Combine(_root, "Alias"), Path.Combine(_root, "Real"));

        var e = Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>("Escape/secret"));
        Assert.Contains("'Escape/secret'", e.Message);
        Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>("leak"));
        // A folder asked for by name throws when it leads outside, while a listing of the whole
        // root only skips such entries with a warning.
        Assert.Throws<ArgumentException>(() => Resources.LoadAll<TextAsset>("Escape"));
        Assert.Equal("fine", Resources.Load<TextAsset>("Alias/inside")!.Text);

        // A whole-root listing skips what leaks out, says so, and still lists the rest.
        TextAsset[] all = Resources.LoadAll<TextAsset>("");
        Assert.DoesNotContain(all, t => t.Text == "secret");
        Assert.Contains(all, t => t.Text == "fine");
        Assert.Contains(_log, l => l.Type == LogType.Warning && l.Text.Contains("leak.txt"));
    }

    [Fact]
    public void Loaders_are_chosen_by_the_requested_type_and_the_file_extension()
    {
        // Extensions may be given with or without the dot and in either case: "FAKE2" has to serve
        // shot.fake2.
        Resources.RegisterLoader<FakeClip>([".fake", "FAKE2"], (full, path) => new FakeClip { Source = path });
        WriteFile("Sounds/hit.fake", "x");
        WriteFile("Sounds/shot.fake2", "x");
        WriteFile("Sounds/both.txt", "text");
        WriteFile("Sounds/both.fake", "x");

        Assert.Equal("Sounds/hit.fake", Resources.Load<FakeClip>("Sounds/hit")!.Source);
        Assert.Equal("Sounds/shot.fake2", Resources.Load<FakeClip>("Sounds/shot")!.Source);
        // The loader sets only Source, so the name, the file's name without folder and extension,
        // has to come from Resources.
        Assert.Equal("hit", Resources.Load<FakeClip>("Sounds/hit")!.Name);
        Assert.Null(Resources.Load<TextAsset>("Sounds/hit"));
        Assert.IsType<FakeClip>(Resources.Load("Sounds/hit"));

        // One base name, two kinds: each type finds its own file.
        Assert.Equal("text", Resources.Load<TextAsset>("Sounds/both")!.Text);
        Assert.IsType<FakeClip>(Resources.Load<FakeClip>("Sounds/both"));

        // A later loader for the same type and extension replaces the earlier one.
        Resources.RegisterLoader<FakeClip>([".fake"], (full, path) => new FakeClip { Source = "second" });
        // The clip made by the first loader is still cached and would be returned again; dropping
        // it forces the file through the new loader.
        Resources.UnloadAsset(Resources.Load<FakeClip>("Sounds/hit")!);
        Assert.Equal("second", Resources.Load<FakeClip>("Sounds/hit")!.Source);
        Assert.Equal("Sounds/shot.fake2", Resources.Load<FakeClip>("Sounds/shot")!.Source);
    }

    [Fact]
    public void A_file_its_loader_cannot_read_is_reported_and_missing()
    {
        Resources.RegisterLoader<FakeClip>([".broken"], (full, path) => throw new InvalidDataException("not a clip"));
        string full = WriteFile("Sounds/bad.broken", "x");

        Assert.Null(Resources.Load<FakeClip>("Sounds/bad"));
        // Load catches the loader's exception, returns null and logs a single error that carries
        // the full file path and the exception's message.
        var report = Assert.Single(_log, l => l.Type == LogType.Error);
        Assert.Contains(full, report.Text);
        Assert.Contains("not a clip", report.Text);
    }

    [Fact]
    public void LoadAll_lists_registered_and_file_assets_of_the_type_in_path_order()
    {
        WriteFile("Config/b.txt", "b");
        WriteFile("Config/a.json", "a");
        WriteFile("Config/Sub/c.tsv", "c");
        WriteFile("Config/readme.md", "not a text asset kind");
        WriteFile("Other/d.txt", "d");
        var registered = new TextAsset("r") { Name = "r" };
        Register("Config/Sub/a", registered);
        Register("Config/Setting", new SettingsAsset());

        TextAsset[] found = Resources.LoadAll<TextAsset>("Config");
        // Ordinal order of the resource paths: "Config/Sub/…" sorts before "Config/a…".
        Assert.Equal(["r", "c", "a", "b"], found.Select(t => t.Text));
        Assert.Same(found[3], Resources.Load<TextAsset>("Config/b"));
        Assert.Single(Resources.LoadAll<SettingsAsset>("Config/"));
        // Four files of known kinds (a.json, b.txt, c.tsv, d.txt) and the two registered objects;
        // readme.md has no loader and is left out.
        Assert.Equal(6, Resources.LoadAll<EngineObject>("").Length);
        Assert.Empty(Resources.LoadAll<TextAsset>("Missing"));
    }

    [Fact]
    public void Unloading_unused_assets_drops_only_what_nothing_holds()
    {
        WriteFile("Config/held.txt", "held");
        WriteFile("Config/dropped.txt", "dropped");
        TextAsset held = Resources.Load<TextAsset>("Config/held")!;
        // Only the id comes back, so nothing in this method refers to the asset when the
        // collection runs.
        int droppedId = LoadAndForget("Config/dropped");
        var registered = new SettingsAsset();
        Register("GameSetting", registered);

        AsyncOperation op = Resources.UnloadUnusedAssets();
        Assert.True(op.IsDone);

        // The variable is used again further down, which keeps the asset reachable during the
        // collection even in optimised code.
        Assert.Same(held, Resources.Load<TextAsset>("Config/held"));
        // A new id proves that the file was loaded into a new object. Keeping the first object to
        // compare with would have kept it alive.
        Assert.NotEqual(droppedId, Resources.Load<TextAsset>("Config/dropped")!.InstanceId);
        Assert.Same(registered, Resources.Load<SettingsAsset>("GameSetting"));

        // Releasing an asset by hand makes the next load read the file again; the holder keeps a working object.
        Resources.UnloadAsset(held);
        Assert.NotSame(held, Resources.Load<TextAsset>("Config/held"));
        Assert.Equal("held", held.Text);
        // Only assets can be released this way; an object made in the scene is refused.
        Assert.Throws<ArgumentException>(() => Resources.UnloadAsset(new GameObject("scene object")));
    }

    /// <summary>
    /// Inlined, the call could leave a reference to the asset in the caller's frame, and the
    /// collector might then count it as held.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int LoadAndForget(string path) => Resources.Load<TextAsset>(path)!.InstanceId;

    [Fact]
    public void A_full_memory_collection_runs_finalizers()
    {
        // A small heap object shared by the test and the finalizer, so the result can still be
        // read when the finalized object is gone.
        var finalized = new StrongBox<bool>();
        MakeGarbage(finalized);
        Resources.CollectMemory();
        // Checked straight after the call, so CollectMemory has to wait until the finalizers have
        // run, not merely start a collection.
        Assert.True(finalized.Value);
    }

    /// <summary>
    /// Kept out of line so that no leftover reference in the test's own frame keeps the object from
    /// being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MakeGarbage(StrongBox<bool> flag) => _ = new Finalizable(flag);

    sealed class Finalizable(StrongBox<bool> flag)
    {
        /// <summary>
        /// Runs on the runtime's finalizer thread, and only once the collector has found the object
        /// unreachable.
        /// </summary>
        ~Finalizable() => flag.Value = true;
    }
}
