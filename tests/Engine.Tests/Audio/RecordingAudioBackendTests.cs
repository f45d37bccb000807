/*
 * Checks that the recording audio backend keeps a bounded, ordered log of calls and one record per
 * voice, and that it ends voices whose clips have run out. The tests create voices from short
 * silent clips, drive them with Play, Stop and DestroyVoice, then read the call log and the voice
 * records back. Playing time passes through the host's Step, and the backend notices a finished
 * clip in its own Update, so a frame needs both calls in that order.
 */
using Hivefront.Engine.Audio;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Audio;

public class RecordingAudioBackendTests
{
    readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// The sample count is seconds times 1000 at a rate of 1000, so the clip lasts as long as
    /// asked: 0.05 gives 50 samples.
    /// </summary>
    static AudioClip Clip(string name, double seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void KeepsTheMostRecentCallsInOrder()
    {
        var rec = new RecordingAudioBackend { Capacity = 5 };
        AudioVoice v = rec.CreateVoice(Clip("a", 1));
        for (int i = 1; i <= 10; i++) rec.SetGain(v, i / 10f);

        Assert.Equal(5, rec.Calls.Count);
        // Ten gains follow the create call and only the last five calls fit, so 0.6 to 1.0 remain.
        // Rounding removes the float-to-double error, as 0.6f widens to about 0.60000002.
        Assert.Equal(new[] { 0.6, 0.7, 0.8, 0.9, 1.0 }, rec.Calls.Select(c => Math.Round(c.Value, 3)));
        Assert.Equal(1.0, rec.Calls[^1].Value, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => rec.Calls[5]);

        rec.ClearCalls();
        Assert.Empty(rec.Calls);
        rec.SetPan(v, 0.5f);
        Assert.Equal(AudioCallKind.SetPan, Assert.Single(rec.Calls).Kind);
    }

    [Fact]
    public void DropsOnlyTheOldestDestroyedVoicesAndAReusedRecordStartsClean()
    {
        var rec = new RecordingAudioBackend { DestroyedVoiceCapacity = 4 };
        AudioVoice music = rec.CreateVoice(Clip("music", 10));
        rec.Play(music, 0, loop: true);
        var made = new List<RecordedVoice>();
        for (int i = 0; i < 12; i++)
        {
            AudioVoice shot = rec.CreateVoice(Clip("shot" + i, 1));
            made.Add(rec.Voice(shot)!);
            rec.Play(shot, 0.25, loop: false);
            rec.Stop(shot);
            rec.DestroyVoice(shot);
        }

        // The live voice stays first; the newest destroyed ones stay, in creation order.
        Assert.Equal("music", rec.Voices[0].ClipName);
        Assert.True(rec.Voices[0].IsPlaying);
        string[] kept = rec.Voices.Skip(1).Select(v => v.ClipName).ToArray();
        Assert.InRange(kept.Length, 1, 4);
        // The backend may trim below its capacity, so the expected names follow from how many are
        // left: with 4 kept they are shot8 to shot11.
        Assert.Equal(Enumerable.Range(12 - kept.Length, kept.Length).Select(i => "shot" + i), kept);

        // A new voice may take a dropped record: it shows nothing of the old voice.
        AudioVoice next = rec.CreateVoice(Clip("next", 1));
        RecordedVoice fresh = rec.Voice(next)!;
        Assert.Equal("next", fresh.ClipName);
        Assert.False(fresh.Destroyed);
        Assert.Equal(RecordedVoiceState.Stopped, fresh.State);
        Assert.Empty(fresh.StartTimes);
        Assert.Empty(fresh.StopTimes);
        Assert.Empty(fresh.StartOffsets);
        Assert.Equal(1f, fresh.Gain);
        Assert.Same(fresh, rec.Voices[^1]);
    }

    [Fact]
    public void AVoicePlayedOverAndOverKeepsOnlyItsLatestTimes()
    {
        var rec = new RecordingAudioBackend();
        AudioVoice v = rec.CreateVoice(Clip("shot", 1));
        // Five plays beyond the limit push out the offsets 0.00 to 0.04, so the oldest one kept is
        // 0.05.
        int plays = RecordedVoice.TimesKept + 5;
        for (int i = 0; i < plays; i++)
        {
            rec.Play(v, i / 100.0, loop: false);
            rec.Stop(v);
        }

        RecordedVoice r = rec.Voice(v)!;
        Assert.Equal(Enumerable.Range(5, RecordedVoice.TimesKept).Select(i => i / 100.0), r.StartOffsets);
        Assert.Equal(RecordedVoice.TimesKept, r.StartTimes.Count);
        Assert.Equal(RecordedVoice.TimesKept, r.StopTimes.Count);
        // The call log is trimmed by its own limit, so it still holds the plays whose times the
        // voice record has dropped.
        Assert.Equal(plays, rec.Calls.Count(c => c.Kind == AudioCallKind.Play));
    }

    [Fact]
    public void EndsFinishedVoicesOnceAndLeavesLoopsAndStoppedOnesAlone()
    {
        var rec = new RecordingAudioBackend();
        AudioVoice shortOne = rec.CreateVoice(Clip("short", 0.05));
        AudioVoice loop = rec.CreateVoice(Clip("loop", 0.05));
        AudioVoice stopped = rec.CreateVoice(Clip("stopped", 0.05));
        rec.Play(shortOne, 0, false);
        rec.Play(loop, 0, true);
        rec.Play(stopped, 0, false);
        rec.Stop(stopped);
        // Ten frames of 1/60 second are about 0.167 seconds, over three times the clip length, so
        // a voice that ended more than once would show it here.
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            rec.Update();
        }

        Assert.Single(rec.Voice(shortOne)!.EndTimes);
        Assert.Equal(RecordedVoiceState.Stopped, rec.Voice(shortOne)!.State);
        Assert.True(rec.Voice(loop)!.IsPlaying);
        Assert.Empty(rec.Voice(stopped)!.EndTimes);
        Assert.Single(rec.Calls, c => c.Kind == AudioCallKind.Ended);

        // Played again, it ends again.
        rec.Play(shortOne, 0, false);
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            rec.Update();
        }
        Assert.Equal(2, rec.Voice(shortOne)!.EndTimes.Count);
    }
}
