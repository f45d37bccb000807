using Hivefront.Tools.SoundGen;
using Hivefront.Tools.SoundGen.Recipes;

namespace Hivefront.Tools.Tests.SoundGen;

public class ClipTests
{
    [Theory]
    [MemberData(nameof(RenderedCatalog.AllPaths), MemberType = typeof(RenderedCatalog))]
    public void Every_clip_is_a_wav_of_its_declared_length_audible_and_unclipped(string path)
    {
        var e = RenderedCatalog.Get(path);
        WavFile wav = e.Wav;
        bool music = path == BattleMusic.Path;
        Assert.Equal(music ? 2 : 1, wav.Channels);
        Assert.Equal(44100, wav.SampleRate);
        Assert.InRange(wav.Frames, (int)Math.Round(e.Recipe.Seconds * wav.SampleRate) - 1, (int)Math.Round(e.Recipe.Seconds * wav.SampleRate) + 1);
        if (!music) Assert.InRange(wav.Seconds, 0.05, 2.0);

        foreach (double[] ch in wav.Samples)
        {
            double peak = ch.Max(Math.Abs);
            double rms = Math.Sqrt(ch.Average(v => v * v));
            Assert.True(peak <= 0.95, $"{path}: peak {peak:0.000} is at the edge of clipping");
            Assert.True(rms >= 0.015, $"{path}: RMS {rms:0.0000} is next to silence");
            // A one-shot starts and stops at rest; a loop is checked at its seam instead.
            if (!e.Recipe.Loop)
            {
                Assert.True(Math.Abs(ch[0]) < 0.002 && Math.Abs(ch[^1]) < 0.002, $"{path}: starts at {ch[0]:0.0000}, ends at {ch[^1]:0.0000}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(RenderedCatalog.LoopPaths), MemberType = typeof(RenderedCatalog))]
    public void Loops_join_end_to_start_without_a_click(string path)
    {
        WavFile wav = RenderedCatalog.Get(path).Wav;
        foreach (double[] ch in wav.Samples)
        {
            int n = ch.Length;
            // The step from the last sample to the first must look like any other step in the clip, and so must
            // the change of slope across it (a cut in the middle of a wave shows up there).
            var steps = new double[n - 1];
            for (int i = 0; i < n - 1; i++) steps[i] = Math.Abs(ch[i + 1] - ch[i]);
            Array.Sort(steps);
            double typical = steps[(int)(steps.Length * 0.99)];
            double seam = Math.Abs(ch[0] - ch[n - 1]);
            Assert.True(seam <= typical, $"{path}: the seam steps by {seam:0.0000}, 99% of steps are under {typical:0.0000}");
            double bend = Math.Abs(ch[0] - 2 * ch[n - 1] + ch[n - 2]) + Math.Abs(ch[1] - 2 * ch[0] + ch[n - 1]);
            Assert.True(bend <= 2 * typical, $"{path}: the slope breaks at the seam by {bend:0.0000}");
            // No offset that would thump when playback starts or stops.
            Assert.True(Math.Abs(ch.Average()) < 0.005, $"{path}: DC offset {ch.Average():0.0000}");
        }
    }

    [Fact]
    public void Battle_music_loops_for_at_least_a_minute_changing_from_section_to_section()
    {
        WavFile wav = RenderedCatalog.Get(BattleMusic.Path).Wav;
        Assert.True(RenderedCatalog.Get(BattleMusic.Path).Recipe.Loop);
        Assert.True(wav.Seconds >= 60, $"the loop is {wav.Seconds:0.0} s");
        // Every eight-bar section carries the pulse: none drops far below the others, none swamps them.
        double[] m = wav.Mono();
        int sections = 4, len = m.Length / sections;
        double[] rms = [.. Enumerable.Range(0, sections).Select(s => Math.Sqrt(m.Skip(s * len).Take(len).Average(v => v * v)))];
        Assert.True(rms.Max() / rms.Min() < 2.0, "section loudness: " + string.Join(", ", rms.Select(r => r.ToString("0.000"))));
        // The sections are not one stretch pasted over and over: sample for sample, each differs from every other
        // by about as much as it holds.
        for (int a = 0; a < sections; a++)
            for (int b = a + 1; b < sections; b++)
            {
                double d = Math.Sqrt(Enumerable.Range(0, len).Average(i => Math.Pow(m[a * len + i] - m[b * len + i], 2)));
                Assert.True(d >= 0.5 * rms[a], $"sections {a + 1} and {b + 1} differ by only {d / rms[a]:0.00} of their level");
            }
        // Left and right differ (the pad and arpeggio are spread), so the loop is really stereo.
        double diff = Math.Sqrt(wav.Samples[0].Zip(wav.Samples[1], (l, r) => (l - r) * (l - r)).Average());
        Assert.True(diff > 0.01, $"left and right differ by only {diff:0.0000} RMS");
    }

    [Fact]
    public void Effects_are_distinct_from_each_other()
    {
        var prints = RenderedCatalog.Entries.Values.ToDictionary(e => e.Recipe.Path, e => Fingerprint.Of(e.Wav));
        var paths = prints.Keys.Order(StringComparer.Ordinal).ToList();
        var pairs = new List<(string A, string B, double D)>();
        for (int i = 0; i < paths.Count; i++)
            for (int j = i + 1; j < paths.Count; j++)
                pairs.Add((paths[i], paths[j], prints[paths[i]].DistanceTo(prints[paths[j]])));
        var closest = pairs.OrderBy(p => p.D).Take(5).ToList();
        // 3 dB RMS over spectrum and loudness shape is a plainly audible difference.
        Assert.True(closest[0].D >= 3.0, "nearly the same sound: " + string.Join("; ", closest.Select(p => $"{p.A} ~ {p.B} ({p.D:0.00} dB)")));
    }

    [Fact]
    public void The_sound_folder_stays_under_twenty_megabytes()
    {
        long total = RenderedCatalog.Entries.Values.Sum(e => (long)e.Bytes.Length);
        Assert.True(total < 20L * 1024 * 1024, $"{total / 1048576.0:0.0} MB");
    }

    [Fact]
    public void Every_clip_the_sound_table_names_has_a_recipe()
    {
        string? table = FindRepoFile("src/Game/Assets/Tables/SoundTemplate.tsv");
        Assert.True(table is not null, "the sound table src/Game/Assets/Tables/SoundTemplate.tsv is not found above the test folder");
        string[] lines = File.ReadAllLines(table);
        int column = Array.IndexOf(lines[0].Split('\t'), "ClipPath");
        Assert.True(column >= 0, "the sound table has no ClipPath column");
        var missing = lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')[column])
            .Where(p => Catalog.Find(p) is null).Distinct().ToList();
        Assert.True(missing.Count == 0, "no recipe makes: " + string.Join(", ", missing));
    }

    static string? FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hivefront.sln")))
            {
                string file = Path.Combine(dir.FullName, relative);
                return File.Exists(file) ? file : null;
            }
        }
        return null;
    }
}
