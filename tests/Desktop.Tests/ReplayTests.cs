/*
 * Checks recording and replay through the program itself. One test records a scripted battle,
 * replays it, then removes a single input and expects the replay to name the second where the
 * battles part. The other feeds in unusable recordings, which must be refused. The exit codes keep
 * the cases apart: 0 for a match, 1 for a battle that parted, 2 for a refused file.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.Replay;

namespace Hivefront.Desktop.Tests;

public class ReplayTests
{
    [Fact]
    public void A_recorded_battle_replays_to_the_same_checksums_and_result_and_a_changed_input_parts_from_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string rec = Path.Combine(dir, "battle.rec");
            (int code, string played, string err) = ProgramRun.Start("--headless", "--level", "1", "--autoplay", "mixed", "--seed", "4", "--record", rec, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, err);
            // Splitting at the line feed leaves a carriage return on Windows, which would spoil
            // the search in the replay's output.
            string result = played.Split('\n').First(l => l.StartsWith("result:", StringComparison.Ordinal)).TrimEnd('\r');

            (code, string replayed, err) = ProgramRun.Start("--headless", "--replay", rec);
            Assert.True(code == 0, replayed + err);
            Assert.Contains(result, replayed);
            ReplayFile file = ReplayFile.Load(rec, Application.Version);
            // There is one checksum for each second of battle, so this asks for at least a minute.
            Assert.True(file.Hashes.Count >= 60, $"{file.Hashes.Count} checksums");
            Assert.Contains($"{file.Hashes.Count} seconds of battle matched", replayed);
            // The built-in player's HUD choices are kept beside its clicks.
            Assert.Contains(file.Frames, f => f.Commands.Count > 0);

            // One deployment click taken out half way: the battle parts from the recording at a second after it.
            int click = file.Frames.FindIndex(file.Frames.Count / 2, f => f.Input.Contains("p75"));
            // FindIndex gives -1 when no frame from the middle onwards holds such a click.
            Assert.True(click > 0);
            file.Frames[click].Input.Remove("p75");
            // Saving must also renew the file's checksum: a stale one would end the run with code
            // 2, before any battle could part.
            file.Save(rec);
            (code, replayed, _) = ProgramRun.Start("--headless", "--replay", rec);
            Assert.Equal(1, code);
            Assert.Matches(@"parted from the recording at second \d+ of the battle \(\d+ seconds matched before it\)", replayed);
            int second = int.Parse(System.Text.RegularExpressions.Regex.Match(replayed, @"at second (\d+)").Groups[1].Value);
            double clickAt = file.Frames.Take(click).Sum(f => f.Delta);
            // The frame times before the click add up to its moment. A click at 30.4 seconds
            // allows second 32 at the latest.
            Assert.InRange(second, 1, (int)clickAt + 2);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("version", "was made by build v0.0-other")]
    [InlineData("cut", "the recording is damaged: its last line (the checksum) is missing")]
    [InlineData("byte", "the recording is damaged: its checksum does not match")]
    [InlineData("empty", "the recording is damaged: it does not start as a recording does")]
    public void A_recording_of_another_build_or_a_damaged_one_is_refused_with_exit_2(string fault, string message)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A valid recording of one frame. The foreign version is set before writing, so in
            // that case the checksum still fits and only the version is wrong.
            var file = new ReplayFile { Version = fault == "version" ? "v0.0-other" : Application.Version, Level = 1, Seed = 1, Plan = "idle" };
            file.Frames.Add(new ReplayFrame { Delta = 1 / 60.0 });
            var w = new StringWriter();
            file.Write(w);
            string text = w.ToString();
            // The "byte" case changes one digit of the seed: the text stays well formed, and only
            // the checksum can tell.
            text = fault switch
            {
                "cut" => text[..(text.Length / 2)],
                "byte" => text.Replace("seed 1", "seed 2"),
                "empty" => "",
                _ => text,
            };
            string rec = Path.Combine(dir, "bad.rec");
            File.WriteAllText(rec, text);
            (int code, string stdout, string stderr) = ProgramRun.Start("--headless", "--replay", rec);
            Assert.Equal(2, code);
            Assert.Contains(message, stderr);
            Assert.Equal("", stdout);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
