using Hivefront.Engine.Assets;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Util.Sound;

/// <summary>
/// A fresh world with a small sound table and clips made in code (the shipped clips may or may not be there),
/// the application object started as the game starts it, and the log switched back on to hear the sound
/// facade's messages.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    /// <summary>key, clip path, delay, volume, loop: the rows of <see cref="Table"/>.</summary>
    public static readonly string[][] Rows =
    [
        ["hit", "Sounds/test/hit", "0", "0.5", "False"],
        ["late", "Sounds/test/late", "0.5", "1", "False"],
        ["tape", "Sounds/test/tape", "0", "0.5", "True"],
        ["music", "Sounds/test/music", "0", "0.8", "True"],
        ["music2", "Sounds/test/music2", "0", "0.4", "True"],
        ["boom", "Sounds/test/boom", "0", "1", "False"],
        ["ghost", "Sounds/test/not_there", "0", "1", "False"],
    ];

    public static string Table => string.Join("%-%", Rows.Select(r => string.Join("%^%", r)));

    readonly List<string> _registered = new();

    public SoundWorld(bool shippedTable = false, float step = 0.05f)
    {
        World = new GameWorld(step);
        // A few loud effects at once would be levelled; these worlds look at the sound players, whose gains are
        // the rows' and the callers' own (the leveller has tests of its own).
        AudioMix.EffectsPowerLimit = 100f;
        ConfigManager.Reset();
        if (!shippedTable)
        {
            SoundTemplate.SetSerializeCsv(Table);
            Clip("Sounds/test/hit", 0.3f);
            Clip("Sounds/test/late", 0.3f);
            Clip("Sounds/test/tape", 0.2f);
            Clip("Sounds/test/music", 2f);
            Clip("Sounds/test/music2", 2f);
            Clip("Sounds/test/boom", 0.4f);
        }
    }

    public GameWorld World { get; }
    public RecordingAudioBackend Audio => World.Host.Audio;
    public List<(LogType Type, string Text)> Log => World.Log;

    /// <summary>A silent clip of <paramref name="seconds"/> at <paramref name="path"/>, named after the path's last part.</summary>
    public AudioClip Clip(string path, float seconds)
    {
        AudioClip clip = AudioClip.Create(path[(path.LastIndexOf('/') + 1)..], new float[(int)(seconds * 1000)], 1, 1000);
        Resources.Register(path, clip);
        _registered.Add(path);
        return clip;
    }

    /// <summary>Starts the application object; its start-up switches the log off, so it is switched on again.</summary>
    public GameApplication Start()
    {
        GameApplication app = GameApplication.Instance;
        Debug.LogEnabled = true;
        return app;
    }

    public void Step(int frames = 1) => World.Host.Step(frames);

    public void RunSeconds(double seconds) => World.Host.RunSeconds(seconds);

    public double Now => World.Host.Clock.Now;

    public List<RecordedVoice> Voices(string clipName) => Audio.Voices.Where(v => v.ClipName == clipName).ToList();

    public List<string> Messages(LogType type) => Log.Where(l => l.Type == type).Select(l => l.Text).ToList();

    public void Dispose()
    {
        foreach (string path in _registered) Resources.Unregister(path);
        World.Dispose();
        ConfigManager.Reset();
    }
}
