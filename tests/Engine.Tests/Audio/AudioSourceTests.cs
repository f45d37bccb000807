/*
 * Tests audio sources by running game-like calls in a simulated world and checking what the
 * recording backend was told, and when. AudioHostTests sets up the host, a listener and a
 * FrameActions component. InFrame queues an action there and steps once, so by the time it returns
 * that frame's audio work is done and can be asserted. AudioSourceTests uses this for timing,
 * delays, gain, panning, pausing, pooling and backend changes. Lengths are counted in frames of
 * 1/60 s, so half a second is 30 steps.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Audio;

/// <summary>Runs queued actions inside the next frame's Update, where game code makes its calls.</summary>
public sealed class FrameActions : MonoBehaviour
{
    /// <summary>
    /// Public so that InFrame can add to it. Update drains it completely, so an action queued by
    /// another action still runs in the same frame.
    /// </summary>
    public readonly Queue<Action> Queue = new();
    protected override void Update()
    {
        while (Queue.TryDequeue(out Action? a)) a();
    }
}

/// <summary>A headless world at 60 frames a second with a listener, recording what it would play.</summary>
public abstract class AudioHostTests
{
    protected const float Step = 1f / 60f;
    /// <summary>
    /// Created by a field initialiser, hence before the constructor body makes its first
    /// GameObject.
    /// </summary>
    protected readonly HeadlessHost _host = new(Step);
    protected readonly RecordingAudioBackend _rec;
    readonly FrameActions _frame;

    /// <summary>
    /// Runs for every test case, since xUnit creates a new instance each time. The closing step
    /// takes the listener and FrameActions through a first frame before the test adds anything.
    /// </summary>
    protected AudioHostTests()
    {
        _rec = _host.Audio;
        var app = new GameObject("app");
        app.AddComponent<AudioListener>();
        _frame = app.AddComponent<FrameActions>();
        _host.Step();
    }

    /// <summary>Runs <paramref name="action"/> in the Update of one frame.</summary>
    protected void InFrame(Action action)
    {
        // The action runs during the step, not here, so values it captures are set only after
        // InFrame returns.
        _frame.Queue.Enqueue(action);
        _host.Step();
    }
}

public class AudioSourceTests : AudioHostTests
{

    /// <summary>
    /// A silent mono clip. The default 1000 samples a second makes 0.5 s exactly 500 samples.
    /// </summary>
    static AudioClip Clip(string name, double seconds, int frequency = 1000)
        => AudioClip.Create(name, new float[(int)Math.Round(seconds * frequency)], 1, frequency);

    /// <summary>
    /// PlayOnAwake is set before the clip, so giving the source its clip does not depend on the
    /// default.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null, string name = "src", bool playOnAwake = false)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Read inside an InFrame action, it gives the time of that very frame, which the recorded
    /// start and stop times can be compared with.
    /// </summary>
    static double Now => Time.RealtimeExact;

    /// <summary>
    /// Follows one play to its end: 0.5 s is 30 frames, so the source must still be playing after
    /// 29 and be finished after the 30th.
    /// </summary>
    [Fact]
    public void NonLoopingClipPlaysFromItsFrameAndEndsAfterItsLength()
    {
        AudioSource s = Source(Clip("hit", 0.5));
        double startedAt = 0;
        InFrame(() => { s.Play(); startedAt = Now; });

        RecordedVoice v = Assert.Single(_rec.Voices);
        Assert.Equal("hit", v.ClipName);
        Assert.Equal(new[] { startedAt }, v.StartTimes);
        Assert.Equal(new[] { 0.0 }, v.StartOffsets);
        Assert.False(v.Loop);
        Assert.True(s.IsPlaying);

        _host.Step(15);
        Assert.Equal(0.25f, s.Time, 1e-4f);
        _host.Step(14);
        Assert.True(s.IsPlaying);
        Assert.True(v.IsPlaying);
        _host.Step();
        Assert.False(s.IsPlaying);
        // A finished source goes back to the start instead of staying at the clip's end.
        Assert.Equal(0f, s.Time);
        Assert.False(v.IsPlaying);
        Assert.Equal(0.5, Assert.Single(v.EndTimes) - startedAt, 1e-6);
        // Running out is recorded as an end. A stop is recorded only when one is asked for.
        Assert.Empty(v.StopTimes);

        // The voice is kept for the next play of the same clip.
        InFrame(s.Play);
        // Still one voice but two starts: the backend voice was reused instead of created anew.
        Assert.Single(_rec.Voices);
        Assert.Equal(2, _rec.StartCount("hit"));
    }

    /// <summary>
    /// Frames follow from (0.5 - startAt) / pitch * 60. Pitch 2 gives 15, pitch 0.5 gives 60, and
    /// starting at 0.25 leaves 0.25 s, again 15.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 15)]    // twice the speed: half the time
    [InlineData(0.5f, 0f, 60)]
    [InlineData(1f, 0.25f, 15)] // started at a set time: the rest of the clip
    public void PitchAndAStartTimeSetTheDuration(float pitch, float startAt, int frames)
    {
        AudioSource s = Source(Clip("hit", 0.5));
        s.Pitch = pitch;
        // Time set on a stopped source is kept and becomes the offset at which Play starts.
        InFrame(() => { s.Time = startAt; s.Play(); });
        Assert.Equal(startAt, _rec.LastStart("hit")!.Value.Value, 1e-6);
        Assert.Equal(pitch, Assert.Single(_rec.Voices).Pitch);
        // Stops one frame short, so that the pair of checks pins the end to a single frame.
        _host.Step(frames - 1);
        Assert.True(s.IsPlaying);
        _host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopKeepsPlayingWrapsTimeAndStopsOnlyWhenStopped()
    {
        AudioSource s = Source(Clip("music", 0.5));
        s.Loop = true;
        InFrame(s.Play);
        _host.Step(75); // 1.25 s
        Assert.True(s.IsPlaying);
        // 75 frames are 1.25 s, two and a half passes through the 0.5 s clip, so the position
        // wraps to 0.25.
        Assert.Equal(0.25f, s.Time, 1e-4f);
        RecordedVoice v = Assert.Single(_rec.Voices);
        Assert.True(v.IsPlaying && v.Loop);
        Assert.Empty(v.EndTimes);

        InFrame(() => s.Time = 0.1f);
        // The new position has already moved on by one frame when the step returns.
        Assert.Equal(0.1 + Step, s.Time, 1e-4);
        // Moving a playing sound is sent as a seek on the running voice. The small tolerance
        // allows for 0.1 being stored as a float.
        Assert.Contains(_rec.Calls, c => c.Kind == AudioCallKind.Seek && Math.Abs(c.Value - 0.1) < 1e-6);

        double stopAt = 0;
        InFrame(() => { s.Stop(); stopAt = Now; });
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(new[] { stopAt }, v.StopTimes);
        Assert.False(v.IsPlaying);
    }

    /// <summary>
    /// All three cases wait half a second. In samples, 22050 at 44100 a second is 0.5 s, whatever
    /// the clip's own rate, which is 1000 here.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)] // a paused game (time scale 0) still counts the delay down
    [InlineData(1f, true)]  // the delay given in samples at 44.1 kHz
    public void DelayedPlayReportsPlayingAndStartsAfterTheDelayOnRealTime(float timeScale, bool inSamples)
    {
        Time.TimeScale = timeScale;
        AudioSource s = Source(Clip("late", 1.0));
        double calledAt = 0;
        bool playingRightAway = false;
        InFrame(() =>
        {
            if (inSamples) s.Play(22_050UL);
            else s.PlayDelayed(0.5f);
            // Pools of sources look for one that is not playing: a waiting one must already count as busy.
            playingRightAway = s.IsPlaying;
            calledAt = Now;
        });
        Assert.True(playingRightAway);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        _host.Step(29);
        Assert.True(s.IsPlaying);
        // During the wait the backend has been told nothing, although the source already reports
        // playing.
        Assert.Equal(0, _rec.StartCount("late"));

        _host.Step();
        AudioCall start = _rec.LastStart("late")!.Value;
        // The delay counts from the frame of the call, so the start falls 30 frames later, from
        // offset 0.
        Assert.Equal(0.5, start.Time - calledAt, 1e-6);
        Assert.Equal(0, start.Value, 1e-6);
        _host.Step(60);
        Assert.False(s.IsPlaying);
        // Half a second of delay plus one second of clip puts the end 1.5 s after the call.
        Assert.Equal(1.5, Assert.Single(_rec.Voices).EndTimes[0] - calledAt, 1e-6);
    }

    [Fact]
    public void StopDuringTheDelayCancelsTheStart()
    {
        AudioSource s = Source(Clip("late", 1.0));
        InFrame(() => s.PlayDelayed(0.2f));
        InFrame(s.Stop);
        // The delay would have run out after 12 frames, so 30 leave ample time for a start that
        // was not cancelled to show up.
        _host.Step(30);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _rec.StartCount("late"));
    }

    [Fact]
    public void VolumeMuteAndListenerVolumeReachTheBackendAsGainOnlyWhenTheyChange()
    {
        AudioSource s = Source(Clip("loop", 1.0));
        s.Loop = true;
        s.Volume = 0.5f;
        InFrame(s.Play);
        RecordedVoice v = Assert.Single(_rec.Voices);
        // The starting gain travels with the play call itself, with no separate gain call needed
        // for it.
        Assert.Equal(0.5f, _rec.LastStart("loop")!.Value.Gain);

        (Action change, float gain)[] steps =
        {
            (() => AudioListener.Volume = 0.5f, 0.25f),
            (() => s.Mute = true, 0f),
            (() => s.Mute = false, 0.25f),
            (() => AudioListener.Volume = 0f, 0f),
            (() => { AudioListener.Volume = 1f; s.Volume = 2f; }, 1f), // volume is clamped to 1
        };
        // The cases build on each other. Muting does not lose the volume: unmuting returns to 0.5
        // * 0.5 = 0.25.
        foreach ((Action change, float gain) in steps)
        {
            InFrame(change);
            Assert.Equal(gain, v.Gain);
        }
        int gainCalls = _rec.Calls.Count(c => c.Kind == AudioCallKind.SetGain);
        // Ten frames with nothing changed must add no gain calls.
        _host.Step(10);
        Assert.Equal(gainCalls, _rec.Calls.Count(c => c.Kind == AudioCallKind.SetGain));
    }

    /// <summary>
    /// With distances 5 and 50 the logarithmic curve is min / distance, so 5 / 25 = 0.2, held from
    /// 50 on at 5 / 50 = 0.1. The linear one is (max - distance) / (max - min), so (50 - 27.5) / 45
    /// = 0.5. Both stay at 1 up to the minimum distance.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 25f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.1f)] // past the maximum distance fading stops at min / max
    [InlineData(AudioRolloffMode.Linear, 5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 27.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 60f, 0f)]
    public void PositionedGainFallsWithDistanceFromTheListener(AudioRolloffMode mode, float distance, float expected)
    {
        AudioSource s = Source(Clip("boom", 1.0));
        s.SpatialBlend = 1f;
        s.MinDistance = 5f;
        s.MaxDistance = 50f;
        s.RolloffMode = mode;
        // The listener is never moved in this test, so this coordinate is also the distance from
        // it.
        s.Transform.Position = new Vector3(0, 0, distance);
        InFrame(s.Play);
        Assert.Equal(expected, Assert.Single(_rec.Voices).Gain, 1e-5f);
        // The public Attenuation method must agree with the gain the backend received.
        Assert.Equal(expected, s.Attenuation(distance), 1e-5f);
    }

    [Fact]
    public void PositionedSoundFollowsTheListenerAndPansToItsSide()
    {
        AudioSource s = Source(Clip("boom", 1.0));
        s.Loop = true;
        s.SpatialBlend = 1f;
        s.MinDistance = 5f;
        s.Transform.Position = new Vector3(10, 0, 0);
        InFrame(s.Play);
        RecordedVoice v = Assert.Single(_rec.Voices);
        // The sound is 10 away with a minimum distance of 5, and 5 / 10 = 0.5. No rolloff mode is
        // set, so this also relies on the default curve.
        Assert.Equal(0.5f, v.Gain, 1e-5f);
        Assert.Equal(1f, v.Pan, 1e-5f); // +X is the listener's right

        // Turn the listener to face the sound: it is now straight ahead.
        Transform ears = AudioSystem.ActiveListener!.Transform;
        // A quarter turn about Y makes the listener face +X, where the sound is. The source itself
        // has not moved, so the pan must be worked out again for a playing voice.
        InFrame(() => ears.Rotation = Transform.Euler(0, 90, 0));
        Assert.Equal(0f, v.Pan, 1e-4f);

        // Half positioned: half the fading applies.
        InFrame(() => { ears.Rotation = Quaternion.Identity; ears.Position = new Vector3(30, 0, 0); s.SpatialBlend = 0.5f; });
        // The listener is now at 30 and the sound at 10, so 20 apart and 5 / 20 = 0.25. Half of
        // that plus half of the full gain is 0.625. The sound is on the left, a pan of -1 halved
        // to -0.5.
        Assert.Equal(0.5f + 0.5f * 0.25f, v.Gain, 1e-5f);
        Assert.Equal(-0.5f, v.Pan, 1e-5f);
    }

    [Fact]
    public void PauseFreezesTheSourceAndUnPauseResumesWhereItWas()
    {
        AudioSource s = Source(Clip("voice", 1.0));
        InFrame(s.Play);
        _host.Step(12);
        InFrame(s.Pause);
        float heldAt = s.Time;
        RecordedVoice v = Assert.Single(_rec.Voices);
        Assert.False(s.IsPlaying);
        Assert.Equal(RecordedVoiceState.Paused, v.State);
        // Two seconds, longer than the clip, so a paused sound that went on counting would have
        // ended.
        _host.Step(120);
        Assert.Equal(heldAt, s.Time);

        InFrame(s.UnPause);
        Assert.True(s.IsPlaying);
        Assert.Equal(RecordedVoiceState.Playing, v.State);
        // Resuming continues the same voice, so no second start is recorded.
        Assert.Equal(1, _rec.StartCount("voice"));
        // Play on a paused source resumes too; on a playing one it restarts.
        InFrame(s.Pause);
        // The count tells the two uses of Play apart: it stays at 1 when the source was paused and
        // goes to 2 when it was playing.
        InFrame(s.Play);
        Assert.Equal(1, _rec.StartCount("voice"));
        InFrame(s.Play);
        Assert.Equal(2, _rec.StartCount("voice"));
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// A listener pause differs from pausing one source: held sounds still report IsPlaying, and a
    /// sound played meanwhile waits without a backend start until the pause is lifted.
    /// </summary>
    [Fact]
    public void ListenerPauseHoldsEverySoundAndDelaysStartedMeanwhile()
    {
        AudioSource a = Source(Clip("a", 1.0), "a");
        AudioSource b = Source(Clip("b", 1.0), "b");
        InFrame(a.Play);
        _host.Step(5);
        InFrame(() => AudioListener.Pause = true);
        float heldAt = a.Time;
        InFrame(b.Play);
        // 100 frames exceed the one-second clips, so neither may have run out while held.
        _host.Step(100);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(heldAt, a.Time);
        // Only the first source has been started on the backend, so voice 0 belongs to it.
        Assert.Equal(RecordedVoiceState.Paused, _rec.Voices[0].State);
        Assert.Equal(0, _rec.StartCount("b"));

        InFrame(() => AudioListener.Pause = false);
        Assert.Equal(RecordedVoiceState.Playing, _rec.Voices[0].State);
        Assert.Equal(1, _rec.StartCount("b"));
    }

    [Fact]
    public void PooledObjectStopsWhenDeactivatedAndPlaysOnAwakeAgainWhenHandedOut()
    {
        var fx = new GameObject("fx");
        // PlayOnAwake is left at its default of on, but there is no clip yet, so nothing starts
        // here. Switching the object off and on below is what triggers the play.
        var s = fx.AddComponent<AudioSource>();
        s.Clip = Clip("spawn", 2.0);
        fx.SetActive(false);
        fx.SetActive(true); // now with a clip: plays on enable
        _host.Step(30);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, _rec.StartCount("spawn"));

        fx.SetActive(false);
        _host.Step();
        Assert.False(s.IsPlaying);
        // Deactivating destroys the voice, unlike a clip that runs out, whose voice is kept for
        // the next play.
        Assert.True(_rec.Voices[0].Destroyed);

        fx.SetActive(true);
        _host.Step();
        Assert.True(s.IsPlaying);
        Assert.Equal(2, _rec.StartCount("spawn"));
        Assert.Equal(0f, s.Time); // from the start again

        // With the flag off, being switched on again must no longer start the clip.
        s.PlayOnAwake = false;
        fx.SetActive(false);
        fx.SetActive(true);
        _host.Step();
        Assert.False(s.IsPlaying);

        InFrame(s.Play);
        // Destroying the object while it plays must not leave a voice behind in the backend.
        EngineObject.Destroy(fx);
        _host.Step();
        Assert.All(_rec.Voices, v => Assert.True(v.Destroyed));
    }

    [Fact]
    public void PlayOnADisabledSourceWarnsAndPlaysNothing()
    {
        var logs = new List<string>();
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion fails. Otherwise it would keep collecting messages from later tests.
        Debug.MessageLogged += OnLog;
        try
        {
            AudioSource s = Source(Clip("x", 1.0));
            s.Enabled = false;
            InFrame(s.Play);
            Assert.False(s.IsPlaying);
            Assert.Contains(logs, l => l.Contains("disabled audio source"));
            // The refused play does not even create a voice.
            Assert.Empty(_rec.Voices);
        }
        finally { Debug.MessageLogged -= OnLog; }

        void OnLog(LogType t, string m) => logs.Add(m);
    }

    [Fact]
    public void OneShotsOverlapTheClipAndEachOtherAndStopWithTheSource()
    {
        AudioSource s = Source(Clip("bed", 1.0));
        s.Loop = true;
        s.Volume = 0.8f;
        AudioClip shot = Clip("shot", 0.25);
        InFrame(s.Play);
        // Each one-shot's gain is its own scale times the source volume: 0.8 * 0.5 = 0.4, and 0.8
        // with the default scale of 1.
        InFrame(() => { s.PlayOneShot(shot, 0.5f); s.PlayOneShot(shot); });
        RecordedVoice[] shots = _rec.Voices.Where(v => v.ClipName == "shot").ToArray();
        Assert.Equal(2, shots.Length);
        // Sorted first, so the check does not depend on the order in which the voices were made.
        Assert.Equal(new[] { 0.4f, 0.8f }, shots.Select(v => v.Gain).OrderBy(g => g));
        // The second of one clip started in the same frame sounds a few milliseconds after the first.
        _host.Step(16);
        // 16 frames are about 0.267 s, which covers the 0.25 s clip and the slight shift of the
        // second. Finished one-shot voices are destroyed, while the looping clip of the same
        // source plays on.
        Assert.All(shots, v => Assert.True(v.Destroyed));
        Assert.True(s.IsPlaying);

        // A one-shot alone keeps the source playing, and Stop ends it.
        InFrame(s.Stop);
        InFrame(() => s.PlayOneShot(shot));
        Assert.True(s.IsPlaying);
        InFrame(s.Stop);
        Assert.False(s.IsPlaying);
        Assert.All(_rec.Voices.Where(v => v.ClipName == "shot"), v => Assert.True(v.Destroyed));
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        AudioSource s = Source(Clip("one", 1.0));
        InFrame(s.Play);
        // A new clip ends the current sound and destroys its voice, but does not start by itself.
        // It sounds only after the next Play.
        InFrame(() => s.Clip = Clip("two", 1.0));
        Assert.False(s.IsPlaying);
        RecordedVoice old = _rec.Voices[0];
        Assert.True(old.Destroyed);
        InFrame(s.Play);
        Assert.Equal("two", _rec.Voices[^1].ClipName);
    }

    [Fact]
    public void WithoutAListenerSoundsPlaySilentlyAndSaySoOnce()
    {
        var logs = new List<string>();
        Debug.MessageLogged += OnLog;
        try
        {
            EngineObject.Destroy(AudioSystem.ActiveListener);
            // Gives the destroyed listener a frame to go before the source is created and played.
            _host.Step();
            AudioSource s = Source(Clip("quiet", 1.0));
            InFrame(s.Play);
            InFrame(s.Play);
            Assert.True(s.IsPlaying);
            // The sound runs as usual at gain 0, so code waiting for it to finish still works
            // without a listener.
            Assert.Equal(0f, _rec.Voices[^1].Gain);
            // Two plays were made, but the message may appear just once.
            Assert.Single(logs, l => l.Contains("no active audio listener"));
        }
        finally { Debug.MessageLogged -= OnLog; }

        void OnLog(LogType t, string m) => logs.Add(m);
    }

    [Fact]
    public void SourcesKeepPlayingToTheirEndWhenOthersComeAndGoAroundThem()
    {
        AudioClip clip = Clip("blip", 0.5);
        // All sources share one clip, yet only three of the 70 play, which stays below the default
        // limit of four voices per clip.
        AudioSource[] all = Enumerable.Range(0, 70).Select(i => Source(clip, "s" + i)).ToArray();
        InFrame(() => { all[69].Play(); all[1].Play(); });
        // The last source takes the place of the one switched off; one switched on joins behind.
        InFrame(() => { all[0].Enabled = false; all[40].Enabled = false; all[40].Enabled = true; all[40].Play(); });
        Assert.True(all[69].IsPlaying && all[1].IsPlaying && all[40].IsPlaying);

        // 40 frames are about 0.67 s, past the end of the 0.5 s clip for all three sources.
        _host.Step(40);
        Assert.All(new[] { all[69], all[1], all[40] }, src => Assert.False(src.IsPlaying));
        // Three ends for three starts show that no source was skipped or handled twice when the
        // set of active sources changed.
        Assert.Equal(3, _rec.Calls.Count(c => c.Kind == AudioCallKind.Ended));
        Assert.Equal(3, _rec.StartCount("blip"));
    }

    [Fact]
    public void SwitchingBackendsCarriesPlayingSoundsOver()
    {
        AudioSource s = Source(Clip("music", 2.0));
        s.Loop = true;
        InFrame(s.Play);
        _host.Step(30);
        var next = new RecordingAudioBackend();
        // Replaces the backend while a loop is sounding. After one step the old voice must be gone
        // and a single new one playing on the new backend.
        AudioSystem.Backend = next;
        _host.Step();
        Assert.True(_rec.Voices[0].Destroyed);
        RecordedVoice moved = Assert.Single(next.Voices);
        Assert.True(moved.IsPlaying);
        Assert.Equal(s.Time, moved.StartOffsets[0], 1e-6);
        // The new voice picks up where the old one was: 30 frames at 1/60 s are 0.5 s into the
        // clip, not its beginning.
        Assert.Equal(0.5, moved.StartOffsets[0], 1e-5);
    }
}
