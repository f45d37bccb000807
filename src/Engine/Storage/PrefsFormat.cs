/*
 * Turns a dictionary of typed settings into the bytes of a text file and back. Write sorts the
 * keys, escapes them and the strings, and ends with a count; Read decodes, splits on line breaks
 * and tabs, unescapes the cells and checks that count. Splitting works because Escape leaves no
 * raw tab or line break inside a key or string, so Escape and Unescape must change together.
 * Numbers are written and parsed in the invariant culture, so a file does not depend on the
 * machine's locale. Damage that Read detects ends in a FormatException, never in a partly filled
 * dictionary.
 */
using System.Globalization;
using System.Text;

namespace Hivefront.Engine.Storage;

/// <summary>What a stored setting holds.</summary>
public enum PrefKind { None, Int, Float, String }

/// <summary>One stored value with its type.</summary>
internal readonly struct PrefValue
{
    /// <summary>
    /// Selects which of the three fields below counts; the factories leave the other two at zero or
    /// null.
    /// </summary>
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PrefValue OfInt(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue OfFloat(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue OfString(string v) => new(PrefKind.String, 0, 0f, v);
}

/// <summary>
/// The stored settings file: a header line, one tab-separated line per setting (type, key, value) and a closing
/// line with the number of settings, so a file cut short anywhere is recognised. Keys and strings escape
/// backslash, tab, line breaks, other control characters and unpaired surrogates; everything else, non-Latin
/// text included, is written as UTF-8 so the file stays readable.
/// </summary>
internal static class PrefsFormat
{
    /// <summary>
    /// Read compares the first line that is neither blank nor a comment with this whole text, so
    /// changing it makes existing files unreadable.
    /// </summary>
    const string Header = "hivefront-prefs\t1";
    const string Comment = "# Stored settings: type, key and value per line, tab-separated. Written by the game.";

    /// <summary>
    /// Strict in both directions: bad bytes throw on reading, and an unpaired surrogate would throw
    /// on writing, which is why Escape turns those into plain ASCII.
    /// </summary>
    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        var sb = new StringBuilder(64 + values.Count * 32);
        sb.Append(Comment).Append('\n').Append(Header).Append('\n');
        var keys = values.Keys.ToArray();
        // Ordinal order makes equal settings give equal bytes, whatever the dictionary's own order
        // or the current culture.
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (string key in keys)
        {
            PrefValue v = values[key];
            switch (v.Kind)
            {
                case PrefKind.Int:
                    sb.Append("int\t");
                    Escape(sb, key);
                    sb.Append('\t').Append(v.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case PrefKind.Float:
                    sb.Append("float\t");
                    Escape(sb, key);
                    // Shortest text that reads back to the same float; NaN and infinities in their invariant names.
                    sb.Append('\t').Append(v.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                // Needs a non-null String, since Escape reads its length at once.
                default:
                    sb.Append("string\t");
                    Escape(sb, key);
                    sb.Append('\t');
                    Escape(sb, v.String!);
                    break;
            }
            sb.Append('\n');
        }
        // A cut inside the number is caught too: "end 12" shortened to "end 1" no longer matches
        // the settings read.
        sb.Append("end\t").Append(keys.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return s_utf8.GetBytes(sb.ToString());
    }

    /// <summary>Reads a whole file; throws <see cref="FormatException"/> naming the line when it is damaged or cut short.</summary>
    public static Dictionary<string, PrefValue> Read(byte[] data)
    {
        string text;
        try { text = s_utf8.GetString(data); }
        catch (DecoderFallbackException) { throw new FormatException("the file is not valid UTF-8"); }
        // GetString keeps a byte order mark as a character. Left in place, it would hide the
        // leading '#' and the first line would fail the header check.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        // The final line break yields one empty last piece, which the blank-line check skips.
        string[] lines = text.Split('\n');
        bool headerSeen = false, ended = false;
        for (int n = 0; n < lines.Length; n++)
        {
            // Accepts files saved with CRLF. A carriage return belonging to a value is stored
            // escaped, so none is lost here.
            string line = lines[n].EndsWith('\r') ? lines[n][..^1] : lines[n];
            int lineNo = n + 1;
            // Runs before the closing-line check, so blank lines and comments are allowed even
            // after the end.
            if (line.Length == 0 || line[0] == '#') continue;
            if (ended) throw new FormatException($"line {lineNo}: text after the closing line");
            if (!headerSeen)
            {
                if (line != Header) throw new FormatException($"line {lineNo}: not a stored settings file (expected '{Header.Replace('\t', ' ')}')");
                headerSeen = true;
                continue;
            }
            string[] cells = line.Split('\t');
            if (cells[0] == "end")
            {
                if (cells.Length != 2 || !int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                    throw new FormatException($"line {lineNo}: malformed closing line");
                // Duplicate keys have already thrown, so values.Count equals the number of setting
                // lines read.
                if (count != values.Count)
                    throw new FormatException($"line {lineNo}: the file says {count} settings but holds {values.Count}");
                ended = true;
                continue;
            }
            // An empty string still passes: its line ends in a tab, which gives an empty third
            // cell.
            if (cells.Length != 3) throw new FormatException($"line {lineNo}: expected type, key and value");
            string key = Unescape(cells[1], lineNo);
            PrefValue value = cells[0] switch
            {
                "int" => int.TryParse(cells[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)
                    ? PrefValue.OfInt(i)
                    : throw new FormatException($"line {lineNo}: '{cells[2]}' is not an int"),
                "float" => float.TryParse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    ? PrefValue.OfFloat(f)
                    : throw new FormatException($"line {lineNo}: '{cells[2]}' is not a float"),
                "string" => PrefValue.OfString(Unescape(cells[2], lineNo)),
                _ => throw new FormatException($"line {lineNo}: unknown type '{cells[0]}'"),
            };
            if (!values.TryAdd(key, value)) throw new FormatException($"line {lineNo}: key '{key}' appears twice");
        }
        if (!headerSeen) throw new FormatException("the file is empty");
        if (!ended) throw new FormatException("the file ends before its closing line (cut short)");
        return values;
    }

    static void Escape(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                // The backslash itself must be escaped, or a stored backslash followed by 't'
                // would read back as a tab. Each continue goes on to the next character of the
                // loop.
                case '\\': sb.Append("\\\\"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
            }
            // A valid pair is copied whole and its second half skipped; only a surrogate without
            // its partner reaches the branch below.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[i + 1]);
                i++;
            }
            else if (c < ' ' || c == '\u007F' || char.IsSurrogate(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
    }

    static string Unescape(string s, int lineNo)
    {
        int slash = s.IndexOf('\\');
        // Without a backslash there is nothing to decode, so the same string is returned without
        // copying.
        if (slash < 0) return s;
        var sb = new StringBuilder(s.Length);
        sb.Append(s, 0, slash);
        for (int i = slash; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // Steps onto the letter after the backslash.
            if (++i >= s.Length) throw new FormatException($"line {lineNo}: a value ends in a lone backslash");
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length)
                        throw new FormatException($"line {lineNo}: a \\u escape is cut short");
                    if (!ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        throw new FormatException($"line {lineNo}: a \\u escape is not hexadecimal");
                    sb.Append((char)code);
                    // Stops on the last digit; the loop's own increment moves past it.
                    i += 4;
                    break;
                default:
                    throw new FormatException($"line {lineNo}: unknown escape '\\{s[i]}'");
            }
        }
        return sb.ToString();
    }
}
