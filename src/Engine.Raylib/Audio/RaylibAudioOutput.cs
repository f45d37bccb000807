using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hivefront.Engine.Audio;
using Raylib_cs;
using Debug = Hivefront.Engine.Core.Debug;
using RL = Raylib_cs.Raylib;

namespace Hivefront.Engine.Raylib.Audio;

/// <summary>
/// Raylib's audio device as the output of the game's own mixer: one float stereo stream whose frames the device's
/// thread asks for and the mixer renders on the spot. Raylib mixes nothing of ours; it only carries the finished
/// sound to the device, so levels, limiting and stream positions are the mixer's alone.
/// <para>
/// The window host opens it with <see cref="Open"/> and hands the mixer to <see cref="AudioSystem.Backend"/>; at
/// exit it hands the engine a silent backend first (so the sources let go of their voices), then disposes the mixer,
/// which closes the device.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>The rate the mixer renders at; the device converts if its own differs.</summary>
    public const int SampleRate = 48_000;

    // The device's thread reaches the mixer through this: Raylib's stream callback carries no user data.
    static volatile MixingAudioBackend? s_mixer;

    AudioStream _stream;
    bool _started, _disposed;

    RaylibAudioOutput() { }

    public string Name => "raylib";

    /// <summary>
    /// Opens the audio device and a mixer on it. Without one (a machine with no sound card, a server under a virtual
    /// display) the game plays silently: one warning is logged and the silent backend is returned.
    /// </summary>
    public static IAudioBackend Open()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device could be opened: the game plays without sound.");
            return new SilentAudioBackend();
        }
        return new MixingAudioBackend(SampleRate, new RaylibAudioOutput());
    }

    public void Start(MixingAudioBackend mixer)
    {
        if (_started) throw new InvalidOperationException("The audio output is already started.");
        _started = true;
        s_mixer = mixer;
        _stream = RL.LoadAudioStream(SampleRate, 32, 2);
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.SetAudioStreamVolume(_stream, 1f);
        RL.SetAudioStreamPan(_stream, 0.5f);
        RL.PlayAudioStream(_stream);
    }

    /// <summary>On the device's thread: the next frames of the mix. Nothing may be thrown back into the device.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        try
        {
            MixingAudioBackend? mixer = s_mixer;
            if (mixer is null) samples.Clear();
            else mixer.Render(samples);
        }
        catch (Exception)
        {
            samples.Clear();
        }
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        s_mixer = null;
        if (_started)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
        }
        RL.CloseAudioDevice();
    }
}
