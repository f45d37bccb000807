/*
 * Tests the generator from rendering to files on disk: repeatable bytes, reruns, path checks and
 * the command line. Files go into a temporary folder that is removed after each test, and expected
 * bytes come from the shared rendered catalogue. Main is called directly, so its exit codes and
 * console output are checked without starting a process.
 */
using Hivefront.Tools.SoundGen;
using Hivefront.Tools.SoundGen.Recipes;

namespace Hivefront.Tools.Tests.SoundGen;

public sealed class GeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each one its own
    /// folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "soundgen-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no files never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Rendering_again_gives_the_same_bytes()
    {
        // The cached bytes are one render and this loop makes another, so state carried over
        // between renders would show up here.
        foreach (Recipe r in Catalog.All)
            Assert.True(WavWriter.Encode(r.Render()).AsSpan().SequenceEqual(RenderedCatalog.Get(r.Path).Bytes), $"{r.Path} changed between two renders");
    }

    [Fact]
    public void Two_runs_write_identical_folders_and_a_rerun_keeps_unchanged_files()
    {
        string a = Path.Combine(_root, "a"), b = Path.Combine(_root, "b");
        Program.Generate(a);
        Program.Generate(b);
        // Relative paths in ordinal order make the two lists comparable, whatever order the file
        // system returns.
        var filesA = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order(StringComparer.Ordinal).ToList();
        var filesB = Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Catalog.All.Count, filesA.Count);
        Assert.Equal(filesA, filesB);
        foreach (string f in filesA) Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f);
        Assert.Contains(Path.Combine("Sounds", "music_battle.wav"), filesA);

        // A rerun rewrites nothing that is already right, and clears out a clip no recipe makes any more.
        string click = Path.Combine(a, "Sounds", "ui_click.wav");
        // An old, fixed time makes a rewrite visible: writing the file again would move the stamp
        // even if the bytes were the same.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(click, stamp);
        string stale = Path.Combine(a, "Sounds", "retired.wav");
        File.WriteAllBytes(stale, [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(a, "Sounds", "fire_rifle.wav"), [0]);
        (int written, _) = Program.Generate(a);
        // Only the spoiled fire_rifle.wav counts as written. The untouched clips and the deleted
        // stale file add nothing to the number.
        Assert.Equal(1, written);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(click));
        Assert.False(File.Exists(stale));
        Assert.True(File.ReadAllBytes(Path.Combine(a, "Sounds", "fire_rifle.wav")).AsSpan().SequenceEqual(RenderedCatalog.Get("Sounds/fire_rifle").Bytes));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Sounds/../../outside")]
    [InlineData("/etc/outside")]
    [InlineData("Sounds\\outside")]
    [InlineData("C:outside")]
    [InlineData("Sounds//x")]
    [InlineData("./x")]
    public void Paths_that_could_leave_the_output_folder_are_refused(string path)
    {
        // The check is on the path text alone; the output folder does not have to exist.
        Assert.Throws<ArgumentException>(() => Program.FileFor(_root, path));
    }

    [Fact]
    public void A_resource_path_becomes_a_wav_file_under_the_output_folder()
    {
        Assert.Equal(Path.Combine(Path.GetFullPath(_root), "Sounds", "fire_rifle.wav"), Program.FileFor(Path.GetFullPath(_root), "Sounds/fire_rifle"));
    }

    [Fact]
    public void Command_line_refuses_bad_arguments_and_lists_the_catalogue()
    {
        Assert.Equal(2, Program.Main([]));
        Assert.Equal(2, Program.Main(["a", "b"]));
        var outText = new StringWriter();
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails. Otherwise later tests would print into this writer.
        TextWriter old = Console.Out;
        Console.SetOut(outText);
        try
        {
            Assert.Equal(0, Program.Main(["--list"]));
        }
        finally
        {
            Console.SetOut(old);
        }
        // The listing ends with a line break, and dropping empty entries keeps that from counting
        // as an extra clip.
        string[] lines = outText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Catalog.All.Count, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("Sounds/music_battle\t64 s\tloop", StringComparison.Ordinal));
    }
}
