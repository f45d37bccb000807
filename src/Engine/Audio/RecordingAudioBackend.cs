using Hivefront.Engine.Core;

namespace Hivefront.Engine.Audio;

/// <summary>What a recorded call did. <see cref="Ended"/> is the recorder's own note that a non-looping voice reached its end.</summary>
public enum AudioCallKind { CreateVoice, DestroyVoice, Play, Stop, Pause, Resume, Seek, SetLoop, SetGain, SetPan, SetPitch, Ended }

/// <summary>
/// One call the engine made on the backend, stamped with the real time (seconds since start-up) of its frame.
/// <see cref="Value"/> is the gain, pan, pitch or offset the call set; for <see cref="AudioCallKind.Play"/> it is the
/// start offset and <see cref="Gain"/> the gain the voice starts at.
/// </summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string ClipName, double Time, double Value, bool Loop, float Gain);

public enum RecordedVoiceState { Stopped, Playing, Paused }

/// <summary>A voice as the recorder saw it: its clip, its current settings and when it started and stopped.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(int id, AudioClip clip)
    {
        Id = id;
        Clip = clip;
        ClipName = clip.Name;
    }

    public int Id { get; }
    public AudioClip Clip { get; }
    public string ClipName { get; }
    public RecordedVoiceState State { get; internal set; }
    public bool IsPlaying => State == RecordedVoiceState.Playing;
    public bool Destroyed { get; internal set; }
    public bool Loop { get; internal set; }
    public float Gain { get; internal set; } = 1f;
    public float Pan { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    /// <summary>Real times at which the voice was started.</summary>
    public List<double> StartTimes { get; } = new();
    /// <summary>Real times at which the engine stopped the voice (reaching the end is not a stop: see <see cref="EndTimes"/>).</summary>
    public List<double> StopTimes { get; } = new();
    /// <summary>Real times at which the voice played to the end of its clip.</summary>
    public List<double> EndTimes { get; } = new();
    /// <summary>Offsets into the clip each start began at.</summary>
    public List<double> StartOffsets { get; } = new();

    // Position bookkeeping: where the voice was at the last state change, and when.
    internal double Position, Since;

    public override string ToString() => $"{ClipName} #{Id} {State} gain {Gain:0.###}";
}

