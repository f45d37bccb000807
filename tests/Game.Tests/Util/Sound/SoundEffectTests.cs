/*
 * Checks flat effects from the key to the voice. SampleSound2D asks its hooks for the row of a
 * key, hands the clip and values to Sound2D and remembers the returned id under the key; Sound2D
 * plays on a pool of sources that it reuses when they are free. The tests look at three things
 * side by side: the key and id tables, the source buffer and the calls the audio backend recorded.
 * The rest cover what happens with bad keys, missing clips, missing hooks and no application
 * object, where nothing may play and nothing may throw.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util.Sound;

/// <summary>
/// The hooks and the key and id tables are static, and some tests here set the hooks to null, so
/// they must not run alongside others that play sounds.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class SoundEffectTests
{
    [Fact]
    public void Start_up_puts_both_players_and_a_listener_on_the_application_object_and_installs_the_table_hooks()
    {
        using var w = new SoundWorld();
        GameApplication app = w.Start();
        GameObject go = app.GameObject;
        Assert.Equal("__tavikapplication__", go.Name);
        Assert.Same(go.GetComponent<Sound2D>(), Sound2D._instance);
        Assert.Same(go.GetComponent<Sound3D>(), Sound3D._instance);
        Assert.Same(go.GetComponent<AudioListener>(), AudioSystem.ActiveListener);
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, go.Scene!.Name);

        // The hook returns the row's own values, so "late" comes back with its 0.5 s delay, full
        // volume and no loop.
        SampleSound2D.OnKey2Audio!("late", out string clip, out bool loop, out float delay, out float volume);
        Assert.Equal(("Sounds/test/late", false, 0.5f, 1f), (clip, loop, delay, volume));
        SampleSound2D.OnKey2Audio!("tape", out _, out loop, out _, out volume);
        Assert.Equal((true, 0.5f), (loop, volume));
        SampleSound2D.OnKey2AudioNoParam!("music", out clip);
        Assert.Equal("Sounds/test/music", clip);
    }

    [Fact]
    public void Two_plays_of_one_key_take_two_sources_and_the_key_reaches_only_the_second()
    {
        using var w = new SoundWorld();
        w.Start();
        SampleSound2D.PlayEffect("hit");
        SampleSound2D.PlayEffect("hit");
        w.Step();

        Assert.Equal(2, Sound2D.sAudioEffectSourceBuffer.Count);
        // Ids count up from 1 and the key holds the newest one, so after two plays "hit" stands
        // for 2 and the first effect can be reached only by its id.
        Assert.Equal(2, SampleSound2D.sSoundKeys["hit"]);
        List<RecordedVoice> voices = w.Voices("hit");
        Assert.Equal(2, voices.Count);
        Assert.All(voices, v => Assert.True(v.IsPlaying));
        Assert.All(voices, v => Assert.Equal(0.5f, v.Gain, 4));
        Assert.True(SampleSound2D.IsEffectPlaying("hit"));
        Assert.Same(Sound2D.QueryEffect(2), SampleSound2D.QueryEffect("hit"));
        Assert.Equal(0f, SampleSound2D.GetEffectTime("hit"));   // a sound starts in the audio step it is due
        // The step before started the sound at time 0; this one moves it on by a frame of 0.05 s.
        w.Step();
        // The second start of the clip in that step sounds a spread later than the first.
        Assert.Equal(0.05 - AudioMix.StartSpread, SampleSound2D.GetEffectTime("hit"), 3);

        SampleSound2D.StopEffect("hit");
        w.Step();
        Assert.True(voices[0].IsPlaying);
        Assert.False(voices[1].IsPlaying);
        Assert.Single(voices[1].StopTimes);
        // The key was let go with the stop; the first effect plays on, out of reach of the key.
        Assert.False(SampleSound2D.IsEffectPlaying("hit"));
        Assert.True(Sound2D.IsEffectPlaying(1));

        // Once both have ended their ids are dropped and the sources are reused, not added to.
        w.RunSeconds(0.4);
        Assert.False(Sound2D.IsEffectPlaying(1));
        Assert.Empty(Sound2D.sAudioEffectSources);
        SampleSound2D.PlayEffect("hit");
        // Ids are not reused though sources are: the third play gets id 3 while the buffer stays
        // at two sources.
        Assert.Equal(3, SampleSound2D.sSoundKeys["hit"]);
        Assert.Equal(2, Sound2D.sAudioEffectSourceBuffer.Count);
    }

    [Fact]
    public void A_free_source_that_last_played_the_clip_is_taken_first_and_keeps_its_voice()
    {
        using var w = new SoundWorld();
        w.Start();
        SampleSound2D.PlayEffect("boom");
        SampleSound2D.PlayEffect("hit");
        w.Step();
        // Longer than "boom" (0.4 s) and "hit" (0.3 s), so both sources are free, each still
        // holding the clip it played.
        w.RunSeconds(0.6);
        Assert.Empty(Sound2D.sAudioEffectSources);
        RecordedVoice hitVoice = Assert.Single(w.Voices("hit"));
        // The number of voices made so far. If it is unchanged after the next play, the source
        // went on with the voice it had.
        int made = w.Audio.Calls.Count(c => c.Kind == AudioCallKind.CreateVoice);

        // The first free source holds "boom"; "hit" goes to the second, which still has its voice.
        SampleSound2D.PlayEffect("hit");
        w.Step();
        Assert.Equal(made, w.Audio.Calls.Count(c => c.Kind == AudioCallKind.CreateVoice));
        Assert.Equal(2, hitVoice.StartTimes.Count);
        Assert.True(hitVoice.IsPlaying);
        Assert.Single(w.Voices("boom"));
        Assert.Equal(2, Sound2D.sAudioEffectSourceBuffer.Count);

        // A clip no free source holds takes the first free one.
        SampleSound2D.PlayEffect("tape");
        w.Step();
        // Neither source has played "tape", so the choice falls back to buffer order and takes the
        // one that held "boom".
        Assert.Same(Sound2D.sAudioEffectSourceBuffer[0], SampleSound2D.QueryEffect("tape"));
        Assert.Equal(2, Sound2D.sAudioEffectSourceBuffer.Count);
    }

    [Fact]
    public void Sources_go_with_the_clip_they_last_played_and_a_busy_clip_gets_a_new_source()
    {
        using var w = new SoundWorld();
        w.Start();
        // Played in the same frame, so none of the three can reuse another's source, and the pool
        // grows to three that all hold "hit".
        for (int i = 0; i < 3; i++) SampleSound2D.PlayEffect("hit");
        w.Step();
        w.RunSeconds(0.5);
        List<AudioSource> buffer = Sound2D.sAudioEffectSourceBuffer;
        AudioSource first = buffer[0];

        // "boom" is held by no free source: the first free one goes over to it.
        int boom = Sound2D.PlayEffect("Sounds/test/boom");
        Assert.Same(first, Sound2D.QueryEffect(boom));
        // Sources are compared as objects, and as a set, because only which ones were taken
        // matters and not the order.
        var hits = new HashSet<AudioSource>(ReferenceEqualityComparer.Instance);
        // No frame runs between these plays, so a source must count as busy from the play call on;
        // otherwise both could land on the same one.
        for (int i = 0; i < 2; i++) hits.Add(Sound2D.QueryEffect(Sound2D.PlayEffect("Sounds/test/hit"))!);
        Assert.Equal(new HashSet<AudioSource>([buffer[1], buffer[2]], ReferenceEqualityComparer.Instance), hits);
        // Every source is busy now: one more is made.
        AudioSource made = Sound2D.QueryEffect(Sound2D.PlayEffect("Sounds/test/hit"))!;
        Assert.Equal(4, buffer.Count);
        Assert.Same(buffer[3], made);

        w.Step();
        w.RunSeconds(0.6);
        hits.Clear();
        // The first source now holds "boom", so three hits must pass it over, although it is free
        // and comes first, and take the other three.
        for (int i = 0; i < 3; i++) hits.Add(Sound2D.QueryEffect(Sound2D.PlayEffect("Sounds/test/hit"))!);
        Assert.Equal(new HashSet<AudioSource>([buffer[1], buffer[2], buffer[3]], ReferenceEqualityComparer.Instance), hits);
        // The source passed over is still there for its own clip, so the pool stays at four.
        Assert.Same(first, Sound2D.QueryEffect(Sound2D.PlayEffect("Sounds/test/boom")));
        Assert.Equal(4, buffer.Count);
    }

    [Fact]
    public void A_reused_source_no_longer_answers_to_the_id_of_the_effect_that_ended_on_it()
    {
        using var w = new SoundWorld();
        w.Start();
        int first = Sound2D.PlayEffect("Sounds/test/hit");
        AudioSource source = Sound2D.QueryEffect(first)!;
        // Between frames right after the end: the audio step has ended it, the players' frame step has not run yet.
        Assert.True(w.World.Host.RunUntil(() => !source.IsPlaying));
        // Takes the source in that gap, while the ended effect's id may still be in the table.
        int second = Sound2D.PlayEffect("Sounds/test/tape", true, 0f, 1f);
        Assert.Same(source, Sound2D.QueryEffect(second));

        Assert.Null(Sound2D.QueryEffect(first));
        Assert.False(Sound2D.IsEffectPlaying(first));
        // Stopping by the old id must do nothing; if the id still led to the source, this would
        // cut off the new "tape".
        Sound2D.StopEffect(first);
        w.Step();
        Assert.True(Sound2D.IsEffectPlaying(second));
        Assert.True(w.Voices("tape").Single().IsPlaying);
    }

    [Fact]
    public void Row_delays_and_loops_and_the_callers_own_values_are_played_as_given()
    {
        using var w = new SoundWorld();
        w.Start();
        double t0 = w.Now;
        SampleSound2D.PlayEffect("late");                    // row: 0.5 s delay
        SampleSound2D.PlayEffect("tape");                    // row: loops
        SampleSound2D.PlayEffect("hit", true, 0.2f, 0.25f);  // caller: loops, 0.2 s delay, quarter volume
        w.Step();
        Assert.True(SampleSound2D.IsEffectPlaying("late"));  // waiting counts as playing
        Assert.Empty(w.Voices("late"));

        // "late" starts at 0.5 s and lasts 0.3 s, so it is over at 0.8 s, while the two looping
        // effects go on.
        w.RunSeconds(1.2);
        RecordedVoice late = w.Voices("late").Single();
        Assert.Equal(t0 + 0.5, late.StartTimes.Single(), 2);
        Assert.False(late.IsPlaying);
        Assert.False(SampleSound2D.IsEffectPlaying("late"));

        RecordedVoice tape = w.Voices("tape").Single();
        Assert.True(tape.IsPlaying && tape.Loop);
        Assert.Empty(tape.EndTimes);
        RecordedVoice hit = w.Voices("hit").Single();
        Assert.Equal(t0 + 0.2, hit.StartTimes.Single(), 2);
        Assert.True(hit.IsPlaying && hit.Loop);
        // The caller's 0.25 replaces the row's 0.5; multiplied together they would give 0.125.
        Assert.Equal(0.25f, hit.Gain, 4);

        // Read without a step in between: a stop reaches the voice at once.
        SampleSound2D.StopEffect("tape");
        Assert.False(tape.IsPlaying);
        Assert.True(hit.IsPlaying);
        SampleSound2D.StopAllEffect();
        Assert.False(hit.IsPlaying);
        // Stopping everything clears the keys as well as the ids, so no key is left pointing at an
        // effect that is gone.
        Assert.Empty(SampleSound2D.sSoundKeys);
        Assert.Empty(Sound2D.sAudioEffectSources);
    }

    [Fact]
    public void Keys_that_were_never_played_reach_nothing()
    {
        using var w = new SoundWorld();
        w.Start();
        // An unknown key gives false, 0 or null, and stopping it is harmless, so callers need not
        // ask first.
        Assert.False(SampleSound2D.IsEffectPlaying("hit"));
        Assert.Equal(0f, SampleSound2D.GetEffectTime("hit"));
        Assert.Null(SampleSound2D.QueryEffect("hit"));
        SampleSound2D.StopEffect("hit");
        Assert.Null(SampleSound2D.GetBackground());
    }

    /// <summary>
    /// Each case is a name, the call, the log level and the exact text. The calls are lambdas
    /// because they may run only after the world is up, and one of them makes a GameObject. An
    /// unknown key is a warning for a flat effect but an error for a positioned one.
    /// </summary>
    public static TheoryData<string, Action, LogType, string> Messages => new()
    {
        { "empty key", () => SampleSound2D.PlayEffect(""), LogType.Warning, "音效Key为空。输入错误" },
        { "key not in the table", () => SampleSound2D.PlayEffect("nope"), LogType.Warning, "确认音效配置表！key不存在nope" },
        { "positioned, empty key", () => SampleSound2D.Play3DEffect(new GameObject("at").Transform, "", 5f), LogType.Warning, "音效Key为空。输入错误" },
        { "positioned, key not in the table", () => SampleSound2D.Play3DEffect(Vector3.Zero, "nope", 5f), LogType.Error, "确实音效配置表！nope" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Bad_keys_are_logged_with_their_message_and_play_nothing(string name, Action play, LogType type, string message)
    {
        using var w = new SoundWorld();
        w.Start();
        play();
        w.Step(3);
        // The whole list is compared, so the message must come exactly once and with no other of
        // its level.
        Assert.Equal([message], w.Messages(type));
        Assert.DoesNotContain(w.Audio.Calls, c => c.Kind == AudioCallKind.Play);
        // A positioned effect makes an object named after its key; a refused one must not leave
        // such an object behind.
        Assert.Null(GameObject.Find("nope"));
        _ = name; // names the case in the test list
    }

    /// <summary>
    /// The keys here all have rows and clips, so the missing hook is the one thing that can keep
    /// these calls silent.
    /// </summary>
    public static TheoryData<string, Action> NeedTheHook => new()
    {
        { "effect", () => SampleSound2D.PlayEffect("hit") },
        { "effect with own values", () => SampleSound2D.PlayEffect("hit", false, 0f, 1f) },
        { "positioned effect", () => SampleSound2D.Play3DEffect(Vector3.Zero, "boom", 5f) },
        { "music", () => SampleSound2D.PlayBackground("music", 1f) },
    };

    [Theory]
    [MemberData(nameof(NeedTheHook))]
    public void Without_the_hooks_every_play_logs_the_proxy_error_and_plays_nothing(string name, Action play)
    {
        using var w = new SoundWorld();
        w.Start();
        // Cleared after Start, because the start-up installs both hooks.
        SampleSound2D.OnKey2Audio = null;
        SampleSound2D.OnKey2AudioNoParam = null;
        play();
        w.Step(3);
        Assert.Equal(["必须做一个Key转audio信息的代理！"], w.Messages(LogType.Error));
        Assert.DoesNotContain(w.Audio.Calls, c => c.Kind == AudioCallKind.Play);
        _ = name; // names the case in the test list
    }

    [Fact]
    public void A_missing_clip_or_a_key_without_a_row_where_nothing_checks_the_table_plays_nothing_and_the_game_goes_on()
    {
        using var w = new SoundWorld();
        w.Start();
        // "ghost" has a row, but no clip is registered at its path, so the lookup succeeds and the
        // loading fails.
        SampleSound2D.PlayEffect("ghost");
        SampleSound2D.PlayEffect("ghost");
        SampleSound2D.Play3DEffect(Vector3.One, "ghost", 5f);
        SampleSound2D.PlayEffect("nope", false, 0f, 1f);   // this form makes no table check
        SampleSound2D.PlayBackground("nope", 1f);           // no row: the request is ignored
        SampleSound2D.PlayBackground("ghost", 1f);
        w.Step(2);

        Assert.DoesNotContain(w.Audio.Calls, c => c.Kind == AudioCallKind.Play);
        Assert.False(SampleSound2D.IsEffectPlaying("ghost"));
        Assert.False(SampleSound2D.IsEffectPlaying("nope"));
        Assert.Null(SampleSound2D.GetBackground());
        Assert.Null(GameObject.Find("ghost"));
        // One note per missing clip, however often it is asked for.
        Assert.Single(w.Messages(LogType.Warning), m => m.Contains("Sounds/test/not_there"));

        // The sound goes on working.
        SampleSound2D.PlayEffect("hit");
        // A failed play must not leave the players in a state that blocks the next good one.
        w.Step();
        Assert.True(w.Voices("hit").Single().IsPlaying);
    }

    [Fact]
    public void Without_the_application_object_nothing_plays_and_nothing_breaks()
    {
        using var w = new SoundWorld();
        // Start is not called here, so the hook is set by hand; otherwise the play would stop at
        // the missing hook and never get as far as the missing player.
        SampleSound2D.OnKey2Audio = Sound2DKey2AudioProxy.OnKey2Audio;
        SampleSound2D.PlayEffect("hit");
        SampleSound2D.PlayBackground("music", 1f);
        w.Step();
        // Real ids start at 1, so the 0 kept under the key leads to no effect.
        Assert.Equal(0, SampleSound2D.sSoundKeys["hit"]);
        Assert.Empty(w.Audio.Voices);
    }
}
