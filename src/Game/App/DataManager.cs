using System.Text.Json;
using Hivefront.Engine.Storage;

namespace Hivefront.Game.App;

/// <summary>Reads JSON records from the stored settings.</summary>
public class DataManager : Singleton<DataManager>
{
    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>
    /// The record stored under <paramref name="key"/>, or a fresh one when nothing (or JSON null) is stored.
    /// Text that is not valid JSON for <typeparamref name="T"/> throws the reader's error to the caller.
    /// </summary>
    public static T LoadData<T>(string key) where T : new()
    {
        string text = PlayerPrefs.GetString(key, "");
        if (text.Length > 0)
        {
            T? value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            if (value is not null) return value;
        }
        return new T();
    }
}
