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
    static PrefsState S => World.Current.Prefs;

    public const string FileName = "prefs.txt";

    /// <summary>After a failed automatic write, the next automatic attempt waits this long (an explicit Save always tries).</summary>
    const long RetryMilliseconds = 5000;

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
        lock (S.gate)
        {
            EnsureLoaded();
            return S.values.TryGetValue(key, out PrefValue v) ? v.Kind : PrefKind.None;
        }
    }

    /// <summary>Every stored key in ordinal order, so listings are the same from run to run.</summary>
    public static string[] GetAllKeys()
    {
        lock (S.gate)
        {
            EnsureLoaded();
            string[] keys = S.values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (S.gate)
        {
            EnsureLoaded();
            if (S.values.Remove(key)) S.dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (S.gate)
        {
            EnsureLoaded();
            if (S.values.Count == 0) return;
            S.values.Clear();
            S.dirty = true;
        }
    }

    /// <summary>Writes pending changes to disk now; false when they could not be (reported, never thrown).</summary>
    public static bool Save()
    {
        lock (S.gate)
        {
            EnsureLoaded();
            Flush();
            return !S.dirty;
        }
    }

    /// <summary>
    /// Writes the settings now as both the file and its backup: after a damaged value was replaced by the
    /// backup's, the next write would otherwise turn the damaged file into the backup, and the good value would be
    /// left in one place only. False when they could not be written (reported, never thrown).
    /// </summary>
    public static bool SaveAsBackupToo()
    {
        lock (S.gate)
        {
            EnsureLoaded();
            S.dirty = true;
            Flush(backupToo: true);
            return !S.dirty;
        }
    }

    /// <summary>
    /// The string under <paramref name="key"/> in the backup of the settings file (the settings as they were one
    /// write earlier), or null when the backup is missing, damaged or holds no string there. For rescuing a record
    /// found damaged in the current settings; the current settings are not touched.
    /// </summary>
    public static string? GetBackupString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (S.gate)
        {
            EnsureLoaded();
            Dictionary<string, PrefValue>? backup = S.file!.ReadBackup();
            return backup is not null && backup.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.String ? v.String : null;
        }
    }

    static void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (S.gate)
        {
            EnsureLoaded();
            S.values[key] = value;
            S.dirty = true;
        }
    }

    static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (S.gate)
        {
            EnsureLoaded();
            return S.values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    static void EnsureLoaded()
    {
        string folder = Application.PersistentDataPath;
        if (S.file is not null && S.file.Folder == folder) return;
        // Pending changes were made to the old folder's settings and belong there.
        if (S.file is not null) Flush();
        Load(folder);
    }

    static void Load(string folder)
    {
        var file = new PrefsFile(folder, FileName);
        PrefsFile.LoadResult loaded = file.Load();
        S.values.Clear();
        foreach (KeyValuePair<string, PrefValue> kv in loaded.Values) S.values.Add(kv.Key, kv.Value);
        S.file = file;
        S.dirty = false;
        S.writeBlocked = loaded.WriteBlocked;
        S.writeFailing = false;
        S.retryAt = 0;
    }

    static void Flush(bool backupToo = false) => Flush(S, backupToo);

    static void Flush(PrefsState s, bool backupToo = false)
    {
        if (!s.dirty || s.file is null || s.writeBlocked) return;
        try
        {
            s.file.Write(s.values, backupToo);
            s.dirty = false;
            if (s.writeFailing) StorageLog.Info($"Stored settings written to '{s.file.MainPath}' again.");
            s.writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!s.writeFailing) StorageLog.Error($"Stored settings could not be written to '{s.file.MainPath}': {e.Message}. The game keeps them and tries again.");
            s.writeFailing = true;
            s.retryAt = Environment.TickCount64 + RetryMilliseconds;
        }
    }

    /// <summary>End of <paramref name="world"/>'s frame: writes its changed settings (after a failure, not before the retry time).</summary>
    internal static void AutoSave(World world)
    {
        PrefsState s = world.Prefs;
        if (!s.dirty) return;
        lock (s.gate)
        {
            if (s.writeFailing && Environment.TickCount64 < s.retryAt) return;
            Flush(s);
        }
    }

    internal static void OnQuit(World world)
    {
        PrefsState s = world.Prefs;
        lock (s.gate) Flush(s);
    }

    /// <summary>A world is dropped: what it changed is written; the next world reads the disk again.</summary>
    internal static void Release(PrefsState state)
    {
        lock (state.gate)
        {
            if (!state.dirty || state.file is null || state.writeBlocked) return;
            try { state.file.Write(state.values); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StorageLog.Error($"Stored settings could not be written to '{state.file.MainPath}': {e.Message}.");
            }
            state.dirty = false;
        }
    }
}

/// <summary>One world's stored settings: the values read from its data folder's file and what is still to write.</summary>
internal sealed class PrefsState
{
    public readonly object gate = new();
    public readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    public PrefsFile? file;
    public volatile bool dirty;
    public bool writeBlocked;
    public bool writeFailing;
    public long retryAt;
}
