using System.Runtime.CompilerServices;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Debug = Hivefront.Engine.Core.Debug;

namespace Hivefront.Engine.Assets;

/// <summary>
/// Loads assets by resource path: first what code registered under the path (prefabs, settings objects, lazily
/// made assets), then files under <see cref="AssetRoot"/> through the loader registered for the requested type
/// and the file's extension. A path without extension finds the first file of that base name, in the order of the
/// loaders' extensions. Loaded assets are cached, so the same path gives the same object until it is unloaded.
/// Paths are confined to the asset root; a missing resource gives null.
/// </summary>
public static class Resources
{
    internal sealed class Registered
    {
        public EngineObject? Asset;
        public Func<EngineObject>? Factory;

        /// <summary>The asset; one made by a factory is made once per world.</summary>
        public EngineObject? Get()
        {
            if (Asset is not null) return Asset.IsDestroyed ? null : Asset;
            Dictionary<Registered, EngineObject> made = World.Current.LoadedAssets.Made;
            if (!made.TryGetValue(this, out EngineObject? m) || m.IsDestroyed) made[this] = m = Factory!();
            return m;
        }
    }

    /// <summary>One world's loaded assets: files read and assets made by factories.</summary>
    internal sealed class Cache
    {
        internal readonly Dictionary<Registered, EngineObject> Made = new();
        internal readonly Dictionary<(string File, Loader Loader), Cached> Files = new();
    }

    internal sealed class Loader
    {
        public required Type AssetType;
        /// <summary>Replaced whole, never changed in place: a load reads the array it found.</summary>
        public required string[] Extensions;
        public required Func<string, string, EngineObject?> Load;
    }

    /// <summary>A loaded file asset. Held strongly until an unload, weakly during one, so assets still in use survive it.</summary>
    internal sealed class Cached
    {
        public EngineObject? Strong;
        public WeakReference<EngineObject>? Weak;

        public EngineObject? Target
        {
            get
            {
                if (Strong is not null) return Strong;
                if (Weak is not null && Weak.TryGetTarget(out EngineObject? o)) return Strong = o;
                return null;
            }
        }
    }

