/*
 * Sends events through Analytics.CustomEvent and checks what lands in the JSON-lines log, or in
 * the game log when the write fails. xUnit builds a new instance for each test, so each gets its
 * own PrefsFixture, whose world points the data folder at a temporary one and whose Log collects
 * the engine's messages. The first test uses the default path in that folder; the others set
 * Analytics.FilePath before sending. Dispose ends the world and deletes the folder.
 */
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Engine.Tests.Storage;

namespace Hivefront.Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    readonly PrefsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Near has the value 1, so finding "Near" in the log shows that enums are written by name, not
    /// by number.
    /// </summary>
    enum Reach { Far, Near }

    /// <summary>
    /// Parses each line by itself, so a raw newline inside a parameter would split the record and
    /// make Parse throw. Clone detaches the element from its JsonDocument.
    /// </summary>
    static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachEventIsOneLineWithItsParametersInOrderAndTheRealTime()
    {
        // Six steps of 0.25 s make the 1.5 expected as realtime, a value binary floating point
        // holds exactly, so no tolerance is needed.
        _f.Host.StepSeconds = 0.25f;
        _f.Host.Step(6);
        Analytics.CustomEvent("rewardedVideo", new List<KeyValuePair<string, object?>>
        {
            new("type", "Relife"), new("action", "ok"), new("count", 3), new("rate", 0.5f), new("granted", true),
            new("network", Reach.Near), new("nothing", null), new("bad", double.NaN), new("text", "队列\n\"q\""),
        });
        Analytics.CustomEvent("rewardedVideoFinish");

        string path = Path.Combine(_f.Folder, "analytics.jsonl");
        // Plain UTF-8 from the first byte: a strict JSON-lines reader takes a byte-order mark for part of the line.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
        List<JsonElement> lines = Lines(path);
        Assert.Equal(2, lines.Count);
        Assert.Equal("rewardedVideo", lines[0].GetProperty("event").GetString());
        Assert.Equal(1.5, lines[0].GetProperty("realtime").GetDouble());
        // Comparing raw text also pins down the order and the escaping. JSON has no NaN literal,
        // hence the string "NaN".
        Assert.Equal(
            "{\"type\":\"Relife\",\"action\":\"ok\",\"count\":3,\"rate\":0.5,\"granted\":true,\"network\":\"Near\",\"nothing\":null,\"bad\":\"NaN\",\"text\":\"队列\\n\\\"q\\\"\"}",
            lines[0].GetProperty("params").GetRawText());
        Assert.True(DateTime.TryParse(lines[0].GetProperty("utc").GetString(), out _));
        Assert.Equal(Application.Version, lines[1].GetProperty("version").GetString());
        Assert.Equal("rewardedVideoFinish", lines[1].GetProperty("event").GetString());
        Assert.Equal("{}", lines[1].GetProperty("params").GetRawText());
    }

    [UnixTheory]
    [InlineData("pipe")]
    [InlineData("link out")]
    public void APipeOrALinkInTheLogsPlaceIsNeverWrittenThroughAndTheEventIsDropped(string kind)
    {
        string path = Path.Combine(_f.Folder, "analytics.jsonl");
        // Lies outside the fixture's folder, so Dispose won't remove it; the finally block does.
        string outside = Path.Combine(Path.GetTempPath(), "hivefront-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "precious");
        try
        {
            if (kind == "pipe") SpecialFiles.Make("pipe", path);
            else
            {
                Directory.CreateDirectory(_f.Folder);
                File.CreateSymbolicLink(path, outside);
            }
            Analytics.FilePath = path;

            // Opening a pipe for writing can block until a reader appears, hence the time limit.
            SpecialFiles.Within(TimeSpan.FromSeconds(5), () => { Analytics.CustomEvent("rewardedVideoFinish"); return 0; });

            Assert.Equal("precious", File.ReadAllText(outside));
            Assert.Single(_f.Log, l => l.Type == LogType.Warning && l.Text.Contains("analytics") && l.Text.Contains(kind == "pipe" ? "pipe" : "link"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsReportedOnceAndTheGameGoesOn()
    {
        // A file where the log's folder should be: no append can succeed.
        string blocker = Path.Combine(_f.Folder, "blocked");
        Directory.CreateDirectory(_f.Folder);
        File.WriteAllText(blocker, "");
        Analytics.FilePath = Path.Combine(blocker, "analytics.jsonl");

        Analytics.CustomEvent("a");
        Analytics.CustomEvent("b", new Dictionary<string, object?> { ["k"] = 1 });
        Assert.Single(_f.Log, l => l.Type == LogType.Warning && l.Text.Contains("analytics"));

        // Once it can be written, events are recorded again, and a later failure is reported anew.
        Analytics.FilePath = Path.Combine(_f.Folder, "later.jsonl");
        Analytics.CustomEvent("c");
        Assert.Equal(new[] { "c" }, Lines(Analytics.FilePath).Select(l => l.GetProperty("event").GetString()));
        Analytics.FilePath = Path.Combine(blocker, "again.jsonl");
        Analytics.CustomEvent("d");
        // One warning covers a and b together, and d adds the second.
        Assert.Equal(2, _f.Log.Count(l => l.Type == LogType.Warning && l.Text.Contains("analytics")));
    }
}
