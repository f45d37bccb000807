using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// Remembers the text id a label was built from, so a new language chosen in the settings shows at once on every
/// screen already open.
/// </summary>
public sealed class LocalizedText : MonoBehaviour
{
    public string id = "";

    /// <summary>Shows <paramref name="textId"/> in the current language on <paramref name="text"/> and keeps it so.</summary>
    public static void Bind(Text text, string textId)
    {
        text.Content = GameUtils.GetLocalizeString(textId);
        (text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>()).id = textId;
    }

    /// <summary>Every kept label reads its text again.</summary>
    public static void RefreshAll()
    {
        foreach (LocalizedText l in FindObjectsOfType<LocalizedText>(includeInactive: true))
            if (l.GetComponent<Text>() is { } t) t.Content = GameUtils.GetLocalizeString(l.id);
    }
}