    // Guards the process's tables (registrations, loaders, root) only. Factories and file loaders run outside it:
    // they may wait on what another world's thread is building (a table, a shared texture) while that thread
    // loads a resource, and with the lock held the two would wait on each other for ever.
    static readonly object s_lock = new();
    static readonly Dictionary<string, Registered> s_registered = new(StringComparer.Ordinal);
    static readonly List<Loader> s_loaders = new();
    static Dictionary<(string File, Loader Loader), Cached> Files => World.Current.LoadedAssets.Files;
    static string s_root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "Assets"));

    static Resources()
    {
        RegisterLoader<TextAsset>(TextAsset.Extensions, (full, _) => TextAsset.FromFile(full));
        RegisterLoader<Audio.AudioClip>(Audio.AudioClip.Extensions, (full, _) => Audio.AudioClip.LoadWav(full));
        UI.UiAssetLoaders.Register();
    }

    /// <summary>The game's asset folder; by default "Assets" beside the program.</summary>
    public static string AssetRoot
    {
        get => s_root;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (s_lock) s_root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
        }
    }

    /// <summary>Registers an asset made by code under a resource path; a later registration of the path replaces it.</summary>
    public static void Register(string path, EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        string key = ResourcePath.Normalize(path, allowEmpty: false);
        lock (s_lock) s_registered[key] = new Registered { Asset = asset };
    }

    /// <summary>Registers an asset that is made on first load (and again after a new world starts).</summary>
    public static void Register(string path, Func<EngineObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        string key = ResourcePath.Normalize(path, allowEmpty: false);
        lock (s_lock) s_registered[key] = new Registered { Factory = factory };
    }

    public static bool Unregister(string path)
    {
        string key = ResourcePath.Normalize(path, allowEmpty: false);
        lock (s_lock) return s_registered.Remove(key);
    }

    /// <summary>
    /// Registers how files with the given extensions load when an asset of type <typeparamref name="T"/> (or a base
    /// type of it) is asked for. The loader receives the full file path and the resource path. A later
    /// registration for the same type and extension replaces the earlier one.
    /// </summary>
    public static void RegisterLoader<T>(IEnumerable<string> extensions, Func<string, string, T?> load) where T : EngineObject
        => RegisterLoader(typeof(T), extensions, load);

    public static void RegisterLoader(Type assetType, IEnumerable<string> extensions, Func<string, string, EngineObject?> load)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        if (!typeof(EngineObject).IsAssignableFrom(assetType))
            throw new ArgumentException($"{assetType.Name} is not an engine object.", nameof(assetType));
        var exts = new List<string>();
        foreach (string e in extensions)
        {
            if (string.IsNullOrWhiteSpace(e) || e.Contains('/') || e.Contains('\\'))
                throw new ArgumentException($"'{e}' is not a file extension.", nameof(extensions));
            string ext = (e.StartsWith('.') ? e : "." + e).ToLowerInvariant();
            if (!exts.Contains(ext)) exts.Add(ext);
        }
        if (exts.Count == 0) throw new ArgumentException("A loader needs at least one extension.", nameof(extensions));
        lock (s_lock)
        {
            foreach (Loader old in s_loaders)
                if (old.AssetType == assetType) old.Extensions = old.Extensions.Where(e => !exts.Contains(e)).ToArray();
            s_loaders.RemoveAll(l => l.Extensions.Length == 0);
            s_loaders.Add(new Loader { AssetType = assetType, Extensions = exts.ToArray(), Load = load });
        }
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>The asset at <paramref name="path"/> of type <paramref name="type"/>, or null when there is none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string normal = ResourcePath.Normalize(path, allowEmpty: false);
        Registered? reg;
        string root;
        (Loader Loader, string[] Extensions)[] loaders;
        lock (s_lock)
        {
            s_registered.TryGetValue(normal, out reg);
            root = s_root;
            loaders = LoadersFor(type);
        }
        if (reg?.Get() is { } made && type.IsInstanceOfType(made)) return made;

        string full = ResourcePath.Combine(root, normal, path);
        string ext = Path.GetExtension(normal).ToLowerInvariant();
        bool exact = ext.Length > 0 && loaders.Any(l => l.Extensions.Contains(ext));
        foreach ((Loader loader, string[] extensions) in loaders)
        {
            if (exact)
            {
                if (!extensions.Contains(ext) || !File.Exists(full)) continue;
                EngineObject? asset = LoadFile(loader, root, full, normal, path);
                if (asset is not null && type.IsInstanceOfType(asset)) return asset;
                continue;
            }
            foreach (string e in extensions)
            {
                string file = full + e;
                if (!File.Exists(file)) continue;
                EngineObject? asset = LoadFile(loader, root, file, normal + e, path);
                if (asset is not null && type.IsInstanceOfType(asset)) return asset;
            }
        }
        return null;
    }

    // The loaders that make a <paramref name="type"/>, with the extensions each had when asked (under the lock).
    static (Loader Loader, string[] Extensions)[] LoadersFor(Type type)
        => s_loaders.Where(l => type.IsAssignableFrom(l.AssetType)).Select(l => (l, l.Extensions)).ToArray();

    /// <summary>Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders, ordered by resource path.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        string normal = ResourcePath.Normalize(folder, allowEmpty: true, nameof(folder));
        var found = new List<(string Path, T Asset)>();
        string prefix = normal.Length == 0 ? "" : normal + "/";
        KeyValuePair<string, Registered>[] registered;
        string root;
        (Loader Loader, string[] Extensions)[] loaders;
        lock (s_lock)
        {
            registered = s_registered.Where(kv => prefix.Length == 0 || kv.Key.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
            root = s_root;
            loaders = LoadersFor(typeof(T));
        }
        foreach (KeyValuePair<string, Registered> kv in registered)
            if (kv.Value.Get() is T t) found.Add((kv.Key, t));

        string dir = ResourcePath.Combine(root, normal, folder);
        if (Directory.Exists(dir))
        {
            ResourcePath.CheckLinks(root, normal, folder);
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.None };
            foreach (string file in Directory.EnumerateFiles(dir, "*", options))
            {
                string rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                string ext = Path.GetExtension(file).ToLowerInvariant();
                Loader? loader = loaders.FirstOrDefault(l => l.Extensions.Contains(ext)).Loader;
                if (loader is null) continue;
                try
                {
                    if (LoadFile(loader, root, file, rel, rel) is T t) found.Add((rel, t));
                }
                catch (ArgumentException e)
                {
                    Debug.LogWarning(e.Message);
                }
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return found.Select(f => f.Asset).ToArray();
    }

    static EngineObject? LoadFile(Loader loader, string root, string fullPath, string resourcePath, string requested)
    {
        ResourcePath.CheckLinks(root, resourcePath, requested);
        if (Files.TryGetValue((fullPath, loader), out Cached? cached))
        {
            EngineObject? hit = cached.Target;
            if (hit is not null && !hit.IsDestroyed) return hit;
            Files.Remove((fullPath, loader));
        }
        EngineObject? asset;
        try
        {
            asset = loader.Load(fullPath, resourcePath);
        }
        catch (Exception e)
        {
            // A broken file is the game's "no such resource", reported; it must not take the game down.
            Debug.LogError($"Resource '{requested}' could not be loaded from '{fullPath}': {e.Message}");
            return null;
        }
        if (asset is null) return null;
        if (string.IsNullOrEmpty(asset.Name)) asset.Name = Path.GetFileNameWithoutExtension(fullPath);
        Files[(fullPath, loader)] = new Cached { Strong = asset };
        return asset;
    }

    /// <summary>Forgets a loaded file asset, so the next load reads the file again. Holders keep a working object.</summary>
    public static void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is GameObject or Component)
            throw new ArgumentException($"'{asset.Name}' is a scene object, not an asset; destroy it instead.", nameof(asset));
        lock (s_lock)
        {
            foreach (var key in Files.Where(kv => ReferenceEquals(kv.Value.Target, asset)).Select(kv => kv.Key).ToArray())
                Files.Remove(key);
        }
    }

    /// <summary>
    /// Drops the loaded file assets that nothing references any more; assets still held (by the game, a scene
    /// object or a registered asset) stay cached and keep their identity. Registered assets are never dropped.
    /// Runs a full collection to find out what is unused; the returned operation is already done.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        // The collection runs outside the lock: a finalizer that loads must not wait on it.
        lock (s_lock) LetGoOfFileAssets();
        CollectMemory();
        lock (s_lock) KeepSurvivors();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    // Kept out of line: a frame that touched an asset may keep it on its stack until it returns, which would
    // make every asset look used to the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LetGoOfFileAssets()
    {
        foreach (Cached c in Files.Values)
        {
            if (c.Strong is null) continue;
            c.Weak = new WeakReference<EngineObject>(c.Strong);
            c.Strong = null;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void KeepSurvivors()
    {
        foreach (var key in Files.Where(kv => kv.Value.Target is null).Select(kv => kv.Key).ToArray())
            Files.Remove(key);
        foreach (Cached c in Files.Values) c.Weak = null;
    }

    /// <summary>A full, blocking memory collection, finalizers included.</summary>
    public static void CollectMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>A new world reads files afresh and remakes lazily made assets; code registrations stay.</summary>
}
