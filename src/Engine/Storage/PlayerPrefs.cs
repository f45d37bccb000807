using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Storage;

/// <summary>
/// The player's stored settings: int, float and string values by key, kept in one file in
/// <see cref="Application.PersistentDataPath"/>. Reads are typed: a value of another type reads as the default.
/// The file is read on first use, and again when the data folder changes or a new world starts. Changes are
/// written by <see cref="Save"/>, at the end of any frame that changed something, and when the run quits.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.txt";

    /// <summary>After a failed automatic write, the next automatic attempt waits this long (an explicit Save always tries).</summary>
    const long RetryMilliseconds = 5000;

    static readonly object s_lock = new();
    static readonly Dictionary<string, PrefValue> s_values = new(StringComparer.Ordinal);
    static PrefsFile? s_file;
    static volatile bool s_dirty;
    static bool s_writeBlocked;
    static bool s_writeFailing;
    static long s_retryAt;

    static PlayerPrefs()
    {
        EngineSystems.OnReset(OnWorldReset);
    }

    /// <summary>The settings file of the current data folder.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));
    public static void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));
    public static void SetString(string key, string value) => Set(key, PrefValue.OfString(value ?? ""));

    public static int GetInt(string key, int defaultValue = 0)
        => TryGet(key, PrefKind.Int, out PrefValue v) ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, PrefKind.Float, out PrefValue v) ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => TryGet(key, PrefKind.String, out PrefValue v) ? v.String! : defaultValue;

    public static bool HasKey(string key) => GetKind(key) != PrefKind.None;

    /// <summary>The type of the value under <paramref name="key"/>; None when there is none.</summary>
    public static PrefKind GetKind(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_values.TryGetValue(key, out PrefValue v) ? v.Kind : PrefKind.None;
        }
    }

    /// <summary>Every stored key in ordinal order, so listings are the same from run to run.</summary>
    public static string[] GetAllKeys()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            string[] keys = s_values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            if (s_values.Remove(key)) s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            if (s_values.Count == 0) return;
            s_values.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes pending changes to disk now. Failures are reported, never thrown.</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            Flush();
        }
    }

    static void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            s_values[key] = value;
            s_dirty = true;
        }
    }

    static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    static void EnsureLoaded()
    {
        string folder = Application.PersistentDataPath;
        if (s_file is not null && s_file.Folder == folder) return;
        // Pending changes were made to the old folder's settings and belong there.
        if (s_file is not null) Flush();
        Load(folder);
    }

    static void Load(string folder)
    {
        var file = new PrefsFile(folder, FileName);
        PrefsFile.LoadResult loaded = file.Load();
        s_values.Clear();
        foreach (KeyValuePair<string, PrefValue> kv in loaded.Values) s_values.Add(kv.Key, kv.Value);
        s_file = file;
        s_dirty = false;
        s_writeBlocked = loaded.WriteBlocked;
        s_writeFailing = false;
        s_retryAt = 0;
    }

    static void Flush()
    {
        if (!s_dirty || s_file is null || s_writeBlocked) return;
        try
        {
            s_file.Write(s_values);
            s_dirty = false;
            if (s_writeFailing) StorageLog.Info($"Stored settings written to '{s_file.MainPath}' again.");
            s_writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!s_writeFailing) StorageLog.Error($"Stored settings could not be written to '{s_file.MainPath}': {e.Message}. The game keeps them and tries again.");
            s_writeFailing = true;
            s_retryAt = Environment.TickCount64 + RetryMilliseconds;
        }
    }

    internal static void AutoSave()
    {
        if (!s_dirty) return;
        lock (s_lock)
        {
            if (s_writeFailing && Environment.TickCount64 < s_retryAt) return;
            Flush();
        }
    }

    internal static void OnQuit()
    {
        lock (s_lock) Flush();
    }

    /// <summary>A new world is a new run: write what is pending, then read the disk again on next use.</summary>
    static void OnWorldReset()
    {
        lock (s_lock)
        {
            Flush();
            s_file = null;
            s_values.Clear();
            s_dirty = false;
            s_writeBlocked = false;
            s_writeFailing = false;
        }
    }
}
