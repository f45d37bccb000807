using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Services;

namespace Hivefront.Game.Tests;

/// <summary>A fresh headless world with its own data folder and remote-settings file; collects the log.</summary>
public sealed class GameWorld : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "hivefront-game-" + Guid.NewGuid().ToString("N"));
    public readonly List<(LogType Type, string Text)> Log = new();

    /// <summary>The seed of every test world that names none, so a test's battle is the same on every run.</summary>
    public const int DefaultSeed = 1;

    public GameWorld(float step = 0.1f, int seed = DefaultSeed)
    {
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(step, seed: seed, options: new RunOptions { DataFolder = Folder });
        Debug.ConsoleOutput = false;
        Debug.MessageLogged += Record;
        Hivefront.Game.App.GameSystems.Install(Host.World);
        RemoteSettings.FilePath = Path.Combine(Folder, "remote.json");
    }

    public HeadlessHost Host { get; }

    public void WriteRemote(string json)
    {
        // Written first, so that Reload reads the new text.
        File.WriteAllText(RemoteSettings.FilePath, json);
        RemoteSettings.Reload();
    }

    void Record(LogType type, string text) => Log.Add((type, text));

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        // The next world writes what this one still had pending; the log switches went with the world.
        FrameLoop.ResetWorld();
        Directory.Delete(Folder, recursive: true);
    }
}
