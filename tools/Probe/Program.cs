using System.Globalization;

namespace Hivefront.Tools.Probe;

/// <summary>
/// Bad-input probes of the game, kept to be run again:
/// <code>
///   Probe fuzz [--inputs N] [--seed S] [--only options|settings|remote|levels|pictures]   generated inputs for each parser
///   Probe soak [--battles N | --minutes M] [--warmup W]                         scripted battles, memory after warm-up
/// </code>
/// Exit code 0 when every check held, 1 when one failed, 2 for a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("fuzz" or "soak")) return Usage("say fuzz or soak");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) return Usage($"'{args[i]}' needs a value");
            values[args[i][2..]] = args[++i];
        }
        int Int(string name, int fallback)
            => values.TryGetValue(name, out string? v) ? int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture) : fallback;
        try
        {
            if (args[0] == "fuzz")
            {
                string? only = values.GetValueOrDefault("only");
                if (only is not null && !Fuzz.Parsers.Contains(only)) return Usage($"no parser '{only}' (parsers: {string.Join(", ", Fuzz.Parsers)})");
                return Fuzz.Run(Int("inputs", 1000), Int("seed", 1), only, Console.Out) ? 0 : 1;
            }
            double? minutes = values.TryGetValue("minutes", out string? m) ? double.Parse(m, CultureInfo.InvariantCulture) : null;
            return Soak.Run(Int("battles", 36), minutes, Int("warmup", 12), Console.Out) ? 0 : 1;
        }
        catch (FormatException e)
        {
            return Usage(e.Message);
        }
    }

    static int Usage(string why)
    {
        Console.Error.WriteLine($"Probe: {why}");
        Console.Error.WriteLine("usage: Probe fuzz [--inputs N] [--seed S] [--only PARSER] | Probe soak [--battles N | --minutes M] [--warmup W]");
        return 2;
    }
}
