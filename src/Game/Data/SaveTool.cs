using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hivefront.Engine.Storage;

namespace Hivefront.Game.Data;

/// <summary>
/// Exports a fixed list of stored settings to one JSON document (an array of {"Key", "Value"} pairs) and imports
/// such a document back into the stored settings.
/// </summary>
public static class SaveTool
{
    // Only quotes, backslashes and control characters are escaped, so the text stays readable in any language.
    static readonly JsonWriterOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The keys the export covers, in order; "CurCheckPoint" stands twice and is exported twice.</summary>
    public static readonly IReadOnlyList<string> StoredKeys =
    [
        "LDEEquip", "LDEFirstRecharge", "LDEGuide", "LDEItems", "LDEMain", "LDEMonthlyCard", "LDENetTime",
        "LDEOfflineGet", "LDEPhysicalStrength", "LDESetting", "LDEShop", "LDETalent", "LDEVip", "LDEWarToken",
        "GuideState", "CurLevel", "CurCheckPoint", "CurCheckPoint", "playerLevel", "MaxLevel", "MaxCheckPoint",
        "unlockSkillIds", "playerSkillDict", "carSkinIdList", "GoldCount", "SaveVersion", "BindAndroid",
    ];

    /// <summary>One exported setting: <see cref="Value"/> is an int, a float or a string.</summary>
    public sealed class PrefPair
    {
        public string Key = "";
        public object? Value;

        public PrefPair() { }

        public PrefPair(string key, object? value)
        {
            Key = key;
            Value = value;
        }
    }

    /// <summary>
    /// The save document of the current stored settings. A setting reads as an int unless its int reading is -1,
    /// then as a string unless empty, then as a float unless -1: an int or float of -1 and an empty string are left out.
    /// </summary>
    public static string GetSaveJson()
    {
        var pairs = new List<PrefPair>();
        foreach (string key in StoredKeys)
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            int i = PlayerPrefs.GetInt(key, -1);
            if (i != -1)
            {
                pairs.Add(new PrefPair(key, i));
                continue;
            }
            string s = PlayerPrefs.GetString(key, "");
            if (s.Length > 0)
            {
                pairs.Add(new PrefPair(key, s));
                continue;
            }
            float f = PlayerPrefs.GetFloat(key, -1f);
            // JSON has no NaN or infinity: such a value cannot be exported.
            if (f != -1f && float.IsFinite(f)) pairs.Add(new PrefPair(key, f));
        }
        return Write(pairs);
    }

    static string Write(List<PrefPair> pairs)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Readable))
        {
            w.WriteStartArray();
            foreach (PrefPair p in pairs)
            {
                w.WriteStartObject();
                w.WriteString("Key", p.Key);
                w.WritePropertyName("Value");
                switch (p.Value)
                {
                    case int i: w.WriteNumberValue(i); break;
                    // A float keeps a fraction (2 is written 2.0), so the import reads it back as a float.
                    case float f: w.WriteRawValue(TavikPrefs.FloatText(f)); break;
                    default: w.WriteStringValue(p.Value as string ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Writes the pairs of a save document into the stored settings, in order, and flushes them. A value that is not
    /// a number or a string is skipped; any other fault is logged and ends the import, keeping the pairs before it.
    /// The player data in memory keeps its old values until reloaded (<see cref="GameData.ClearData"/>).
    /// </summary>
    public static void LoadSaveByJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return;
            if (root.ValueKind != JsonValueKind.Array) throw new JsonException($"a save document is a JSON array, not {Kind(root)}");
            int index = 0;
            foreach (JsonElement pair in root.EnumerateArray())
            {
                StorePair(pair, index++);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            DataLog.Error("LoadSaveByJson: " + e.Message);
        }
        finally
        {
            PlayerPrefs.Save();
        }
    }

    static void StorePair(JsonElement pair, int index)
    {
        if (pair.ValueKind != JsonValueKind.Object) throw new JsonException($"pair {index + 1} is {Kind(pair)}, not an object");
        if (!pair.TryGetProperty("Key", out JsonElement keyElement) || keyElement.ValueKind != JsonValueKind.String)
            throw new JsonException($"pair {index + 1} has no \"Key\" text");
        string key = keyElement.GetString()!;
        if (!pair.TryGetProperty("Value", out JsonElement value)) return;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                PlayerPrefs.SetString(key, value.GetString()!);
                break;
            case JsonValueKind.Number when TavikPrefs.HasFraction(value.GetRawText()):
                PlayerPrefs.SetFloat(key, value.GetSingle());
                break;
            case JsonValueKind.Number:
                if (!value.TryGetInt32(out int i))
                    throw new FormatException($"pair {index + 1} (\"{key}\"): {value.GetRawText()} does not fit an int setting");
                PlayerPrefs.SetInt(key, i);
                break;
        }
    }

    static string Kind(JsonElement e) => e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
}
