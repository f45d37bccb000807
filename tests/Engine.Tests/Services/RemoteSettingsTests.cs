/*
 * Checks how remote settings are read from a JSON file that may be damaged, start with a byte
 * order mark or not be a regular file. Each test puts something at the Remote path inside the
 * fixture's folder, points RemoteSettings.FilePath at it and then reads values. A file that is
 * refused must yield the caller's defaults and leave a single warning in the captured log.
 */
using System.Text;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Engine.Tests.Storage;

namespace Hivefront.Engine.Tests.Services;

public sealed class RemoteSettingsTests : IDisposable
{
    readonly PrefsFixture _f = new();

    public void Dispose() => _f.Dispose();

    string Remote => Path.Combine(_f.Folder, "remote-settings.json");

    static byte[] U(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Several entries hold a readable false for the key that the test asks for with a default of
    /// true. Getting true therefore proves that the whole file was rejected, not just its damaged
    /// part.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "a lone surrogate in a key", U("{\"\\ud800\":1,\"CanAdsByRemote\":false}") },
        { "a lone surrogate in a value read", U("{\"CanAdsByRemote\":\"\\udc00\"}") },
        { "a lone surrogate deep inside", U("{\"CanAdsByRemote\":false,\"x\":[{\"y\":\"a\\ud800\"}]}") },
        { "over 1 MB", U("{\"CanAdsByRemote\":false,\"pad\":\"" + new string('x', 1024 * 1024) + "\"}") },
        { "not UTF-8", [.. U("{\"CanAdsByRemote\":false,\"s\":\""), 0xC3, 0x28, .. U("\"}")] },
        { "an array", U("[false]") },
        { "cut short", U("{\"CanAdsByRemote\":fal") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_every_default_and_is_reported_once(string what, byte[] content)
    {
        Directory.CreateDirectory(_f.Folder);
        File.WriteAllBytes(Remote, content);
        RemoteSettings.FilePath = Remote;

        Assert.True(RemoteSettings.GetBool("CanAdsByRemote", true), what);
        // The key itself is a lone surrogate, so a lookup with malformed text must also return the
        // default rather than throw.
        Assert.Equal("dflt", RemoteSettings.GetString("\uD800", "dflt"));
        Assert.False(RemoteSettings.HasKey("CanAdsByRemote"));
        // Reload makes the same damaged file be read afresh, yet the log must still hold just one
        // report.
        RemoteSettings.Reload();
        Assert.Equal(60, RemoteSettings.GetInt("InterstitialAdCoolDownTime", 60));

        var report = Assert.Single(_f.Log, l => l.Type != LogType.Log);
        Assert.Equal(LogType.Warning, report.Type);
        Assert.Contains(Remote, report.Text);
    }

    [Fact]
    public void A_byte_order_mark_is_allowed()
    {
        Directory.CreateDirectory(_f.Folder);
        File.WriteAllText(Remote, "{\"CanAdsByRemote\":false}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        RemoteSettings.FilePath = Remote;
        Assert.False(RemoteSettings.GetBool("CanAdsByRemote", true));
        Assert.DoesNotContain(_f.Log, l => l.Type != LogType.Log);
    }

    [UnixTheory]
    [InlineData("pipe")]
    [InlineData("device")]
    public void A_pipe_or_device_is_refused_without_waiting_or_reading_for_ever(string kind)
    {
        SpecialFiles.Make(kind, Remote);
        RemoteSettings.FilePath = Remote;

        // Opening a pipe with no writer can block, and a device may never end, so the read runs
        // under a time limit that turns a hang into a failure.
        Assert.True(SpecialFiles.Within(TimeSpan.FromSeconds(20), () => RemoteSettings.GetBool("CanAdsByRemote", true)));
        Assert.Contains("pipe or device", Assert.Single(_f.Log, l => l.Type != LogType.Log).Text);
    }
}
