namespace Hivefront.Engine.Audio;

/// <summary>
/// Where mixed sound goes: a device, or nothing. The output pulls frames from the mixer (<see
/// cref="MixingAudioBackend.Render"/>) on its own thread, at its own pace, for as long as it is open.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Short name for logs.</summary>
    string Name { get; }

    /// <summary>Starts pulling from <paramref name="mixer"/>.</summary>
    void Start(MixingAudioBackend mixer);
}

/// <summary>
/// The game's own mixer: every voice is read from its clip's samples, resampled to the output rate (so pitch is a
/// change of rate), given its gain and stereo place, summed, and put through the master bus (gain, then the soft
/// <see cref="PeakLimiter"/>), so nothing the game plays reaches full scale however many sounds pile up.
/// <para>
/// The output pulls the mixed frames on its own thread (<see cref="Render"/>); the engine's calls come from the main
/// thread and only change what the next rendered frames hold. Streams are therefore never fed from the frame loop:
/// a slow frame cannot starve a voice or make it replay what it played, and a voice's position only moves forwards
/// (unless the engine seeks it).
/// </para>
/// </summary>
public sealed class MixingAudioBackend : IAudioBackend
{
    /// <summary>Default gain of the master bus before the limiter: room for a dozen sounds on top of each other.</summary>
    public const float DefaultMasterGain = 0.7f;

    sealed class Voice
    {
        public required AudioClip Clip;
        public float[] Data = [];
        public int Channels, ClipFrames;
        public double Step;           // clip frames per output frame at pitch 1
        public double Position;       // in clip frames
        public long Delay;            // output frames still to wait before it sounds
        public bool Playing, Paused, Loop, Ended;
        public float Gain = 1f, Pan, Pitch = 1f;
        // The gains of the two sides last rendered with: changes ramp over one block, so they do not click.
        public float LeftNow, RightNow;
        public bool Fresh = true;
        // A stopped voice's last few milliseconds, fading to silence so the stop does not click.
        public int FadeLeft;

        public Voice Tail(int frames) => new()
        {
            Clip = Clip,
            Data = Data,
            Channels = Channels,
            ClipFrames = ClipFrames,
            Step = Step,
            Position = Position,
            Playing = true,
            Loop = Loop,
            Gain = 0f,
            Pan = Pan,
            Pitch = Pitch,
            LeftNow = LeftNow,
            RightNow = RightNow,
            Fresh = false,
            FadeLeft = frames,
        };
    }

    /// <summary>How long a stopped sound takes to fade out.</summary>
    public const double StopFadeSeconds = 0.005;

    readonly object _gate = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<Voice> _live = new();
    readonly PeakLimiter _limiter;
    readonly IAudioOutput? _output;
    int _nextId;
    long _framesRendered;
    float _masterGain = DefaultMasterGain;
    bool _disposed;

