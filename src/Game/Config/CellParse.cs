using System.Collections.Frozen;
using System.Globalization;

namespace Hivefront.Game.Config;

/// <summary>
/// How a table cell reads as a number or a flag. The loader takes the fallback for a bad cell without a word;
/// the table check uses the Try forms to refuse such a cell before it ever reaches the game.
/// </summary>
public static class CellParse
{
    /// <summary>Decimal 32-bit integer; surrounding white space and a leading sign are accepted.</summary>
    public static bool TryInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>32-bit float with "." as the decimal point, sign and exponent accepted; only finite values.</summary>
    public static bool TryFloat(string cell, out float value)
    {
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        value = 0f;
        return false;
    }

    /// <summary>"True" or "False" in any letter case, surrounding white space accepted.</summary>
    public static bool TryBool(string cell, out bool value) => bool.TryParse(cell, out value);

    /// <summary>Exactly the name of a member of <typeparamref name="TEnum"/>: letter case counts, numbers do not name one.</summary>
    public static bool TryEnumName<TEnum>(string cell, out TEnum value) where TEnum : struct, Enum =>
        EnumNames<TEnum>.Map.TryGetValue(cell, out value);

    static class EnumNames<TEnum> where TEnum : struct, Enum
    {
        public static readonly FrozenDictionary<string, TEnum> Map =
            Enum.GetValues<TEnum>().ToFrozenDictionary(v => v.ToString(), StringComparer.Ordinal);
    }

    public static int Int(string cell) => TryInt(cell, out int v) ? v : 0;

    public static float Float(string cell) => TryFloat(cell, out float v) ? v : 0f;

    public static bool Bool(string cell) => TryBool(cell, out bool v) && v;
}
