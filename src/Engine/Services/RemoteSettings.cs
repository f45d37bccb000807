using System.Globalization;
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Storage;

namespace Hivefront.Engine.Services;

/// <summary>
/// Switches that can change after release. On the desktop they come from a local JSON object file
/// ("remote-settings.json" in the data folder, or the file named by PRODUCT_REMOTE_SETTINGS, e.g. HIVEFRONT_REMOTE_SETTINGS):
/// a missing file or key gives the caller's default; a damaged, oversized or unreadable file (or a pipe or device
/// in its place) is reported once and gives the defaults.
/// </summary>
public static class RemoteSettings
{
    static RemoteSettingsState S => World.Current.Remote;

    public const string FileName = "remote-settings.json";
    public static string PathVariable => Application.EnvironmentPrefix + "_REMOTE_SETTINGS";

    /// <summary>Larger files are refused whole (reported once, defaults used).</summary>
    public const int MaxFileBytes = 1024 * 1024;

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
        try
        {
            // A file the player names may be a link; the data folder's own may not.
            byte[]? data = ReadSmallFile(path, followLinks: S.path is not null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PathVariable)));
            if (data is null) return values;
            ReadOnlyMemory<byte> json = data.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file must hold one JSON object of keys and values");
            CheckText(doc.RootElement);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            string reason = e is UnsafeFileException unsafeFile ? unsafeFile.Reason : e.Message;
            if (S.reportedPath != path)
            {
                S.reportedPath = path;
                Debug.Alert(LogType.Warning, $"Remote settings file '{path}' could not be read ({reason}); using defaults.");
            }
            values.Clear();
        }
        return values;
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file's bytes, or null when there is none. A pipe or device is refused unopened (opening a pipe waits
    /// for a writer), and so is a file over <see cref="MaxFileBytes"/>: a settings file is small.
    /// </summary>
    static byte[]? ReadSmallFile(string path, bool followLinks)
    {
        switch (NativeFile.Kind(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Directory: throw new IOException("it is a folder, not a file");
            case FileKind.Special: throw new IOException("it is a pipe or device, not a file");
        }
        try
        {
            using FileStream fs = SafeFile.OpenRead(path, followLinks);
            if (fs.CanSeek && fs.Length > MaxFileBytes) throw TooLarge();
            // Read at most one byte over the limit, in case the file grows while it is read.
            var buffer = new byte[Math.Min(fs.CanSeek ? fs.Length + 1 : MaxFileBytes + 1, MaxFileBytes + 1)];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) throw TooLarge();
            return buffer[..total];
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    static IOException TooLarge() => new($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");

    /// <summary>
    /// Every key and text must be readable: the reader accepts a lone surrogate escape ("\ud800") and would only
    /// throw when the value is asked for, mid-game. Such a file is damaged as a whole.
    /// </summary>
    static void CheckText(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (JsonProperty p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        CheckText(p.Value);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (JsonElement item in e.EnumerateArray()) CheckText(item);
                    break;
                case JsonValueKind.String:
                    _ = e.GetString();
                    break;
            }
        }
        catch (InvalidOperationException x)
        {
            throw new JsonException($"a key or text is not valid Unicode ({x.Message})");
        }
    }
}

/// <summary>One world's remote switches: the file they come from and the values read from it.</summary>
internal sealed class RemoteSettingsState
{
    public Dictionary<string, JsonElement>? values;
    public string? path;
    public string? reportedPath;
}