/// <summary>
/// The headless host's backend: plays nothing and remembers everything, so tests can assert what would have been
/// heard (which clip, how loud, looping or not, when it started and stopped). Old records are dropped once more than
/// <see cref="Capacity"/> pile up, so long simulations do not grow without end.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly List<AudioCall> _calls = new();
    readonly List<RecordedVoice> _voices = new();
    readonly Dictionary<int, RecordedVoice> _byId = new();
    int _nextId;

    public string Name => "recording";
    public int Capacity { get; set; } = 100_000;

    public IReadOnlyList<AudioCall> Calls => _calls;
    /// <summary>Every voice made, in creation order (destroyed ones included).</summary>
    public IReadOnlyList<RecordedVoice> Voices => _voices;

    /// <summary>Voices that are playing now.</summary>
    public List<RecordedVoice> Playing()
    {
        var list = new List<RecordedVoice>();
        foreach (RecordedVoice v in _voices)
            if (v.IsPlaying) list.Add(v);
        return list;
    }

    /// <summary>How many times a clip of that name was started.</summary>
    public int StartCount(string clipName)
    {
        int n = 0;
        foreach (AudioCall c in _calls)
            if (c.Kind == AudioCallKind.Play && c.ClipName == clipName) n++;
        return n;
    }

    /// <summary>The most recent start of a clip of that name, if any.</summary>
    public AudioCall? LastStart(string clipName)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Kind == AudioCallKind.Play && _calls[i].ClipName == clipName) return _calls[i];
        return null;
    }

    public RecordedVoice? Voice(AudioVoice voice) => _byId.GetValueOrDefault(voice.Id);

    /// <summary>Forgets the calls so far; voices that are alive stay known.</summary>
    public void ClearCalls() => _calls.Clear();

    static double Now => Time.RealtimeExact;

    void Record(AudioCallKind kind, RecordedVoice v, double value = 0, bool loop = false)
    {
        if (_calls.Count >= Capacity) _calls.RemoveRange(0, Math.Max(1, Capacity / 4));
        _calls.Add(new AudioCall(kind, v.Id, v.ClipName, Now, value, loop, v.Gain));
    }

    RecordedVoice Get(AudioVoice voice)
        => _byId.TryGetValue(voice.Id, out RecordedVoice? v) ? v
            : throw new InvalidOperationException($"The recording backend has no live {voice}.");

    public AudioVoice CreateVoice(AudioClip clip)
    {
        var v = new RecordedVoice(++_nextId, clip);
        if (_voices.Count >= Capacity) _voices.RemoveAll(x => x.Destroyed);
        _voices.Add(v);
        _byId[v.Id] = v;
        Record(AudioCallKind.CreateVoice, v);
        return new AudioVoice(v.Id);
    }

    public void DestroyVoice(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        Settle(v);
        v.State = RecordedVoiceState.Stopped;
        v.Destroyed = true;
        _byId.Remove(v.Id);
        Record(AudioCallKind.DestroyVoice, v);
    }

    public void Play(AudioVoice voice, double offsetSeconds, bool loop)
    {
        RecordedVoice v = Get(voice);
        v.Loop = loop;
        v.State = RecordedVoiceState.Playing;
        v.Position = offsetSeconds;
        v.Since = Now;
        v.StartTimes.Add(Now);
        v.StartOffsets.Add(offsetSeconds);
        Record(AudioCallKind.Play, v, offsetSeconds, loop);
    }

    public void Stop(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        v.State = RecordedVoiceState.Stopped;
        v.Position = 0;
        v.StopTimes.Add(Now);
        Record(AudioCallKind.Stop, v);
    }

    public void Pause(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        Settle(v);
        if (v.State == RecordedVoiceState.Playing) v.State = RecordedVoiceState.Paused;
        Record(AudioCallKind.Pause, v);
    }

    public void Resume(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        if (v.State == RecordedVoiceState.Paused)
        {
            v.State = RecordedVoiceState.Playing;
            v.Since = Now;
        }
        Record(AudioCallKind.Resume, v);
    }

    public void Seek(AudioVoice voice, double seconds)
    {
        RecordedVoice v = Get(voice);
        v.Position = seconds;
        v.Since = Now;
        Record(AudioCallKind.Seek, v, seconds);
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        RecordedVoice v = Get(voice);
        v.Loop = loop;
        Record(AudioCallKind.SetLoop, v, loop ? 1 : 0, loop);
    }

    public void SetGain(AudioVoice voice, float gain)
    {
        RecordedVoice v = Get(voice);
        v.Gain = gain;
        Record(AudioCallKind.SetGain, v, gain);
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        RecordedVoice v = Get(voice);
        v.Pan = pan;
        Record(AudioCallKind.SetPan, v, pan);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        RecordedVoice v = Get(voice);
        Settle(v);
        v.Pitch = pitch;
        Record(AudioCallKind.SetPitch, v, pitch);
    }

    /// <summary>Where the voice would be, from its start offset, the real time since, pitch and looping.</summary>
    public double GetPosition(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        double p = v.State == RecordedVoiceState.Playing ? v.Position + (Now - v.Since) * v.Pitch : v.Position;
        double len = v.Clip.LengthExact;
        if (len <= 0) return 0;
        return v.Loop ? p % len : Math.Min(p, len);
    }

    void Settle(RecordedVoice v)
    {
        if (v.State != RecordedVoiceState.Playing) return;
        v.Position += (Now - v.Since) * v.Pitch;
        v.Since = Now;
    }

    /// <summary>Ends the non-looping voices that have played their clip through, as a device would.</summary>
    public void Update()
    {
        foreach (RecordedVoice v in _byId.Values)
        {
            if (v.State != RecordedVoiceState.Playing || v.Loop) continue;
            if (v.Position + (Now - v.Since) * v.Pitch < v.Clip.LengthExact - 1e-6) continue;
            v.State = RecordedVoiceState.Stopped;
            v.Position = 0;
            v.EndTimes.Add(Now);
            Record(AudioCallKind.Ended, v);
        }
    }

    public void Dispose() { }
}
