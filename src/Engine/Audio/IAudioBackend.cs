namespace Hivefront.Engine.Audio;

/// <summary>A backend's handle for one playing sound. Zero is no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public bool IsValid => Id != 0;
    public override string ToString() => $"voice {Id}";
}

/// <summary>
/// What plays the sound: the host picks one (the device in the window, a recorder headless, silence when there is no
/// device). The engine decides what plays, when, and how loud; a backend only carries that out. Every call comes from
/// the main thread, once per change: audio sources send gain, pan and pitch only when they differ from what they
/// sent last.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs.</summary>
    string Name { get; }

    /// <summary>A stopped voice for <paramref name="clip"/>. Several voices may share a clip and overlap.</summary>
    AudioVoice CreateVoice(AudioClip clip);

    void DestroyVoice(AudioVoice voice);

    /// <summary>
    /// Starts (or restarts) the voice <paramref name="offsetSeconds"/> into its clip, sounding
    /// <paramref name="delaySeconds"/> after the call (a few milliseconds that keep identical sounds started in the
    /// same frame from landing on the same sample).
    /// </summary>
    void Play(AudioVoice voice, double offsetSeconds, bool loop, double delaySeconds = 0);

    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);

    /// <summary>Moves a playing or paused voice to <paramref name="seconds"/> into its clip.</summary>
    void Seek(AudioVoice voice, double seconds);

    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>Linear gain, 0 and up; the engine has already applied mute, volume, listener volume and distance.</summary>
    void SetGain(AudioVoice voice, float gain);

    /// <summary>Stereo position: -1 left, 0 centre, 1 right.</summary>
    void SetPan(AudioVoice voice, float pan);

    /// <summary>Playback rate: 1 is the clip's own speed and tone.</summary>
    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Where the device is in the clip, in seconds; NaN when the backend cannot tell.</summary>
    double GetPosition(AudioVoice voice);

    /// <summary>Once per frame after the sources have been updated (streams are fed here).</summary>
    void Update();
}

/// <summary>Plays nothing: for machines without a sound device, and the default until a host picks a backend.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    int _nextId;

    public string Name => "silent";
    public AudioVoice CreateVoice(AudioClip clip) => new(++_nextId);
    public void DestroyVoice(AudioVoice voice) { }
    public void Play(AudioVoice voice, double offsetSeconds, bool loop, double delaySeconds = 0) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Seek(AudioVoice voice, double seconds) { }
    public void SetLoop(AudioVoice voice, bool loop) { }
    public void SetGain(AudioVoice voice, float gain) { }
    public void SetPan(AudioVoice voice, float pan) { }
    public void SetPitch(AudioVoice voice, float pitch) { }
    public double GetPosition(AudioVoice voice) => double.NaN;
    public void Update() { }
    public void Dispose() { }
}
