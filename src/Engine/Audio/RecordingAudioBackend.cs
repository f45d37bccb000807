using Hivefront.Engine.Core;

namespace Hivefront.Engine.Audio;

/// <summary>What a recorded call did. <see cref="Ended"/> is the recorder's own note that a non-looping voice reached its end.</summary>
public enum AudioCallKind { CreateVoice, DestroyVoice, Play, Stop, Pause, Resume, Seek, SetLoop, SetGain, SetPan, SetPitch, Ended }

/// <summary>
/// One call the engine made on the backend, stamped with the real time (seconds since start-up) of its frame.
/// <see cref="Value"/> is the gain, pan, pitch or offset the call set; for <see cref="AudioCallKind.Play"/> it is the
/// start offset, <see cref="Gain"/> the gain the voice starts at and <see cref="Delay"/> how long after the call it sounds.
/// </summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string ClipName, double Time, double Value, bool Loop, float Gain, double Delay = 0);

public enum RecordedVoiceState { Stopped, Playing, Paused }

/// <summary>
/// A voice as the recorder saw it: its clip, its current settings and when it started and stopped. Once the
/// recorder has dropped a destroyed voice (see <see cref="RecordingAudioBackend.DestroyedVoiceCapacity"/>) it may
/// reuse the object for a later voice, so hold on to a record only while it is among <see cref="RecordingAudioBackend.Voices"/>.
/// </summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(int id, AudioClip clip) => Reset(id, clip);

    public int Id { get; private set; }
    public AudioClip Clip { get; private set; } = null!;
    public string ClipName { get; private set; } = "";
    public RecordedVoiceState State { get; internal set; }
    public bool IsPlaying => State == RecordedVoiceState.Playing;
    public bool Destroyed { get; internal set; }
    public bool Loop { get; internal set; }
    public float Gain { get; internal set; }
    public float Pan { get; internal set; }
    public float Pitch { get; internal set; }
    /// <summary>
    /// How many of its latest times each list below keeps, oldest first. A pooled voice replayed all battle long
    /// would otherwise grow its lists for as long as it lives; the full story is in the recorder's calls.
    /// </summary>
    public const int TimesKept = 16;

    /// <summary>Real times at which the voice was started (the latest <see cref="TimesKept"/>).</summary>
    public List<double> StartTimes { get; } = new(TimesKept);
    /// <summary>Real times at which the engine stopped the voice (reaching the end is not a stop: see <see cref="EndTimes"/>).</summary>
    public List<double> StopTimes { get; } = new(TimesKept);
    /// <summary>Real times at which the voice played to the end of its clip.</summary>
    public List<double> EndTimes { get; } = new(TimesKept);
    /// <summary>Offsets into the clip each start began at.</summary>
    public List<double> StartOffsets { get; } = new(TimesKept);

    // Position bookkeeping: where the voice was at the last state change, and when.
    internal double Position, Since;
    // Where the voice sits among the recorder's playing voices; -1 when it is not playing.
    internal int playingSlot = -1;

    /// <summary>A fresh record: the lists keep their room, so a reused record allocates nothing.</summary>
    internal void Reset(int id, AudioClip clip)
    {
        Id = id;
        Clip = clip;
        ClipName = clip.Name;
        State = RecordedVoiceState.Stopped;
        Destroyed = Loop = false;
        Gain = Pitch = 1f;
        Pan = 0f;
        StartTimes.Clear();
        StopTimes.Clear();
        EndTimes.Clear();
        StartOffsets.Clear();
        Position = Since = 0;
        playingSlot = -1;
    }

    /// <summary>Adds a time to one of the lists, dropping its oldest once it holds <see cref="TimesKept"/>: the list never grows past its first room.</summary>
    internal static void Note(List<double> times, double value)
    {
        if (times.Count >= TimesKept) times.RemoveAt(0);
        times.Add(value);
    }

    public override string ToString() => $"{ClipName} #{Id} {State} gain {Gain:0.###}";
}

/// <summary>The recorder's calls, oldest first: a ring that keeps the most recent ones and, once full, allocates nothing.</summary>
public sealed class AudioCallLog : IReadOnlyList<AudioCall>
{
    AudioCall[] _items = new AudioCall[64];
    int _head, _count;

    public int Count => _count;

