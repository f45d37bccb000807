using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Input;
using Hivefront.Game.Battle;

namespace Hivefront.Game.Replay;

/// <summary>
/// Feeds a recording back into its world: every frame's input as the input backend, the window's focus and size
/// before the frame, and the built-in player's commands at the place the player made them (see
/// <see cref="ReplayCommands"/>). The world's battle checksum is compared with the recorded one every second.
/// </summary>
public sealed class ReplayPlayer : IInputBackend
{
    static readonly WorldLocal<ReplayPlayer?> s_current = new();

    readonly ReplayFile _file;
    readonly InputFrame _state = new();
    int _hashAt;

    ReplayPlayer(ReplayFile file) => _file = file;

    /// <summary>The recording this world is replaying, if it is.</summary>
    public static ReplayPlayer? Current => s_current.Value;

    /// <summary>Frames fed so far (the index of the next one).</summary>
    public int Next { get; private set; }
    public bool Finished => Next >= _file.Frames.Count;
    public ReplayFile File => _file;

    /// <summary>The first second whose checksum differs from the recording's, once there is one.</summary>
    public int? DivergedAt { get; private set; }
    /// <summary>Seconds whose checksums matched.</summary>
    public int Matched { get; private set; }

    /// <summary>Makes <paramref name="world"/> (current) play <paramref name="file"/>: its input and its checks.</summary>
    public static ReplayPlayer Install(World world, ReplayFile file)
    {
        var player = new ReplayPlayer(file);
        s_current.Value = player;
        Input.Backend = player;
        BattleHash.Every(world, 1, player.Check);
        return player;
    }

    /// <summary>The step of the next frame; before stepping it, the window state it had is put back.</summary>
    public double PrepareNext()
    {
        ReplayFrame f = _file.Frames[Next];
        foreach (string token in f.Input)
        {
            switch (token[0])
            {
                case 'F': FrameLoop.SetFocused(token == "F1"); break;
                case 'Z': FrameLoop.SetPaused(token == "Z1"); break;
                case 'S':
                    {
                        string[] wh = token[1..].Split(',');
                        Screen.SetSize(int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    }
            }
        }
        return f.Delta;
    }

    public void Poll(InputFrame frame)
    {
        // Past the end the last state holds with no new edges (a window left open after the recording ends).
        if (Finished)
        {
            Copy(_state, frame);
            return;
        }
        ReplayFile.Apply(_file.Frames[Next].Input, _state, Next + 1);
        Copy(_state, frame);
        _current = _file.Frames[Next];
        Next++;
        // Edges belong to their frame only.
        Array.Clear(_state.Pressed);
        Array.Clear(_state.Released);
        _state.ScrollDelta = default;
        _state.Touches.Clear();
    }

    ReplayFrame? _current;

    /// <summary>The built-in player's commands of the frame being played.</summary>
    public IReadOnlyList<(string Name, string Argument)> CommandsNow => _current?.Commands ?? (IReadOnlyList<(string, string)>)[];

    static void Copy(InputFrame from, InputFrame to)
    {
        Array.Copy(from.Held, to.Held, from.Held.Length);
        Array.Copy(from.Pressed, to.Pressed, from.Pressed.Length);
        Array.Copy(from.Released, to.Released, from.Released.Length);
        to.MousePosition = from.MousePosition;
        to.ScrollDelta = from.ScrollDelta;
        to.MousePresent = from.MousePresent;
        to.Touches.Clear();
        to.Touches.AddRange(from.Touches);
    }

    void Check(int second, ulong value)
    {
        if (DivergedAt is not null) return;
        // Seconds the recording has no checksum for (it stopped earlier) are not compared.
        while (_hashAt < _file.Hashes.Count && _file.Hashes[_hashAt].Second < second) _hashAt++;
        if (_hashAt >= _file.Hashes.Count || _file.Hashes[_hashAt].Second != second) return;
        if (_file.Hashes[_hashAt].Value == value) Matched++;
        else DivergedAt = second;
        _hashAt++;
    }
}

/// <summary>
/// Stands where the built-in player stands in a replayed battle (on the battle's object, added when the battle
/// starts), so the recorded commands are made at the same point of the frame as they were.
/// </summary>
public sealed class ReplayCommands : MonoBehaviour
{
    protected override void Update()
    {
        if (ReplayPlayer.Current is not { } player) return;
        FightScene? battle = GetComponent<FightScene>() ?? FightScene.Instance;
        foreach ((string name, string argument) in player.CommandsNow) PlayerCommands.Run(battle, name, argument);
    }
}
