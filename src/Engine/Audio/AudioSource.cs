using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Audio;

/// <summary>Which volume a source answers to: the music's or the effects' (see <see cref="AudioMix"/>).</summary>
public enum AudioGroup
{
    /// <summary>Sound effects and interface sounds: limited per clip, ducked under stings.</summary>
    Effects,
    Music,
}

/// <summary>How a positioned sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full gain up to the minimum distance, <c>min / d</c> beyond, no further fading past the maximum distance.</summary>
    Logarithmic,
    /// <summary>Straight line from full gain at the minimum distance to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>
/// Plays a clip on its object, 2D or positioned. The source owns the playback bookkeeping on real time (the
/// backend only carries it out), so <see cref="IsPlaying"/> and <see cref="Time"/> are exact and repeatable headless.
/// <para>
/// <see cref="IsPlaying"/> is true from <see cref="Play()"/> (or <see cref="PlayDelayed"/>, during the delay too) until
/// <see cref="Stop"/> or the end of a non-looping clip, and while one-shots still sound; false while paused. Sound
/// plays on real time: the game's time scale neither slows it nor stops it, and delays count real seconds.
/// Disabling the source or deactivating its object stops it; enabling it again with <see cref="PlayOnAwake"/> plays
/// the clip from the start, which is what pooled effects rely on when they are handed out again.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Sample rate that <see cref="Play(ulong)"/> counts its delay in.</summary>
    public const int DelaySampleRate = 44_100;
    const double Tolerance = 1e-6;

    enum Phase { Stopped, Waiting, Playing }

    struct Voice
    {
        public AudioVoice Handle;
        public bool Started;   // the backend was told to play it
        public bool Paused;    // the backend was told to pause it
        public float Gain, Pan, Pitch;
    }

    struct OneShot
    {
        public Voice Voice;
        public AudioClip Clip;
        public double Position, Stamp, Lead;
        public float Scale;
    }

    AudioClip? _clip;
    bool _loop, _mute, _paused;
    float _volume = 1f, _pitch = 1f, _spatialBlend, _panStereo, _minDistance = 1f, _maxDistance = 500f;
    Phase _phase;
    double _delay, _position, _stamp, _lead;
    Voice _main;
    AudioClip? _mainVoiceClip;
    readonly List<OneShot> _oneShots = new();
    internal int registryIndex = -1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip stops the old one; the voice belonged to the old clip.
            if (_phase != Phase.Stopped) StopMain();
            _position = 0;
            DropMainVoice(AudioSystem.Backend);
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_main.Handle.IsValid) AudioSystem.Backend.SetLoop(_main.Handle, value);
        }
    }

    public bool Mute { get => _mute; set => _mute = value; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f); }

    /// <summary>Playback rate, 0.01 to 3: 2 plays twice as fast and an octave higher.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0.01f, 3f); }

    /// <summary>Starts the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: 2D (no distance fading, no positional pan); 1: fully positioned.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f); }

    /// <summary>Stereo pan of the 2D part: -1 left to 1 right.</summary>
    public float PanStereo { get => _panStereo; set => _panStereo = Clamp(value, -1f, 1f); }

    /// <summary>Within this distance a positioned sound plays at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, float.IsNaN(value) ? 0f : value); }

    /// <summary>Logarithmic: where fading stops. Linear: where the sound is gone.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0f, float.IsNaN(value) ? 0f : value); }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Which of the mix's volumes this source answers to; effects are also limited per clip and ducked.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>
    /// While this source sounds, every other effect drops by this much (0: not at all, 0.5: to half its gain), eased
    /// in and out (see <see cref="AudioMix.DuckAttack"/>): a result sting is heard over the battle.
    /// </summary>
    public float DuckEffects { get => _duck; set => _duck = Clamp(value, 0f, 1f); }
    float _duck;

    public bool IsPlaying => !_paused && (_phase != Phase.Stopped || _oneShots.Count > 0);

    /// <summary>Something to step: a clip waiting or playing, or a one-shot.</summary>
    internal bool HasWork => _phase != Phase.Stopped || _oneShots.Count > 0;

    void MarkBusy() => AudioSystem.MarkBusy(this);

    /// <summary>
    /// Seconds into the clip (where it will start, while a delayed play waits). Setting it seeks, or picks where the
    /// next <see cref="Play()"/> of a stopped source starts.
    /// </summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            double len = _clip?.LengthExact ?? 0;
            double t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, len);
            if (_loop && len > 0 && t >= len) t = 0;
            _position = t;
            if (_main.Started) AudioSystem.Backend.Seek(_main.Handle, t);
        }
    }

    /// <summary><see cref="Time"/> in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => _clip is null ? 0 : (int)(_position * _clip.Frequency);
        set { if (_clip is not null) Time = (float)((double)value / _clip.Frequency); }
    }

    /// <summary>
    /// Plays the clip from the start; a paused source resumes instead, and a stopped one whose <see cref="Time"/> was
    /// set starts there.
    /// </summary>
    public void Play()
    {
        if (_paused && _phase != Phase.Stopped)
        {
            UnPause();
            return;
        }
        StartPlay(0);
    }

    /// <summary>Plays after <paramref name="delay"/> seconds of real time; <see cref="IsPlaying"/> is true meanwhile.</summary>
    public void PlayDelayed(float delay) => StartPlay(float.IsNaN(delay) ? 0 : Math.Max(0, delay));

    /// <summary>Plays after <paramref name="delay"/> samples counted at 44.1 kHz.</summary>
    public void Play(ulong delay) => StartPlay((double)delay / DelaySampleRate);

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's place and settings.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed)
        {
            Debug.LogWarning($"PlayOneShot on '{SafeName}' was called without an audio clip.");
            return;
        }
        if (!CanPlay()) return;
        if (_paused) UnPause();
        _oneShots.Add(new OneShot
        {
            Clip = clip,
            Scale = float.IsNaN(volumeScale) ? 0 : MathF.Max(0, volumeScale),
            Stamp = AudioSystem.Now,
        });
        MarkBusy();
        WarnIfUnheard();
    }

    /// <summary>Stops the clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        _position = 0;
        IAudioBackend b = AudioSystem.Backend;
        for (int i = 0; i < _oneShots.Count; i++) ReleaseVoice(b, _oneShots[i].Voice);
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds playback where it is (and a delay where it is); <see cref="IsPlaying"/> reads false until resumed.</summary>
    public void Pause()
    {
        if (_paused || !IsPlaying) return;
        IAudioBackend b = AudioSystem.Backend;
        // Count the time up to this frame's clock reading before holding.
        Advance(b, AudioSystem.Now, AudioSystem.PauseApplied);
        if (!IsPlaying) return;
        _paused = true;
        if (_main.Started && !_main.Paused) PauseVoice(b, ref _main);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            if (s.Voice.Started && !s.Voice.Paused)
            {
                PauseVoice(b, ref s.Voice);
                _oneShots[i] = s;
            }
        }
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        // The time spent paused does not count.
        RestampAll();
        if (AudioListener.Pause) return;
        IAudioBackend b = AudioSystem.Backend;
        if (_main.Paused) ResumeVoice(b, ref _main);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            if (s.Voice.Paused)
            {
                ResumeVoice(b, ref s.Voice);
                _oneShots[i] = s;
            }
        }
    }

    // ----- engine side -----

    string SafeName => IsDestroyed ? "(destroyed)" : Name;

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Debug.LogWarning($"Can not play a disabled audio source ('{SafeName}').");
        return false;
    }

    void StartPlay(double delay)
    {
        if (_clip is null || _clip.IsDestroyed || !CanPlay()) return;
        if (_paused) UnPause();
        // Playing again restarts: the running voice is stopped and started afresh this frame.
        if (_phase != Phase.Stopped)
        {
            StopMain();
            _position = 0;
        }
        _phase = delay > Tolerance ? Phase.Waiting : Phase.Playing;
        _delay = delay;
        MarkBusy();
        // Time counts from the clock reading of the frame the call was made in.
        _stamp = AudioSystem.Now;
        WarnIfUnheard();
    }

    static void WarnIfUnheard()
    {
        if (AudioSystem.ActiveListener is null) AudioSystem.NoteStartWithoutListener();
    }

    void RestampAll()
    {
        double now = AudioSystem.Now;
        _stamp = now;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            s.Stamp = now;
            _oneShots[i] = s;
        }
    }

    void StopMain()
    {
        if (_main.Started) AudioSystem.Backend.Stop(_main.Handle);
        _main.Started = _main.Paused = false;
        _phase = Phase.Stopped;
        _delay = _lead = 0;
    }

    void DropMainVoice(IAudioBackend b)
    {
        ReleaseVoice(b, _main);
        _main = default;
        _mainVoiceClip = null;
    }

    static void ReleaseVoice(IAudioBackend b, in Voice v)
    {
        if (!v.Handle.IsValid) return;
        if (v.Started) b.Stop(v.Handle);
        b.DestroyVoice(v.Handle);
    }

    static void PauseVoice(IAudioBackend b, ref Voice v)
    {
        b.Pause(v.Handle);
        v.Paused = true;
    }

    static void ResumeVoice(IAudioBackend b, ref Voice v)
    {
        b.Resume(v.Handle);
        v.Paused = false;
    }

    /// <summary>The backend is going away: forget its voices; whatever plays restarts on the next backend where it was.</summary>
    internal void ReleaseVoices(IAudioBackend old)
    {
        DropMainVoice(old);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            ReleaseVoice(old, s.Voice);
            s.Voice = default;
            _oneShots[i] = s;
        }
    }

    internal void ApplyGlobalPause(IAudioBackend b, bool paused)
    {
        if (_paused) return;
        if (paused)
        {
            // Count the time up to this frame before holding.
            Advance(b, AudioSystem.Now, false);
            if (_main.Started && !_main.Paused) PauseVoice(b, ref _main);
        }
        else if (_main.Paused) ResumeVoice(b, ref _main);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            if (paused && s.Voice.Started && !s.Voice.Paused) PauseVoice(b, ref s.Voice);
            else if (!paused && s.Voice.Paused) ResumeVoice(b, ref s.Voice);
            _oneShots[i] = s;
        }
        if (!paused) RestampAll();
    }

    /// <summary>
    /// Counts real time up to <paramref name="now"/>: the delay runs down, the clip and one-shots advance, and what
    /// reached its end finishes (the device ends it on its own: finished voices are not stopped).
    /// </summary>
    void Advance(IAudioBackend b, double now, bool frozen)
    {
        double dt = frozen ? 0 : Math.Max(0, now - _stamp);
        _stamp = now;
        if (_phase == Phase.Waiting)
        {
            _delay -= dt;
            if (_delay <= Tolerance)
            {
                _delay = 0;
                _phase = Phase.Playing;
            }
        }
        if (_phase == Phase.Playing && _clip is not null)
        {
            // Only a sounding voice moves on: a sound always starts from its beginning (or its set time) in the
            // audio step it becomes due, never part-way in.
            if (_main.Started) _position += Run(ref _lead, dt) * _pitch;
            double len = _clip.LengthExact;
            if (_position >= len - Tolerance)
            {
                if (_loop && len > 0) _position %= len;
                else
                {
                    // The voice stays for the next play of this clip.
                    _main.Started = _main.Paused = false;
                    _phase = Phase.Stopped;
                    _position = 0;
                }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            OneShot s = _oneShots[i];
            if (s.Voice.Started) s.Position += Run(ref s.Lead, frozen ? 0 : Math.Max(0, now - s.Stamp)) * _pitch;
            s.Stamp = now;
            if (s.Position >= s.Clip.LengthExact - Tolerance)
            {
                ReleaseVoice(b, s.Voice with { Started = false });
                _oneShots.RemoveAt(i);
            }
            else _oneShots[i] = s;
        }
    }

    /// <summary>The part of <paramref name="dt"/> a voice sounds for once what is left of its start delay has run out.</summary>
    static double Run(ref double lead, double dt)
    {
        if (lead <= 0) return dt;
        double wait = Math.Min(lead, dt);
        lead -= wait;
        return dt - wait;
    }

    /// <summary>
    /// Adds the voices this source has sounding to the per-clip count of the effects, and their power (the square
    /// of each voice's own volume) to the load the effects' leveller follows; a ducking source is not levelled.
    /// </summary>
    internal void CountVoices(Dictionary<AudioClip, int> counts, ref float power)
    {
        if (Group != AudioGroup.Effects) return;
        bool levelled = _duck <= 0f && !_mute;
        if (_main.Started && _clip is not null)
        {
            counts[_clip] = counts.GetValueOrDefault(_clip) + 1;
            if (levelled) power += _volume * _volume;
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            if (!s.Voice.Started) continue;
            counts[s.Clip] = counts.GetValueOrDefault(s.Clip) + 1;
            if (levelled) power += _volume * s.Scale * _volume * s.Scale;
        }
    }

    /// <summary>Sounding and ducking the other effects: what the duck follows.</summary>
    internal bool IsDucking => _duck > 0f && !_mute && !_paused && (_phase == Phase.Playing || _oneShots.Count > 0);

    /// <summary>One frame: advance, then start what is due and send gain, pan and pitch where they changed.</summary>
    internal void Tick(IAudioBackend b, double now, bool globalPaused, in ListenerFrame listener)
    {
        if (!HasWork)
        {
            AudioSystem.MarkIdle(this);
            return;
        }
        bool frozen = globalPaused || _paused;
        Advance(b, now, frozen);
        Mix(in listener, out float gain, out float pan);

        if (_phase == Phase.Playing && _clip is not null)
        {
            if (!ReferenceEquals(_mainVoiceClip, _clip)) DropMainVoice(b);
            if (!_main.Handle.IsValid)
            {
                _main.Handle = b.CreateVoice(_clip);
                _mainVoiceClip = _clip;
                _main.Gain = _main.Pan = _main.Pitch = float.NaN;
            }
            Send(b, ref _main, gain, pan, _pitch);
            if (!_main.Started && !frozen)
            {
                if (AudioSystem.ClaimVoice(_clip, Group, out double spread))
                {
                    b.Play(_main.Handle, _position, _loop, spread);
                    _main.Started = true;
                    _lead = spread;
                }
                else
                {
                    // Enough of this clip is sounding already: this play is dropped, as if it had ended at once.
                    _phase = Phase.Stopped;
                    _position = 0;
                }
            }
        }

        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            if (!s.Voice.Handle.IsValid)
            {
                s.Voice.Handle = b.CreateVoice(s.Clip);
                s.Voice.Gain = s.Voice.Pan = s.Voice.Pitch = float.NaN;
            }
            Send(b, ref s.Voice, gain * s.Scale, pan, _pitch);
            if (!s.Voice.Started && !frozen)
            {
                if (!AudioSystem.ClaimVoice(s.Clip, Group, out double spread))
                {
                    ReleaseVoice(b, s.Voice);
                    _oneShots.RemoveAt(i--);
                    continue;
                }
                b.Play(s.Voice.Handle, s.Position, false, spread);
                s.Voice.Started = true;
                s.Lead = spread;
            }
            _oneShots[i] = s;
        }
    }

    static void Send(IAudioBackend b, ref Voice v, float gain, float pan, float pitch)
    {
        if (!v.Gain.Equals(gain)) b.SetGain(v.Handle, v.Gain = gain);
        if (!v.Pan.Equals(pan)) b.SetPan(v.Handle, v.Pan = pan);
        if (!v.Pitch.Equals(pitch)) b.SetPitch(v.Handle, v.Pitch = pitch);
    }

    /// <summary>The gain and pan this source is heard with from the listener.</summary>
    void Mix(in ListenerFrame listener, out float gain, out float pan)
    {
        if (!listener.Present || _mute)
        {
            gain = 0f;
            pan = _panStereo;
            return;
        }
        float blend = _spatialBlend;
        float spatialGain = 1f, spatialPan = 0f;
        if (blend > 0f)
        {
            Vector3 local = Vector3.Transform(Transform.Position - listener.Position, listener.Inverse);
            float d = local.Length();
            spatialGain = Attenuation(d);
            spatialPan = d > 1e-5f ? local.X / d : 0f;
        }
        gain = _volume * AudioListener.Volume * (1f - blend + blend * spatialGain) * AudioMix.GainOf(Group, _duck > 0f);
        pan = _panStereo + (spatialPan - _panStereo) * blend;
    }

    /// <summary>Distance fading of a fully positioned sound at <paramref name="distance"/> from the listener.</summary>
    public float Attenuation(float distance)
    {
        float min = _minDistance, max = MathF.Max(_maxDistance, min);
        if (distance <= min) return 1f;
        if (RolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : MathF.Max(0f, 1f - (distance - min) / (max - min));
        return min <= 0f ? 0f : min / MathF.Min(distance, max);
    }

    internal override void EngineEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        DropMainVoice(AudioSystem.Backend);
        AudioSystem.Unregister(this);
    }

    static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
}
