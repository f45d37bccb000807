using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Storage;
using Hivefront.Game.Battle;

namespace Hivefront.Game.Replay;

/// <summary>
/// Records a world's run from its first frame: each frame's time step and what changed in the input and the window
/// (focus, minimised, size), the built-in player's commands, and the battle's checksum every second.
/// </summary>
public sealed class ReplayRecorder
{
    readonly World _world;
    readonly InputFrame _last = new();
    bool _lastFocused = true, _lastPaused;
    int _lastWidth, _lastHeight;

    public ReplayFile File { get; }

    ReplayRecorder(World world, ReplayFile file)
    {
        _world = world;
        File = file;
        _lastWidth = file.Width;
        _lastHeight = file.Height;
    }

    /// <summary>
    /// Starts recording <paramref name="world"/> (made current), before its first frame. The settings file it
    /// starts from is kept, so a replay starts where this run started.
    /// </summary>
    public static ReplayRecorder Attach(World world, string version, int level, string? plan, bool development, bool window)
    {
        using World.CurrentScope _ = World.Enter(world);
        string prefsPath = PlayerPrefs.FilePath;
        string? prefs = System.IO.File.Exists(prefsPath) ? System.IO.File.ReadAllText(prefsPath) : null;
        var file = new ReplayFile
        {
            Version = version,
            Level = level,
            Seed = world.Seed,
            Plan = plan,
            Width = Screen.Width,
            Height = Screen.Height,
            Development = development,
            Window = window,
            Prefs = prefs,
        };
        var recorder = new ReplayRecorder(world, file);
        world.FrameTap += recorder.OnFrame;
        PlayerCommands.Heard += recorder.OnCommand;
        BattleHash.Every(world, 1, (second, value) => file.Hashes.Add((second, value)));
        return recorder;
    }

    void OnFrame(double delta)
    {
        var frame = new ReplayFrame { Delta = delta };
        InputFrame now = Input.Frame;
        ReplayFile.Diff(_last, now, frame.Input);
        CopyHeld(now, _last);
        bool focused = Application.IsFocused, paused = Application.IsPaused;
        if (focused != _lastFocused) frame.Input.Add(focused ? "F1" : "F0");
        if (paused != _lastPaused) frame.Input.Add(paused ? "Z1" : "Z0");
        if (Screen.Width != _lastWidth || Screen.Height != _lastHeight) frame.Input.Add($"S{Screen.Width},{Screen.Height}");
        (_lastFocused, _lastPaused, _lastWidth, _lastHeight) = (focused, paused, Screen.Width, Screen.Height);
        File.Frames.Add(frame);
    }

    void OnCommand(string name, string argument)
    {
        if (File.Frames.Count > 0) File.Frames[^1].Commands.Add((name, argument));
    }

    static void CopyHeld(InputFrame from, InputFrame to)
    {
        Array.Copy(from.Held, to.Held, from.Held.Length);
        to.MousePosition = from.MousePosition;
        to.MousePresent = from.MousePresent;
    }

    /// <summary>Writes the recording with the run's result line (when it has one).</summary>
    public void Save(string path, string? result)
    {
        File.Result = result;
        File.Save(path);
    }

    public World World => _world;
}
