namespace Hivefront.Game.Config;

/// <summary>
/// What a table cell naming an enumeration member means, read once per text: the row keeps the table's text in its
/// field, and the game compares the member. The row reads it as it parses, so the shipped rows that every world shares
/// are never written after; a row changed later in one world (a test's, an own copy) reads its new text once.
/// </summary>
public sealed class EnumCell<TEnum> where TEnum : struct, Enum
{
    readonly string _text;
    readonly TEnum? _value;

    EnumCell(string text, TEnum? value)
    {
        _text = text;
        _value = value;
    }

    /// <summary>
    /// The member <paramref name="text"/> names, <paramref name="empty"/> for an empty cell, null for any other text;
    /// <paramref name="cache"/> keeps the last text read with its member.
    /// </summary>
    public static TEnum? Read(string text, ref EnumCell<TEnum>? cache, TEnum? empty = null)
    {
        EnumCell<TEnum>? c = cache;
        if (c is null || !ReferenceEquals(c._text, text))
        {
            TEnum? value = text.Length == 0 ? empty : CellParse.TryEnumName(text, out TEnum v) ? v : null;
            cache = c = new EnumCell<TEnum>(text, value);
        }
        return c._value;
    }
}
