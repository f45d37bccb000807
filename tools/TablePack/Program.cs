using System.Text;
using Hivefront.Game.Config;

namespace Hivefront.Tools.TablePack;

/// <summary>
/// Build step: checks the game's table sources (tab-separated, one per table) and writes each in the table text
/// format the game loads. Faults are printed one per line as "file(line,column): error ..." and the exit code is
/// 1; nothing is written unless every table passes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: TablePack <table-source-folder> <output-folder>");
            return 2;
        }
        try
        {
            return Run(args[0], args[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"TablePack: error TP0002: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // A fault of the packer itself: still one readable line, so the build log says what happened.
            Console.Error.WriteLine($"TablePack: error TP0003: the table check failed unexpectedly ({e.GetType().Name}: {e.Message})");
            return 1;
        }
    }

    static int Run(string sourceDir, string outDir)
    {
        if (!Directory.Exists(sourceDir))
        {
            Console.Error.WriteLine($"{sourceDir}: error TP0002: the table source folder does not exist");
            return 1;
        }
        List<TableIssue> issues = TableCheck.CheckDirectory(sourceDir, out Dictionary<string, TableSheet> sheets);
        if (issues.Count > 0)
        {
            foreach (TableIssue issue in issues) Console.Error.WriteLine(issue);
            Console.Error.WriteLine($"TablePack: error TP0001: {issues.Count} fault(s) in the tables under {sourceDir}");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        foreach (TableSheet sheet in sheets.Values)
            File.WriteAllText(Path.Combine(outDir, sheet.Table.Name + ".txt"), sheet.Pack(), utf8);
        Console.WriteLine($"TablePack: {sheets.Count} tables packed to {outDir}");
        return 0;
    }
}
