using System.Collections.Frozen;
using System.Globalization;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Config;

/// <summary>
/// The player's language and the texts in it. The language is the operating system's (the --lang option
/// overrides it), read each time it is needed; it is not a player setting.
/// </summary>
public static class Localization
{
    public const string Chinese = "chinese";
    public const string ChineseTraditional = "chinesetraditional";
    public const string Japanese = "japanese";
    public const string Korean = "korean";

    // Language names by ISO 639 code: the language's English name in lower case, without spaces.
    static readonly FrozenDictionary<string, string> s_names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["af"] = "afrikaans",
        ["ar"] = "arabic",
        ["eu"] = "basque",
        ["be"] = "belarusian",
        ["bg"] = "bulgarian",
        ["ca"] = "catalan",
        ["cs"] = "czech",
        ["da"] = "danish",
        ["nl"] = "dutch",
        ["en"] = "english",
        ["et"] = "estonian",
        ["fo"] = "faroese",
        ["fi"] = "finnish",
        ["fr"] = "french",
        ["de"] = "german",
        ["el"] = "greek",
        ["he"] = "hebrew",
        ["iw"] = "hebrew",
        ["hi"] = "hindi",
        ["hu"] = "hungarian",
        ["is"] = "icelandic",
        ["id"] = "indonesian",
        ["in"] = "indonesian",
        ["it"] = "italian",
        ["ja"] = Japanese,
        ["ko"] = Korean,
        ["lv"] = "latvian",
        ["lt"] = "lithuanian",
        ["nb"] = "norwegian",
        ["nn"] = "norwegian",
        ["no"] = "norwegian",
        ["pl"] = "polish",
        ["pt"] = "portuguese",
        ["ro"] = "romanian",
        ["ru"] = "russian",
        ["sr"] = "serbocroatian",
        ["hr"] = "serbocroatian",
        ["bs"] = "serbocroatian",
        ["sk"] = "slovak",
        ["sl"] = "slovenian",
        ["es"] = "spanish",
        ["sv"] = "swedish",
        ["th"] = "thai",
        ["tr"] = "turkish",
        ["uk"] = "ukrainian",
        ["vi"] = "vietnamese",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The language name of the operating system's culture, with both Chinese names folded to "chinese".</summary>
    public static string GetLanguage() => Fold(SystemLanguageName(Application.SystemCulture));

    /// <summary>
    /// The language name of <paramref name="culture"/> before folding: "english", "japanese", "chinesesimplified",
    /// "chinesetraditional", "chinese" (no script or region given), "unknown" for a culture without a language.
    /// </summary>
    public static string SystemLanguageName(CultureInfo culture)
    {
        string[] parts = culture.Name.ToLowerInvariant().Split('-', '_');
        string lang = parts[0];
        if (lang == "zh")
        {
            for (int i = 1; i < parts.Length; i++)
            {
                switch (parts[i])
                {
                    case "hant" or "tw" or "hk" or "mo": return ChineseTraditional;
                    case "hans" or "cn" or "sg" or "my": return "chinesesimplified";
                }
            }
            return Chinese;
        }
        return s_names.TryGetValue(lang, out string? name) ? name : "unknown";
    }

    /// <summary>Both the plain and the simplified Chinese names answer "chinese"; every other name is itself.</summary>
    public static string Fold(string languageName) =>
        languageName is Chinese or "chinesesimplified" ? Chinese : languageName;

    /// <summary>The text of <paramref name="key"/> (an "@" id) in the current language; the key itself when no row has it.</summary>
    public static string GetLocalizeString(string key)
    {
        LocalizationTemplate? row = LocalizationTemplate.Tem(key ?? "");
        return row is null ? key ?? "" : TextOf(row, GetLanguage());
    }

    /// <summary>
    /// For a text shown on screen: when it is an "@" id with a row, the row's text in the current language;
    /// otherwise false and the text stays as it is.
    /// </summary>
    public static bool TryLocalize(string text, out string localized)
    {
        localized = text;
        if (string.IsNullOrEmpty(text) || text[0] != '@') return false;
        LocalizationTemplate? row = LocalizationTemplate.Tem(text);
        if (row is null) return false;
        localized = TextOf(row, GetLanguage());
        return true;
    }

    /// <summary>The row's column for a language name; every language without a column of its own reads English.</summary>
    public static string TextOf(LocalizationTemplate row, string language) => language switch
    {
        Chinese => row.Chinese,
        ChineseTraditional => row.ChineseTW,
        Japanese => row.Japanese,
        Korean => row.Korean,
        _ => row.English,
    };
}
