using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Storage;

/// <summary>A fresh world whose data folder is a temporary folder; collects what the engine logs.</summary>
public sealed class PrefsFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "hivefront-prefs-" + Guid.NewGuid().ToString("N"));
    public readonly List<(LogType Type, string Text)> Log = new();

    public PrefsFixture() => Host = NewHost();

    public HeadlessHost Host { get; private set; }

    // Every world of the fixture keeps its saves in the folder and logs to the fixture.
    HeadlessHost NewHost()
    {
        var host = new HeadlessHost(options: new RunOptions { DataFolder = Folder });
        Debug.ConsoleOutput = false;
        Debug.MessageLogged += Record;
        return host;
    }

    public string MainFile => Path.Combine(Folder, "prefs.txt");
    public string BackupFile => MainFile + ".bak";

    /// <summary>A new run: the world resets and the settings are read from disk again.</summary>
    public void Restart() => Host = NewHost();

    public string[] FileNames() => Directory.Exists(Folder)
        ? Directory.GetFiles(Folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray()
        : [];

    void Record(LogType type, string text) => Log.Add((type, text));

    public void Dispose()
    {
        // Ends the run first, so nothing is left pending that would be written after the folder is gone.
        FrameLoop.ResetWorld();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