    /// <param name="sampleRate">Frames per second of the output.</param>
    /// <param name="output">What pulls the sound out (started here); none for a mixer that is rendered by hand.</param>
    public MixingAudioBackend(int sampleRate, IAudioOutput? output = null)
    {
        if (sampleRate < 1 || sampleRate > AudioClip.MaxFrequency) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate);
        _output = output;
        output?.Start(this);
    }

    public string Name => _output is null ? "mixer" : $"mixer on {_output.Name}";

    public int SampleRate { get; }

    /// <summary>The limiter's ceiling: no output sample is louder.</summary>
    public float Ceiling => _limiter.Ceiling;

    /// <summary>Gain of the whole mix before the limiter (0 to 1).</summary>
    public float MasterGain
    {
        get => _masterGain;
        set
        {
            lock (_gate) _masterGain = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Frames rendered so far.</summary>
    public long FramesRendered
    {
        get
        {
            lock (_gate) return _framesRendered;
        }
    }

    /// <summary>The gain the limiter applied to the last frame (1: it did nothing).</summary>
    public float LimiterGain
    {
        get
        {
            lock (_gate) return _limiter.CurrentGain;
        }
    }

    public AudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            int id = ++_nextId;
            _voices[id] = new Voice
            {
                Clip = clip,
                Data = clip.DataArray,
                Channels = clip.Channels,
                ClipFrames = clip.Samples,
                Step = (double)clip.Frequency / SampleRate,
            };
            return new AudioVoice(id);
        }
    }

    public void DestroyVoice(AudioVoice voice)
    {
        lock (_gate)
        {
            if (!_voices.Remove(voice.Id, out Voice? v)) return;
            Silence(v);
        }
    }

    public void Play(AudioVoice voice, double offsetSeconds, bool loop, double delaySeconds = 0)
    {
        lock (_gate)
        {
            if (!_voices.TryGetValue(voice.Id, out Voice? v)) return;
            v.Position = Math.Clamp(offsetSeconds, 0, v.Clip.LengthExact) * v.Clip.Frequency;
            v.Loop = loop;
            v.Delay = delaySeconds > 0 ? (long)Math.Round(delaySeconds * SampleRate) : 0;
            v.Paused = v.Ended = false;
            v.Fresh = true;
            if (!v.Playing)
            {
                v.Playing = true;
                _live.Add(v);
            }
        }
    }

    public void Stop(AudioVoice voice)
    {
        lock (_gate)
        {
            if (!_voices.TryGetValue(voice.Id, out Voice? v)) return;
            Silence(v);
            v.Position = 0;
            v.Paused = false;
        }
    }

    public void Pause(AudioVoice voice)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v) && v.Playing) v.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v)) v.Paused = false;
    }

    public void Seek(AudioVoice voice, double seconds)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v)) v.Position = Math.Clamp(seconds, 0, v.Clip.LengthExact) * v.Clip.Frequency;
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v)) v.Loop = loop;
    }

    public void SetGain(AudioVoice voice, float gain)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v)) v.Gain = float.IsFinite(gain) ? Math.Max(0f, gain) : 0f;
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v)) v.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        lock (_gate)
            if (_voices.TryGetValue(voice.Id, out Voice? v)) v.Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 3f) : 1f;
    }

    /// <summary>Takes a voice off the mix; one that is sounding leaves a short fading tail behind.</summary>
    void Silence(Voice v)
    {
        if (!v.Playing) return;
        v.Playing = false;
        _live.Remove(v);
        if (!v.Paused && !v.Fresh && v.Delay == 0 && (v.LeftNow > 0f || v.RightNow > 0f))
            _live.Add(v.Tail(Math.Max(1, (int)(StopFadeSeconds * SampleRate))));
    }

    /// <summary>Seconds into the clip of what the output last took.</summary>
    public double GetPosition(AudioVoice voice)
    {
        lock (_gate)
            return _voices.TryGetValue(voice.Id, out Voice? v) && (v.Playing || v.Ended) ? v.Position / v.Clip.Frequency : 0;
    }

    /// <summary>Whether the voice has sound still to give (playing, paused or waiting for its start).</summary>
    public bool IsSounding(AudioVoice voice)
    {
        lock (_gate) return _voices.TryGetValue(voice.Id, out Voice? v) && v.Playing;
    }

    /// <summary>Nothing to do per frame: the output pulls the sound itself.</summary>
    public void Update() { }

    /// <summary>
    /// Mixes the next frames into <paramref name="stereo"/> (interleaved left, right), overwriting it. Called by
    /// the output on its thread; tests call it by hand.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (_gate)
        {
            int frames = stereo.Length / 2;
            for (int i = _live.Count - 1; i >= 0; i--)
            {
                Voice v = _live[i];
                if (v.Paused) continue;
                MixVoice(v, stereo, frames);
                if (!v.Playing) _live.RemoveAt(i);
            }
            float master = _masterGain;
            if (master != 1f)
                for (int i = 0; i < frames * 2; i++) stereo[i] *= master;
            _limiter.Process(stereo[..(frames * 2)]);
            _framesRendered += frames;
        }
    }

    /// <summary>
    /// The gains of the two sides for a gain and place. A mono clip is panned at constant power, at full gain on
    /// both sides in the centre (what it had before it could be placed) and up to √2 on one side at the edge; a
    /// stereo clip keeps both sides in the centre and turns one side down towards the other edge.
    /// </summary>
    public static (float Left, float Right) SideGains(float gain, float pan, int channels)
    {
        if (channels == 1)
        {
            double angle = (pan + 1) * Math.PI / 4;
            return ((float)(gain * Math.Cos(angle) * Math.Sqrt(2)), (float)(gain * Math.Sin(angle) * Math.Sqrt(2)));
        }
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    void MixVoice(Voice v, Span<float> stereo, int frames)
    {
        int start = 0;
        if (v.Delay > 0)
        {
            long wait = Math.Min(v.Delay, frames);
            v.Delay -= wait;
            start = (int)wait;
            if (start >= frames) return;
        }
        (float left, float right) = SideGains(v.Gain, v.Pan, v.Channels);
        if (v.Fresh)
        {
            v.LeftNow = left;
            v.RightNow = right;
            v.Fresh = false;
        }
        int n = frames - start, ramp = n;
        if (v.FadeLeft > 0)
        {
            // A tail: down to silence over what is left of its fade, then gone.
            left = right = 0f;
            ramp = v.FadeLeft;
            n = Math.Min(n, v.FadeLeft);
            v.FadeLeft -= n;
            if (v.FadeLeft == 0) v.Playing = false;
        }
        float l0 = v.LeftNow, r0 = v.RightNow;
        float dl = (left - l0) / ramp, dr = (right - r0) / ramp;
        float[] data = v.Data;
        int channels = v.Channels, last = v.ClipFrames - 1;
        double step = v.Step * v.Pitch, pos = v.Position, length = v.ClipFrames;
        if (v.ClipFrames == 0)
        {
            v.Playing = false;
            v.Ended = true;
            return;
        }
        for (int k = 0; k < n; k++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Playing = false;
                    v.Ended = true;
                    pos = length;
                    break;
                }
                pos %= length;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            // The frame after the last is the first again when looping, silence otherwise.
            int i1 = i0 < last ? i0 + 1 : v.Loop ? 0 : -1;
            float a, b;
            if (channels == 1)
            {
                float s0 = data[i0], s1 = i1 < 0 ? 0f : data[i1];
                a = b = s0 + (s1 - s0) * frac;
            }
            else
            {
                float a0 = data[2 * i0], b0 = data[2 * i0 + 1];
                float a1 = i1 < 0 ? 0f : data[2 * i1], b1 = i1 < 0 ? 0f : data[2 * i1 + 1];
                a = a0 + (a1 - a0) * frac;
                b = b0 + (b1 - b0) * frac;
            }
            float gl = l0 + dl * (k + 1), gr = r0 + dr * (k + 1);
            int o = 2 * (start + k);
            stereo[o] += a * gl;
            stereo[o + 1] += b * gr;
            pos += step;
        }
        v.Position = pos;
        v.LeftNow = l0 + dl * n;
        v.RightNow = r0 + dr * n;
    }

    /// <summary>Closes the output; the mixer renders nothing more for it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output?.Dispose();
        lock (_gate)
        {
            _voices.Clear();
            _live.Clear();
        }
    }
}
