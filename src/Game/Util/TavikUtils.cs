using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;

namespace Hivefront.Game.Util;

/// <summary>The platform layer's small toolkit: creation under a transform, search by name and its own click throttle.</summary>
public static class TavikUtils
{
    static readonly WorldLocal<Dictionary<string, float>> s_canClickLastTimeMap = new(static () => new(StringComparer.Ordinal));

    /// <summary>A copy of the template at <paramref name="path"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject? Instantiate(string path, Transform? parent)
    {
        Prefab? template = Resources.Load<Prefab>(path);
        if (template is null)
        {
            Debug.LogWarning($"No template at '{path}'.");
            return null;
        }
        return EngineObject.Instantiate(template, parent, false);
    }

    /// <summary>The object named <paramref name="go"/> below <paramref name="parentGo"/>; null when the parent is gone.</summary>
    public static GameObject? FindSceneObject(GameObject? parentGo, string go) => GameUtils.FindSceneObject(parentGo, go);

    /// <summary>The throttle of <see cref="GameUtils.CanDoThings(string, float)"/> on this class's own keys.</summary>
    public static bool CanClick(string key, float t) => GameUtils.Throttle(s_canClickLastTimeMap.Value, key, t);

    /// <summary>The player's language name, from the operating system (or the language option).</summary>
    public static string GetLanguage() => Localization.GetLanguage();
}
