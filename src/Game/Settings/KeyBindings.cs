using Hivefront.Engine.Input;
using Hivefront.Engine.Storage;

namespace Hivefront.Game.Settings;

/// <summary>The actions a player can put on another key.</summary>
public enum GameAction { Camera, Speed, Controls }

/// <summary>
/// The keys of the rebindable actions, stored in the settings as "Key_&lt;action&gt;" with the key's name. Keys
/// with a fixed meaning (Escape, Enter, the arrows, 1–9, F11) and a key another action holds are refused.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Key_";

    public static readonly IReadOnlyDictionary<GameAction, KeyCode> Defaults = new Dictionary<GameAction, KeyCode>
    {
        [GameAction.Camera] = KeyCode.F,
        [GameAction.Speed] = KeyCode.S,
        [GameAction.Controls] = KeyCode.F1,
    };

    /// <summary>Keys that always do one thing: the menus' keys, the cards' number keys and full screen.</summary>
    public static bool IsFixed(KeyCode key) =>
        key is KeyCode.Escape or KeyCode.Return or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
            or KeyCode.F11 or (>= KeyCode.Alpha1 and <= KeyCode.Alpha9) or (>= KeyCode.Mouse0 and <= KeyCode.Mouse2);

    public static KeyCode Get(GameAction action)
    {
        string stored = PlayerPrefs.GetString(KeyPrefix + action, "");
        return Enum.TryParse(stored, out KeyCode key) && Enum.IsDefined(key) && key != KeyCode.None && !IsFixed(key) ? key : Defaults[action];
    }

    /// <summary>The action's key was pressed this frame.</summary>
    public static bool Down(GameAction action) => Input.GetKeyDown(Get(action));

    /// <summary>
    /// Puts <paramref name="action"/> on <paramref name="key"/> and stores it; refused (false, with the action that
    /// holds the key, or null for a fixed key) when the key is taken.
    /// </summary>
    public static bool TrySet(GameAction action, KeyCode key, out GameAction? holder)
    {
        holder = null;
        if (key == KeyCode.None || IsFixed(key)) return false;
        foreach (GameAction other in Enum.GetValues<GameAction>())
        {
            if (other == action || Get(other) != key) continue;
            holder = other;
            return false;
        }
        PlayerPrefs.SetString(KeyPrefix + action, key.ToString());
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public static void Reset()
    {
        foreach (GameAction a in Enum.GetValues<GameAction>()) PlayerPrefs.DeleteKey(KeyPrefix + a);
    }

    /// <summary>The key's name as shown to the player ("F1", "Esc", "S").</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
