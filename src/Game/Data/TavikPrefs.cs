using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Data;

/// <summary>
/// A typed key-value store held as one JSON value in memory, so that a whole store can become one JSON text and
/// back. Ints are JSON numbers without a fraction, floats numbers with one, strings JSON strings; a read of
/// another type gives the default. Nothing here touches the disk.
/// </summary>
public static class TavikPrefs
{
    static readonly WorldLocal<JsonNode?> s_root = new();

    /// <summary>This world's store: an object of keys once a key has been set; null (empty) at first.</summary>
    public static JsonNode? sJsonRoot { get => s_root.Value; set => s_root.Value = value; }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
        => TryGetNumber(key, out string n) && !HasFraction(n)
            && int.TryParse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
        => TryGetNumber(key, out string n) && HasFraction(n)
            && double.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? (float)v : defaultValue;

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        JsonNode? node = Find(key);
        return node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : defaultValue;
    }

    public static void SetInt(string key, int value) => Put(key, JsonValue.Create(value));

    /// <summary>Kept as a number with a fraction (5 is written 5.0), so it reads back as a float. JSON holds no NaN or infinity.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a JSON number must be finite");
        Put(key, JsonNode.Parse(FloatText(value)));
    }

    public static void SetString(string key, string value) => Put(key, JsonValue.Create(value ?? ""));

    public static bool HasKey(string key) => sJsonRoot is JsonObject o && o.ContainsKey(key);

    public static void Clear() => (sJsonRoot as JsonObject)?.Clear();

    /// <summary>The whole store as JSON text ("{}" when nothing was set).</summary>
    public static string ToJson() => sJsonRoot?.ToJsonString() ?? "{}";

    /// <summary>The store becomes the value of <paramref name="json"/>; text that is not JSON throws and changes nothing.</summary>
    public static void Serialize(string json) => sJsonRoot = JsonNode.Parse(json);

    public static void Serialize(JsonNode? jsonData) => sJsonRoot = jsonData;

    /// <summary>A float's shortest round-trip text, with ".0" added when it would read as an integer.</summary>
    internal static string FloatText(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return HasFraction(text) ? text : text + ".0";
    }

    /// <summary>A JSON number with a fraction or an exponent is a float; one without is an int.</summary>
    internal static bool HasFraction(string numberText) => numberText.AsSpan().IndexOfAny('.', 'e', 'E') >= 0;

    static JsonNode? Find(string key) => sJsonRoot is JsonObject o && o.TryGetPropertyValue(key, out JsonNode? n) ? n : null;

    /// <summary>The JSON text of the number under <paramref name="key"/>.</summary>
    static bool TryGetNumber(string key, out string number)
    {
        if (Find(key) is JsonValue value && value.GetValueKind() == JsonValueKind.Number)
        {
            number = value.ToJsonString();
            return true;
        }
        number = "";
        return false;
    }

    static void Put(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Keys live in an object: a store read from a JSON value of another kind holds none and becomes one.
        if (sJsonRoot is not JsonObject root) sJsonRoot = root = new JsonObject();
        root[key] = value;
    }
}
