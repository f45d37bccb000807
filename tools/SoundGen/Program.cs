using System.Diagnostics;
using Hivefront.Tools.SoundGen.Recipes;

namespace Hivefront.Tools.SoundGen;

/// <summary>
/// Build step: renders every recipe into "&lt;output&gt;/&lt;resource path&gt;.wav" (so "Sounds/fire_rifle" becomes
/// "Sounds/fire_rifle.wav"), removes WAV files no recipe makes any more, and leaves files whose bytes did not
/// change untouched. With "--list" it prints the resource paths and lengths instead.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--list"])
        {
            foreach (var r in Catalog.All) Console.WriteLine($"{r.Path}\t{r.Seconds:0.###} s\t{(r.Loop ? "loop" : "once")}\t{r.What}");
            return 0;
        }
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: SoundGen <output-folder>   (or SoundGen --list)");
            return 2;
        }
        try
        {
            var watch = Stopwatch.StartNew();
            (int written, long bytes) = Generate(args[0]);
            Console.WriteLine($"SoundGen: {Catalog.All.Count} clips, {bytes / 1048576.0:0.0} MB, {written} written, in {watch.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"SoundGen: error SG0001: {e.Message}");
            return 1;
        }
    }

    /// <summary>Renders all clips (in parallel; each depends on its own recipe only) and writes what changed.</summary>
    public static (int Written, long Bytes) Generate(string outputFolder)
    {
        string root = Path.GetFullPath(outputFolder);
        var encoded = new byte[Catalog.All.Count][];
        Parallel.For(0, Catalog.All.Count, i => encoded[i] = WavWriter.Encode(Catalog.All[i].Render()));

        var expected = new HashSet<string>(StringComparer.Ordinal);
        int written = 0;
        long bytes = 0;
        for (int i = 0; i < encoded.Length; i++)
        {
            string file = FileFor(root, Catalog.All[i].Path);
            expected.Add(file);
            bytes += encoded[i].Length;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(encoded[i])) continue;
            string temp = file + ".tmp";
            File.WriteAllBytes(temp, encoded[i]);
            File.Move(temp, file, overwrite: true);
            written++;
        }
        if (Directory.Exists(root))
            foreach (string stale in Directory.EnumerateFiles(root, "*.wav", SearchOption.AllDirectories).Where(f => !expected.Contains(f)).ToList())
                File.Delete(stale);
        return (written, bytes);
    }

    /// <summary>The file for a resource path, refusing paths that would leave the output folder.</summary>
    public static string FileFor(string root, string resourcePath)
    {
        if (resourcePath.Contains('\\') || resourcePath.Contains(':') || resourcePath.StartsWith('/')
            || resourcePath.Split('/').Any(s => s is "" or "." or ".."))
            throw new ArgumentException($"resource path \"{resourcePath}\" is not a plain relative path");
        string file = Path.GetFullPath(Path.Combine(root, resourcePath + ".wav"));
        if (!file.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"resource path \"{resourcePath}\" leaves the output folder");
        return file;
    }
}
