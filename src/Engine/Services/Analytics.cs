using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Storage;

namespace Hivefront.Engine.Services;

/// <summary>
/// The engine's analytics service. On the desktop there is no collector: each custom event is appended as one JSON
/// line ("analytics.jsonl" in the data folder) with its name, its parameters in the order given, the real time since
/// start-up, the wall-clock time and the game's version. Sending never fails towards the game: a log that cannot be written is reported
/// once, and later events are tried again quietly.
/// </summary>
public static class Analytics
{
    static AnalyticsState S => World.Current.Analytics;

    // Only quotes, backslashes and control characters are escaped, so the text stays readable in any language.
    static readonly JsonWriterOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const string FileName = "analytics.jsonl";

    /// <summary>The log appended to: the data folder's log unless set (tests, hosts).</summary>
    public static string FilePath
    {
        get => S.path ?? Path.Combine(Application.PersistentDataPath, FileName);
        set => S.path = value;
    }

    /// <summary>Records a custom event; <paramref name="parameters"/> may be null (an event without parameters).</summary>
    public static void CustomEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        string path = FilePath;
        try
        {
            string line = FormatLine(eventName ?? "", parameters, Time.RealtimeSinceStartup, DateTime.UtcNow);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Plain UTF-8: a byte-order mark would spoil the first line for a strict JSON-lines reader.
            using (FileStream fs = SafeFile.OpenWrite(path, FileMode.Append)) fs.Write(Encoding.UTF8.GetBytes(line + "\n"));
            if (S.failing) Debug.Log($"analytics log '{path}' is written again.");
            S.failing = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!S.failing) Report($"analytics event '{eventName}' could not be written to '{path}' ({e.Message}); events are dropped until it can be.");
            S.failing = true;
        }
    }

    /// <summary>The JSON line of one event.</summary>
    public static string FormatLine(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, float realtime, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Readable))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (KeyValuePair<string, object?> kv in parameters)
                {
                    w.WritePropertyName(kv.Key ?? "");
                    WriteValue(w, kv.Value);
                }
            }
            w.WriteEndObject();
            w.WriteNumber("realtime", Math.Round((double)realtime, 3));
            w.WriteString("utc", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            // Events of different builds can be told apart when logs are put together.
            w.WriteString("version", Application.Version);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case DateTime t: w.WriteStringValue(t.ToString("o", CultureInfo.InvariantCulture)); break;
            // Anything else (and NaN or infinity, which JSON cannot hold) goes as its text.
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    // The game turns its log off in release; a failing analytics log still reaches the error stream.
    static void Report(string text) => Debug.Alert(LogType.Warning, text);
}

/// <summary>One world's analytics log: where it goes and whether writing it fails.</summary>
internal sealed class AnalyticsState
{
    public string? path;
    public bool failing;
}
