using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Hivefront.Engine.Audio;
using Raylib_cs;
using Debug = Hivefront.Engine.Core.Debug;
using RL = Raylib_cs.Raylib;

namespace Hivefront.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip becomes one Raylib sound holding its samples; voices are aliases
/// of it (they share the samples, each with its own volume, pan and pitch), so one clip can overlap itself freely.
/// A voice that loops or starts part-way into its clip plays as a music stream over an in-memory WAV of the clip
/// instead, because only streams loop without a gap and seek.
/// <para>
/// The window host opens it with <see cref="Start"/> and hands it to <see cref="AudioSystem.Backend"/>; at exit it
/// hands the engine a silent backend first (so the sources let go of their voices), then disposes this one.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipData
    {
        public Sound Master;
        public bool HasMaster;
        public byte* Wav;
        public int WavSize;
        public int Users;   // live voices and aliases still playing out
        public readonly Stack<Sound> FreeAliases = new();
    }

    sealed class VoiceData
    {
        public required AudioClip Clip;
        public required ClipData Data;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
        public bool OnMusic;      // which of the two is the one playing
        public bool Playing, Paused, Loop;
        public float Gain = 1f, Pan, Pitch = 1f;
        // For the position of an alias, which Raylib does not report.
        public double Offset;
        public long StartedAt;
    }

    readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, VoiceData> _voices = new();
    readonly List<VoiceData> _streaming = new();
    readonly List<(Sound Alias, AudioClip Clip, ClipData Data)> _finishing = new();
    int _nextId;
    bool _disposed;

    RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>
    /// Opens the audio device. Without one (a machine with no sound card, a server under a virtual display) the
    /// game plays silently: one warning is logged and the silent backend is returned.
    /// </summary>
    public static IAudioBackend Start()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device could be opened: the game plays without sound.");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    public AudioVoice CreateVoice(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out ClipData? data)) _clips[clip] = data = new ClipData();
        int id = ++_nextId;
        data.Users++;
        _voices[id] = new VoiceData { Clip = clip, Data = data };
        return new AudioVoice(id);
    }

    public void DestroyVoice(AudioVoice voice)
    {
        if (!_voices.Remove(voice.Id, out VoiceData? v)) return;
        if (v.HasMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            _streaming.Remove(v);
        }
        if (v.HasAlias)
        {
            // A sound that ended on its own may still be playing out its last buffer: let it finish.
            if (RL.IsSoundPlaying(v.Alias) && v.Playing && !v.Paused && !v.OnMusic)
            {
                _finishing.Add((v.Alias, v.Clip, v.Data));
                return;
            }
            RL.StopSound(v.Alias);
            v.Data.FreeAliases.Push(v.Alias);
        }
        Release(v.Clip, v.Data);
    }

    /// <summary>One user of a clip's sound data is done; a destroyed clip's data goes with its last user.</summary>
    void Release(AudioClip clip, ClipData d)
    {
        if (--d.Users > 0 || !clip.IsDestroyed) return;
        while (d.FreeAliases.Count > 0) RL.UnloadSoundAlias(d.FreeAliases.Pop());
        if (d.HasMaster) RL.UnloadSound(d.Master);
        if (d.Wav != null) NativeMemory.Free(d.Wav);
        d.HasMaster = false;
        d.Wav = null;
        _clips.Remove(clip);
    }

    public void Play(AudioVoice voice, double offsetSeconds, bool loop)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v)) return;
        Halt(v);
        v.Loop = loop;
        v.Playing = true;
        v.Paused = false;
        if (loop || offsetSeconds > 1e-3) StartMusic(v, offsetSeconds);
        else
        {
            EnsureAlias(v);
            v.OnMusic = false;
            Apply(v);
            RL.PlaySound(v.Alias);
            v.Offset = 0;
            v.StartedAt = Stopwatch.GetTimestamp();
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v)) return;
        Halt(v);
        v.Playing = v.Paused = false;
    }

    public void Pause(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v) || !v.Playing || v.Paused) return;
        if (v.OnMusic) RL.PauseMusicStream(v.Music);
        else
        {
            RL.PauseSound(v.Alias);
            v.Offset = AliasPosition(v);
        }
        v.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v) || !v.Paused) return;
        if (v.OnMusic) RL.ResumeMusicStream(v.Music);
        else
        {
            RL.ResumeSound(v.Alias);
            v.StartedAt = Stopwatch.GetTimestamp();
        }
        v.Paused = false;
    }

    public void Seek(AudioVoice voice, double seconds)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v) || !v.Playing) return;
        if (v.OnMusic) RL.SeekMusicStream(v.Music, (float)seconds);
        else
        {
            bool paused = v.Paused;
            Halt(v);
            StartMusic(v, seconds);
            if (paused) RL.PauseMusicStream(v.Music);
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v) || v.Loop == loop) return;
        v.Loop = loop;
        if (v.OnMusic) v.Music.Looping = loop;
        else if (loop && v.Playing && !v.Paused)
        {
            // Only a stream loops: carry on from where the alias is.
            double at = AliasPosition(v);
            Halt(v);
            StartMusic(v, at);
        }
    }

    public void SetGain(AudioVoice voice, float gain)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v)) return;
        v.Gain = gain;
        if (v.OnMusic) RL.SetMusicVolume(v.Music, gain);
        else if (v.HasAlias) RL.SetSoundVolume(v.Alias, gain);
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v)) return;
        v.Pan = pan;
        if (v.OnMusic) RL.SetMusicPan(v.Music, ToRaylibPan(pan));
        else if (v.HasAlias) RL.SetSoundPan(v.Alias, ToRaylibPan(pan));
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v)) return;
        if (!v.OnMusic && v.Playing && !v.Paused)
        {
            v.Offset = AliasPosition(v);
            v.StartedAt = Stopwatch.GetTimestamp();
        }
        v.Pitch = pitch;
        if (v.OnMusic) RL.SetMusicPitch(v.Music, pitch);
        else if (v.HasAlias) RL.SetSoundPitch(v.Alias, pitch);
    }

    public double GetPosition(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out VoiceData? v) || !v.Playing) return 0;
        return v.OnMusic ? RL.GetMusicTimePlayed(v.Music) : AliasPosition(v);
    }

    /// <summary>Feeds the music streams and recycles aliases that have finished playing out.</summary>
    public void Update()
    {
        for (int i = 0; i < _streaming.Count; i++)
        {
            VoiceData v = _streaming[i];
            if (v.OnMusic && v.Playing) RL.UpdateMusicStream(v.Music);
        }
        for (int i = _finishing.Count - 1; i >= 0; i--)
        {
            (Sound alias, AudioClip clip, ClipData data) = _finishing[i];
            if (RL.IsSoundPlaying(alias)) continue;
            data.FreeAliases.Push(alias);
            _finishing.RemoveAt(i);
            Release(clip, data);
        }
    }

    /// <summary>Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    double AliasPosition(VoiceData v)
    {
        if (v.Paused || !v.Playing) return v.Offset;
        double p = v.Offset + Stopwatch.GetElapsedTime(v.StartedAt).TotalSeconds * v.Pitch;
        return Math.Min(p, v.Clip.LengthExact);
    }

    /// <summary>Silences whichever of the alias and the stream is sounding.</summary>
    static void Halt(VoiceData v)
    {
        if (v.HasMusic) RL.StopMusicStream(v.Music);
        if (v.HasAlias) RL.StopSound(v.Alias);
    }

    void Apply(VoiceData v)
    {
        if (v.OnMusic)
        {
            RL.SetMusicVolume(v.Music, v.Gain);
            RL.SetMusicPan(v.Music, ToRaylibPan(v.Pan));
            RL.SetMusicPitch(v.Music, v.Pitch);
        }
        else
        {
            RL.SetSoundVolume(v.Alias, v.Gain);
            RL.SetSoundPan(v.Alias, ToRaylibPan(v.Pan));
            RL.SetSoundPitch(v.Alias, v.Pitch);
        }
    }

    void StartMusic(VoiceData v, double offset)
    {
        if (!v.HasMusic)
        {
            EnsureWav(v.Data, v.Clip);
            fixed (byte* type = ".wav\0"u8)
                v.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, v.Data.Wav, v.Data.WavSize);
            v.HasMusic = true;
            _streaming.Add(v);
        }
        v.Music.Looping = v.Loop;
        v.OnMusic = true;
        Apply(v);
        RL.PlayMusicStream(v.Music);
        if (offset > 0) RL.SeekMusicStream(v.Music, (float)offset);
        // Fill the stream now rather than a frame later.
        RL.UpdateMusicStream(v.Music);
    }

    void EnsureAlias(VoiceData v)
    {
        if (v.HasAlias) return;
        ClipData d = v.Data;
        if (!d.HasMaster)
        {
            ReadOnlySpan<float> samples = v.Clip.Data;
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)v.Clip.Samples,
                    SampleRate = (uint)v.Clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)v.Clip.Channels,
                    Data = p,
                };
                // Raylib converts the samples into its own buffer, so the wave need not outlive the call.
                d.Master = RL.LoadSoundFromWave(wave);
            }
            d.HasMaster = true;
        }
        v.Alias = d.FreeAliases.Count > 0 ? d.FreeAliases.Pop() : RL.LoadSoundAlias(d.Master);
        v.HasAlias = true;
    }

    /// <summary>The clip as a 16-bit WAV in native memory, which a music stream reads in place for as long as it lives.</summary>
    static void EnsureWav(ClipData d, AudioClip clip)
    {
        if (d.Wav != null) return;
        ReadOnlySpan<float> s = clip.Data;
        int dataBytes = s.Length * 2;
        int size = 44 + dataBytes;
        byte* mem = (byte*)NativeMemory.Alloc((nuint)size);
        var b = new Span<byte>(mem, size);
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], size - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        Span<byte> pcm = b[44..];
        for (int i = 0; i < s.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)Math.Clamp(MathF.Round(s[i] * 32767f), -32768f, 32767f));
        d.Wav = mem;
        d.WavSize = size;
    }

    /// <summary>Unloads every sound and stream and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (VoiceData v in _voices.Values)
        {
            if (v.HasMusic) RL.UnloadMusicStream(v.Music);
            if (v.HasAlias) RL.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        _streaming.Clear();
        foreach ((Sound alias, AudioClip _, ClipData _) in _finishing) RL.UnloadSoundAlias(alias);
        _finishing.Clear();
        foreach (ClipData d in _clips.Values)
        {
            while (d.FreeAliases.Count > 0) RL.UnloadSoundAlias(d.FreeAliases.Pop());
            if (d.HasMaster) RL.UnloadSound(d.Master);
            if (d.Wav != null) NativeMemory.Free(d.Wav);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