    public AudioCall this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = _head + index;
            return _items[i >= _items.Length ? i - _items.Length : i];
        }
    }

    internal void Add(in AudioCall call, int capacity)
    {
        capacity = Math.Max(1, capacity);
        while (_count >= capacity) DropOldest();
        if (_count == _items.Length) Grow(Math.Min(capacity, _items.Length * 2));
        int tail = _head + _count;
        _items[tail >= _items.Length ? tail - _items.Length : tail] = call;
        _count++;
    }

    internal void Clear()
    {
        Array.Clear(_items);
        _head = _count = 0;
    }

    void DropOldest()
    {
        _items[_head] = default;
        if (++_head == _items.Length) _head = 0;
        _count--;
    }

    void Grow(int size)
    {
        var next = new AudioCall[size];
        for (int i = 0; i < _count; i++) next[i] = this[i];
        _items = next;
        _head = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<AudioCall> IEnumerable<AudioCall>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<AudioCall>
    {
        readonly AudioCallLog _log;
        int _index;

        internal Enumerator(AudioCallLog log)
        {
            _log = log;
            _index = -1;
        }

        public readonly AudioCall Current => _log[_index];
        readonly object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _log._count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}

/// <summary>
/// The headless host's backend: plays nothing and remembers everything, so tests can assert what would have been
/// heard (which clip, how loud, looping or not, when it started and stopped). It keeps the last
/// <see cref="Capacity"/> calls and the last <see cref="DestroyedVoiceCapacity"/> destroyed voices, so long
/// simulations neither grow without end nor, once those are full, allocate.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly AudioCallLog _calls = new();
    readonly List<RecordedVoice> _voices = new();
    readonly Dictionary<int, RecordedVoice> _byId = new();
    // Voices in the Playing state, in the order they started: the only ones the end check looks at.
    readonly List<RecordedVoice?> _playing = new();
    // Dropped records, ready for the next voices.
    readonly Stack<RecordedVoice> _spare = new();
    int _nextId, _destroyedKept;

    public string Name => "recording";

    /// <summary>How many of the most recent calls are kept.</summary>
    public int Capacity { get; set; } = 16_384;

    /// <summary>How many destroyed voices stay listed in <see cref="Voices"/>; beyond that the oldest are dropped.</summary>
    public int DestroyedVoiceCapacity { get; set; } = 1_024;

    public IReadOnlyList<AudioCall> Calls => _calls;
    /// <summary>Every voice made, in creation order: the live ones and the most recently destroyed ones.</summary>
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

    void Record(AudioCallKind kind, RecordedVoice v, double value = 0, bool loop = false, double delay = 0)
        => _calls.Add(new AudioCall(kind, v.Id, v.ClipName, Now, value, loop, v.Gain, delay), Capacity);

    /// <summary>Moves a voice into or out of the playing list as its state changes; leaving leaves a hole that the end check closes.</summary>
    void SetState(RecordedVoice v, RecordedVoiceState state)
    {
        v.State = state;
        if (state == RecordedVoiceState.Playing)
        {
            if (v.playingSlot >= 0) return;
            v.playingSlot = _playing.Count;
            _playing.Add(v);
        }
        else if (v.playingSlot >= 0)
        {
            _playing[v.playingSlot] = null;
            v.playingSlot = -1;
        }
    }

    /// <summary>Drops the oldest quarter of the destroyed voices once more than the limit are kept; their records go spare.</summary>
    void DropOldDestroyed()
    {
        int limit = Math.Max(0, DestroyedVoiceCapacity);
        if (_destroyedKept <= limit) return;
        int drop = _destroyedKept - limit + limit / 4;
        // Room for the whole drop at once: the spares grow in one step, the first time the limit is passed.
        _spare.EnsureCapacity(_spare.Count + drop);
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            RecordedVoice v = _voices[i];
            if (drop > 0 && v.Destroyed)
            {
                drop--;
                _destroyedKept--;
                _spare.Push(v);
                continue;
            }
            _voices[kept++] = v;
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    RecordedVoice Get(AudioVoice voice)
        => _byId.TryGetValue(voice.Id, out RecordedVoice? v) ? v
            : throw new InvalidOperationException($"The recording backend has no live {voice}.");

    public AudioVoice CreateVoice(AudioClip clip)
    {
        RecordedVoice v;
        if (_spare.TryPop(out RecordedVoice? reused))
        {
            v = reused;
            v.Reset(++_nextId, clip);
        }
        else v = new RecordedVoice(++_nextId, clip);
        _voices.Add(v);
        _byId[v.Id] = v;
        Record(AudioCallKind.CreateVoice, v);
        return new AudioVoice(v.Id);
    }

    public void DestroyVoice(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        Settle(v);
        SetState(v, RecordedVoiceState.Stopped);
        v.Destroyed = true;
        _byId.Remove(v.Id);
        Record(AudioCallKind.DestroyVoice, v);
        _destroyedKept++;
        DropOldDestroyed();
    }

    public void Play(AudioVoice voice, double offsetSeconds, bool loop, double delaySeconds = 0)
    {
        RecordedVoice v = Get(voice);
        v.Loop = loop;
        SetState(v, RecordedVoiceState.Playing);
        // A delayed start is counted as the clip standing before its beginning.
        v.Position = offsetSeconds - Math.Max(0, delaySeconds) * v.Pitch;
        v.Since = Now;
        RecordedVoice.Note(v.StartTimes, Now);
        RecordedVoice.Note(v.StartOffsets, offsetSeconds);
        Record(AudioCallKind.Play, v, offsetSeconds, loop, Math.Max(0, delaySeconds));
    }

    public void Stop(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        SetState(v, RecordedVoiceState.Stopped);
        v.Position = 0;
        RecordedVoice.Note(v.StopTimes, Now);
        Record(AudioCallKind.Stop, v);
    }

    public void Pause(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        Settle(v);
        if (v.State == RecordedVoiceState.Playing) SetState(v, RecordedVoiceState.Paused);
        Record(AudioCallKind.Pause, v);
    }

    public void Resume(AudioVoice voice)
    {
        RecordedVoice v = Get(voice);
        if (v.State == RecordedVoiceState.Paused)
        {
            SetState(v, RecordedVoiceState.Playing);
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
        return v.Loop ? Math.Max(0, p) % len : Math.Clamp(p, 0, len);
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
        double now = Now;
        int kept = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            RecordedVoice? v = _playing[i];
            if (v is null) continue;
            if (!v.Loop && v.Position + (now - v.Since) * v.Pitch >= v.Clip.LengthExact - 1e-6)
            {
                v.playingSlot = -1;
                v.State = RecordedVoiceState.Stopped;
                v.Position = 0;
                RecordedVoice.Note(v.EndTimes, now);
                Record(AudioCallKind.Ended, v);
                continue;
            }
            v.playingSlot = kept;
            _playing[kept++] = v;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
    }

    public void Dispose() { }
}
