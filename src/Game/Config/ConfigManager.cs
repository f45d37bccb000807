using Hivefront.Engine.Assets;

namespace Hivefront.Game.Config;

/// <summary>
/// Hands every table its text, once per run, in a fixed order. Each table parses its text on its own first lookup.
/// </summary>
public static class ConfigManager
{
    /// <summary>The table texts have been handed to the templates.</summary>
    public static bool sInitialized { get; internal set; }

    /// <summary>Run with the language name before the tables are handed over.</summary>
    public static Action<string>? onLanguageConvert;

    /// <summary>
    /// The text of the table resource <paramref name="name"/>, taken from the resource, which is then released. A
    /// missing resource, or a path that would leave the asset folder, is a <see cref="ConfigException"/>.
    /// </summary>
    public static string GetConfigText(string name)
    {
        TextAsset? asset;
        try
        {
            asset = Resources.Load<TextAsset>(name);
        }
        catch (ArgumentException e)
        {
            throw new ConfigException($"\"{name}\" is not a resource path inside the asset folder: {e.Message}", e);
        }
        if (asset is null) throw new ConfigException($"the table text \"{name}\" was not found among the game's assets");
        string text = asset.Text;
        Resources.UnloadAsset(asset);
        return text;
    }

    /// <summary>
    /// Hands out the texts unless done already this run. A missing table stops the hand-out there (the later
    /// tables get no text) and the error reaches the caller; the run still counts as initialised.
    /// </summary>
    public static void Initialize()
    {
        if (sInitialized) return;
        sInitialized = true;
        string language = Localization.GetLanguage();
        onLanguageConvert?.Invoke(language);
        ActiveSkillActionTemplate.SetSerializeCsv(GetConfigText(nameof(ActiveSkillActionTemplate)));
        ActiveSkillTemplate.SetSerializeCsv(GetConfigText(nameof(ActiveSkillTemplate)));
        BuffTemplate.SetSerializeCsv(GetConfigText(nameof(BuffTemplate)));
        BulletTemplate.SetSerializeCsv(GetConfigText(nameof(BulletTemplate)));
        GlobalTemplate.SetSerializeCsv(GetConfigText(nameof(GlobalTemplate)));
        LocalizationTemplate.SetSerializeCsv(GetConfigText(nameof(LocalizationTemplate)));
        MapEventTemplate.SetSerializeCsv(GetConfigText(nameof(MapEventTemplate)));
        MapTemplate.SetSerializeCsv(GetConfigText(nameof(MapTemplate)));
        SoundTemplate.SetSerializeCsv(GetConfigText(nameof(SoundTemplate)));
        SupplyTemplate.SetSerializeCsv(GetConfigText(nameof(SupplyTemplate)));
        UnitTemplate.SetSerializeCsv(GetConfigText(nameof(UnitTemplate)));
    }

    /// <summary>Hands every table its text anew; each is parsed again on its next lookup.</summary>
    public static void Reset()
    {
        sInitialized = false;
        Initialize();
    }
}
