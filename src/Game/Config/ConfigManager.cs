using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Config;

/// <summary>
/// The tables' loader, once per world: the first look-up of a world names its language to the hook and points every
/// table at the shipped rows (parsed once per process). <see cref="Reset"/> takes back the texts a test handed out.
/// </summary>
public static class ConfigManager
{
    sealed class State
    {
        public bool Initialized;
        public Action<string>? LanguageHook;
    }

    static readonly WorldLocal<State> s_state = new(static () => new State());

    /// <summary>This world's tables have been pointed at their rows.</summary>
    public static bool sInitialized { get => s_state.Value.Initialized; internal set => s_state.Value.Initialized = value; }

    /// <summary>Run with the language name before this world's tables are handed over.</summary>
    public static Action<string>? onLanguageConvert { get => s_state.Value.LanguageHook; set => s_state.Value.LanguageHook = value; }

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

    /// <summary>The shipped text of table <paramref name="name"/>; read through a scratch world when the thread has none.</summary>
    internal static string GetShippedText(string name)
    {
        if (World.CurrentOrNull is not null) return GetConfigText(name);
        using World.CurrentScope _ = World.Enter(new World(seed: 0));
        return GetConfigText(name);
    }

    /// <summary>
    /// Points this world's tables at the shipped rows unless done already for it; texts handed out before are taken
    /// back. The shipped rows themselves are read on each table's first look-up of the process.
    /// </summary>
    public static void Initialize()
    {
        State state = s_state.Value;
        if (state.Initialized) return;
        state.Initialized = true;
        string language = Localization.GetLanguage();
        state.LanguageHook?.Invoke(language);
        ActiveSkillActionTemplate.UseShipped();
        ActiveSkillTemplate.UseShipped();
        BuffTemplate.UseShipped();
        BulletTemplate.UseShipped();
        GlobalTemplate.UseShipped();
        LocalizationTemplate.UseShipped();
        MapEventTemplate.UseShipped();
        MapTemplate.UseShipped();
        SoundTemplate.UseShipped();
        SupplyTemplate.UseShipped();
        UnitTemplate.UseShipped();
    }

    /// <summary>This world's tables go back to the shipped rows.</summary>
    public static void Reset()
    {
        sInitialized = false;
        Initialize();
    }
}
