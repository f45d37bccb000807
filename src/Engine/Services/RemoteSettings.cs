using System.Globalization;
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Services;

/// <summary>
/// Switches that can change after release. On the desktop they come from a local JSON object file
/// ("remote-settings.json" in the data folder, or the file named by HIVEFRONT_REMOTE_SETTINGS):
/// a missing file or key gives the caller's default; a damaged file is reported once and gives the defaults.
/// </summary>
public static class RemoteSettings
{
    static RemoteSettingsState S => World.Current.Remote;

    public const string FileName = "remote-settings.json";
    public const string PathVariable = "HIVEFRONT_REMOTE_SETTINGS";

    /// <summary>The file read; settable for tests and by hosts.</summary>
    public static string FilePath
    {
        get
        {
            if (S.path is not null) return S.path;
            string? env = Environment.GetEnvironmentVariable(PathVariable);
            return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(Application.PersistentDataPath, FileName);
        }
        set
        {
            S.path = value;
            S.values = null;
        }
    }

    /// <summary>Forgets the values read, so the next look-up reads the file again.</summary>
    public static void Reload() => S.values = null;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (!Values.TryGetValue(key, out JsonElement v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => v.TryGetDouble(out double d) ? d != 0 : defaultValue,
            JsonValueKind.String => bool.TryParse(v.GetString(), out bool b) ? b : defaultValue,
            _ => defaultValue,
        };
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out JsonElement v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out JsonElement v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Values.TryGetValue(key, out JsonElement v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            JsonValueKind.Null or JsonValueKind.Undefined => defaultValue,
            _ => v.GetRawText(),
        };
    }

    static Dictionary<string, JsonElement> Values => S.values ??= Read();

    static Dictionary<string, JsonElement> Read()
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path)) return values;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file must hold one JSON object of keys and values");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            if (S.reportedPath != path)
            {
                S.reportedPath = path;
                Debug.LogWarning($"Remote settings file '{path}' could not be read ({e.Message}); using defaults.");
            }
            values.Clear();
        }
        return values;
    }
}

/// <summary>One world's remote switches: the file they come from and the values read from it.</summary>
internal sealed class RemoteSettingsState
{
    public Dictionary<string, JsonElement>? values;
    public string? path;
    public string? reportedPath;
}
