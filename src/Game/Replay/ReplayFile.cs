using System.Globalization;
using System.Numerics;
using System.Text;
using Hivefront.Engine.Input;

namespace Hivefront.Game.Replay;

/// <summary>What changed in one frame: the time step, the input that differs from the frame before, the commands.</summary>
public sealed class ReplayFrame
{
    public double Delta;
    /// <summary>Input tokens, in the format's own spelling (see <see cref="ReplayFile"/>).</summary>
    public readonly List<string> Input = new();
    /// <summary>Built-in player commands made during the frame: name and argument.</summary>
    public readonly List<(string Name, string Argument)> Commands = new();
}

/// <summary>The recording could not be used: another build, a damaged or unreadable file.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// A recorded run, as text: a header (format, build version, level, seed, plan, screen size, development mode, the
/// stored settings the run started from), one line per frame, the battle's checksum for every second, the result
/// line, and a last line with a checksum of all the lines before it, so a damaged file is refused rather than
/// replayed into nonsense. Input is kept as what changed from one frame to the next.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "hivefront-replay 1";

    public required string Version { get; init; }
    public int Level { get; init; }
    public int Seed { get; init; }
    public string? Plan { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Development { get; init; }
    /// <summary>Recorded in the window (its adverts are a placeholder break, not an answer on the next frame).</summary>
    public bool Window { get; init; }
    /// <summary>The settings file's text when the run began (progress, guide, interface size), or null for none.</summary>
    public string? Prefs { get; init; }
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>The battle's checksum at each second of battle time, in order.</summary>
    public List<(int Second, ulong Value)> Hashes { get; } = new();
    public string? Result { get; set; }

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void Write(TextWriter to)
    {
        var text = new StringBuilder();
        void Line(string s) => text.Append(s).Append('\n');
        Line(Magic);
        Line("version " + Version);
        Line(string.Create(Inv, $"level {Level}"));
        Line(string.Create(Inv, $"seed {Seed}"));
        Line("plan " + (Plan ?? "-"));
        Line(string.Create(Inv, $"size {Width} {Height}"));
        Line("dev " + (Development ? "1" : "0"));
        Line("window " + (Window ? "1" : "0"));
        Line("prefs " + (Prefs is null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(Prefs))));
        foreach (ReplayFrame f in Frames)
        {
            var sb = new StringBuilder("f ").Append(f.Delta.ToString("R", Inv));
            foreach (string token in f.Input) sb.Append(' ').Append(token);
            foreach ((string name, string arg) in f.Commands) sb.Append(" c").Append(name).Append(':').Append(arg);
            Line(sb.ToString());
        }
        foreach ((int second, ulong value) in Hashes) Line(string.Create(Inv, $"hash {second} {value:x16}"));
        if (Result is not null) Line("result " + Result);
        string body = text.ToString();
        to.Write(body);
        to.Write($"end {Checksum(body):x16}\n");
    }

    public void Save(string path)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        Write(w);
    }

    /// <summary>Reads a recording; a damaged one, or one of another build than <paramref name="version"/>, is refused.</summary>
    public static ReplayFile Load(string path, string version)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"cannot read the recording '{path}': {e.Message}");
        }
        return Parse(text, version);
    }

    public static ReplayFile Parse(string text, string version)
    {
        int end = text.LastIndexOf("end ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + "\n", StringComparison.Ordinal)) throw Damaged("it does not start as a recording does");
        if (end < 0 || (end > 0 && text[end - 1] != '\n')) throw Damaged("its last line (the checksum) is missing: the file was cut short");
        string body = text[..end];
        string sum = text[(end + 4)..].TrimEnd('\n', '\r');
        if (!ulong.TryParse(sum, NumberStyles.HexNumber, Inv, out ulong stored) || stored != Checksum(body))
            throw Damaged("its checksum does not match its contents");
        string[] lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 1;
        for (; i < lines.Length && !lines[i].StartsWith("f ", StringComparison.Ordinal) && !lines[i].StartsWith("hash ", StringComparison.Ordinal); i++)
        {
            int sp = lines[i].IndexOf(' ');
            header[sp < 0 ? lines[i] : lines[i][..sp]] = sp < 0 ? "" : lines[i][(sp + 1)..];
        }
        string Need(string key) => header.TryGetValue(key, out string? v) ? v : throw Damaged($"its header has no '{key}'");
        string recorded = Need("version");
        if (recorded != version)
            throw new ReplayRefusedException($"the recording was made by build {recorded}, this is build {version}: a replay needs the build that recorded it.");
        string[] size = Need("size").Split(' ');
        string prefs = Need("prefs");
        ReplayFile file;
        try
        {
            file = new ReplayFile
            {
                Version = recorded,
                Level = int.Parse(Need("level"), Inv),
                Seed = int.Parse(Need("seed"), Inv),
                Plan = Need("plan") is "-" ? null : Need("plan"),
                Width = int.Parse(size[0], Inv),
                Height = int.Parse(size[1], Inv),
                Development = Need("dev") == "1",
                Window = Need("window") == "1",
                Prefs = prefs == "-" ? null : Encoding.UTF8.GetString(Convert.FromBase64String(prefs)),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            throw Damaged($"its header does not read ({e.Message})");
        }
        for (; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith("f ", StringComparison.Ordinal))
            {
                string[] parts = line.Split(' ');
                if (!double.TryParse(parts[1], NumberStyles.Float, Inv, out double dt) || !double.IsFinite(dt) || dt < 0)
                    throw Damaged($"frame {file.Frames.Count + 1} has no time step");
                var frame = new ReplayFrame { Delta = dt };
                for (int k = 2; k < parts.Length; k++)
                {
                    if (parts[k].StartsWith('c'))
                    {
                        int colon = parts[k].IndexOf(':');
                        if (colon < 0) throw Damaged($"frame {file.Frames.Count + 1} has a broken command");
                        frame.Commands.Add((parts[k][1..colon], parts[k][(colon + 1)..]));
                    }
                    else frame.Input.Add(parts[k]);
                }
                file.Frames.Add(frame);
            }
            else if (line.StartsWith("hash ", StringComparison.Ordinal))
            {
                string[] parts = line.Split(' ');
                if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.Integer, Inv, out int s) || !ulong.TryParse(parts[2], NumberStyles.HexNumber, Inv, out ulong v))
                    throw Damaged($"a checksum line does not read: '{line}'");
                file.Hashes.Add((s, v));
            }
            else if (line.StartsWith("result ", StringComparison.Ordinal)) file.Result = line["result ".Length..];
            else throw Damaged($"a line does not belong in a recording: '{(line.Length > 40 ? line[..40] + "…" : line)}'");
        }
        return file;
    }

    static ReplayRefusedException Damaged(string why) => new($"the recording is damaged: {why}.");

    /// <summary>64-bit FNV-1a over the text's UTF-8 bytes.</summary>
    public static ulong Checksum(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    // ----- input as tokens: what changed from the frame before -----

    /// <summary>The tokens that turn input <paramref name="last"/> into <paramref name="now"/>.</summary>
    public static void Diff(InputFrame last, InputFrame now, List<string> into)
    {
        if (now.MousePosition != last.MousePosition) into.Add("m" + Vec(now.MousePosition));
        if (now.ScrollDelta != Vector2.Zero) into.Add("w" + Vec(now.ScrollDelta));
        if (now.MousePresent != last.MousePresent) into.Add(now.MousePresent ? "n1" : "n0");
        for (int k = 0; k < now.Held.Length; k++)
        {
            if (now.Held[k] != last.Held[k]) into.Add((now.Held[k] ? "d" : "u") + k.ToString(Inv));
            if (now.Pressed[k]) into.Add("p" + k.ToString(Inv));
            if (now.Released[k]) into.Add("q" + k.ToString(Inv));
        }
        foreach (Touch t in now.Touches)
            into.Add(string.Create(Inv, $"t{t.FingerId},{(int)t.Phase},{Vec(t.Position)},{Vec(t.DeltaPosition)},{t.TapCount}"));
    }

    /// <summary>Applies a frame's tokens to <paramref name="frame"/>, which holds the frame before (edges cleared).</summary>
    public static void Apply(IReadOnlyList<string> tokens, InputFrame frame, int frameNumber)
    {
        foreach (string token in tokens)
        {
            try
            {
                string rest = token[1..];
                switch (token[0])
                {
                    case 'F' or 'Z' or 'S': break; // the window's state: set before the frame, by the player
                    case 'm': frame.MousePosition = ParseVec(rest); break;
                    case 'w': frame.ScrollDelta = ParseVec(rest); break;
                    case 'n': frame.MousePresent = rest == "1"; break;
                    case 'd': frame.Held[Key(rest)] = true; break;
                    case 'u': frame.Held[Key(rest)] = false; break;
                    case 'p': frame.Pressed[Key(rest)] = true; break;
                    case 'q': frame.Released[Key(rest)] = true; break;
                    case 't':
                        {
                            string[] c = rest.Split(',');
                            frame.Touches.Add(new Touch
                            {
                                FingerId = int.Parse(c[0], Inv),
                                Phase = (TouchPhase)int.Parse(c[1], Inv),
                                Position = new Vector2(float.Parse(c[2], Inv), float.Parse(c[3], Inv)),
                                DeltaPosition = new Vector2(float.Parse(c[4], Inv), float.Parse(c[5], Inv)),
                                TapCount = int.Parse(c[6], Inv),
                            });
                            break;
                        }
                    default: throw new FormatException();
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw Damaged($"frame {frameNumber} has an input it cannot read: '{token}'");
            }
        }
    }

    static int Key(string s)
    {
        int k = int.Parse(s, Inv);
        return k >= 0 && k < (int)KeyCode.Count ? k : throw new FormatException();
    }

    static string Vec(Vector2 v) => string.Create(Inv, $"{v.X:R},{v.Y:R}");

    static Vector2 ParseVec(string s)
    {
        int comma = s.IndexOf(',');
        return new Vector2(float.Parse(s[..comma], Inv), float.Parse(s[(comma + 1)..], Inv));
    }
}
