/*
 * Checks the background music path: SampleSound2D turns a key into a row of the sound table,
 * Sound2D plays that row's clip, and the recording backend shows which voices started, how loud
 * they are and whether they loop. Each test builds its own SoundWorld, starts the application
 * object and then moves simulated time with Step or RunSeconds before it reads the voices. The
 * tests on the shipped table take path and volume from the row itself and register a made-up clip
 * at that path, so they hold whatever clip the row names.
 */
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util.Sound;

/// <summary>
/// The sound players, the key lookups and the time scale are static, so these tests share a
/// collection: xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class MusicTests
{
    [Fact]
    public void The_music_loops_fades_in_is_not_restarted_by_the_same_key_and_is_replaced_by_another()
    {
        using var w = new SoundWorld();
        w.Start();
        SampleSound2D.PlayBackground("music", 1f);
        w.Step();
        // Asked for again one 0.05 s frame into the fade; a restart would show below as a second
        // voice or a second start time.
        SampleSound2D.PlayBackground("music", 1f);
        RecordedVoice music = w.Voices("music").Single();
        Assert.True(music.IsPlaying && music.Loop);
        Assert.True(music.Gain < 0.1f);
        w.RunSeconds(0.5);
        Assert.InRange(music.Gain, 0.1f, 0.79f);
        // With the steps before it this makes 1.15 s, past the one-second fade, so the gain must
        // rest at the row's 0.8.
        w.RunSeconds(0.6);
        Assert.Equal(0.8f, music.Gain, 4);

        // Past the clip's end it goes round, started once.
        w.RunSeconds(2.5);
        // About 3.65 s have passed on a 2 s clip, so it has gone round by now, and asking for the
        // same key must still leave it alone.
        SampleSound2D.PlayBackground("music", 1f);
        w.Step();
        Assert.True(music.IsPlaying);
        Assert.Single(music.StartTimes);
        Assert.Empty(music.EndTimes);
        Assert.Equal(1, w.Audio.StartCount("music"));

        // With a fade of 0 the change is immediate: two frames are enough to silence the old voice
        // and bring the new one to its row's 0.4.
        SampleSound2D.PlayBackground("music2", 0f);
        w.Step(2);
        Assert.False(music.IsPlaying);
        RecordedVoice second = w.Voices("music2").Single();
        Assert.True(second.IsPlaying && second.Loop);
        Assert.Equal(0.4f, second.Gain, 4);
        Assert.Same(Sound2D.sAudioBackgroundSource, SampleSound2D.GetBackground());

        SampleSound2D.StopBackground();
        Assert.Null(SampleSound2D.GetBackground());
        Assert.False(second.IsPlaying);
        Assert.Equal("", Sound2D.sLastClipResName);
        // After a stop the same key counts as new music, so the start count of "music2" goes from
        // 1 to 2.
        SampleSound2D.PlayBackground("music2", 0f);
        w.Step();
        Assert.Equal(2, w.Audio.StartCount("music2"));
    }

    [Fact]
    public void A_new_music_cross_fades_with_the_old_one_on_real_time_even_in_a_paused_battle()
    {
        using var w = new SoundWorld();
        w.Start();
        SampleSound2D.PlayBackground("music", 0f);
        w.Step();
        RecordedVoice first = w.Voices("music").Single();
        Assert.Equal(0.8f, first.Gain, 4);

        // A paused battle has a time scale of 0. A fade counted in scaled time would stand still
        // here, and both range checks below would fail.
        Time.TimeScale = 0f;
        SampleSound2D.PlayBackground("music2", 1f);
        w.RunSeconds(0.5);
        RecordedVoice second = w.Voices("music2").Single();
        Assert.True(first.IsPlaying && second.IsPlaying);
        // Halfway through, both must be heard: an even fade would put them near 0.4 and 0.2, and
        // the wide ranges leave room for another curve.
        Assert.InRange(first.Gain, 0.1f, 0.7f);
        Assert.InRange(second.Gain, 0.05f, 0.35f);
        w.RunSeconds(0.7);
        Assert.False(first.IsPlaying);
        Assert.Equal(0.4f, second.Gain, 4);
        Assert.Equal("Sounds/test/music2", Sound2D.sLastClipResName);

        // Fading out to none: quiet after the fade, and the same music asked for again starts afresh.
        SampleSound2D.FadeOutBackground(0.5f);
        w.RunSeconds(0.3);
        // 0.3 s into a fade of 0.5 s the music is lower but still on; the next 0.4 s carry it past
        // the end.
        Assert.True(second.IsPlaying && second.Gain < 0.4f);
        w.RunSeconds(0.4);
        Assert.False(second.IsPlaying);
        Assert.Null(SampleSound2D.GetBackground());
        SampleSound2D.PlayBackground("music2", 0f);
        w.Step();
        Assert.Equal(2, w.Audio.StartCount("music2"));
    }

    [Fact]
    public void Each_scene_plays_its_own_music_the_base_is_quiet_and_a_loading_screen_keeps_what_plays()
    {
        using var w = new SoundWorld(shippedTable: true);
        SoundTemplate row = SoundTemplate.Tem(FightScene.MusicKey)!;
        // Voices are looked up by clip name, which SoundWorld.Clip takes from the part after the
        // last slash: "Sounds/test/music" gives "music".
        string clipName = row.ClipPath[(row.ClipPath.LastIndexOf('/') + 1)..];
        w.Clip(row.ClipPath, 3f);
        w.Start();

        SceneMusic.Apply(GameScenes.Fight);
        w.RunSeconds(SceneMusic.CrossFade + 0.1);
        RecordedVoice battle = w.Voices(clipName).Single();
        Assert.Equal(row.volume, battle.Gain, 4);
        // The loading screen must not even start a fade: after a whole cross-fade time the battle
        // music is still at its full row volume.
        SceneMusic.Apply(GameScenes.Loading);
        w.RunSeconds(SceneMusic.CrossFade + 0.1);
        Assert.True(battle.IsPlaying);
        Assert.Equal(row.volume, battle.Gain, 4);
        SceneMusic.Apply(GameScenes.Game);
        w.RunSeconds(SceneMusic.CrossFade + 0.1);
        Assert.False(battle.IsPlaying);
        // Going quiet means that no voice plays, not just that the battle music was exchanged for
        // another.
        Assert.DoesNotContain(w.Audio.Voices, v => v.IsPlaying);
    }

    [Fact]
    public void The_music_plays_on_across_a_scene_change()
    {
        using var w = new SoundWorld();
        w.Start();
        SceneManager.Register("SoundTestScene", _ => new GameObject("scenery"));
        SampleSound2D.PlayBackground("music", 0f);
        // "tape" loops, so if it is silent after the load, the scene change has stopped it and not
        // its own end.
        SampleSound2D.PlayEffect("tape");
        w.Step();
        SceneManager.LoadScene("SoundTestScene");
        w.Step(3);
        // Proves that the new scene was really built; without this the two checks below could pass
        // with no load at all.
        Assert.NotNull(GameObject.Find("scenery"));
        Assert.True(w.Voices("music").Single().IsPlaying);
        Assert.True(SampleSound2D.IsEffectPlaying("tape"));
    }

    /// <summary>
    /// The path the battle scene takes at its start, through the shipped sound table: whatever clip the battle
    /// music row names is played looping at the row's volume after the one-second fade-in.
    /// </summary>
    [Fact]
    public void The_battle_music_key_of_the_shipped_table_plays_its_clip_looping_after_a_one_second_fade_in()
    {
        using var w = new SoundWorld(shippedTable: true);
        SoundTemplate row = SoundTemplate.Tem("1002")!;
        Assert.True(row.IsLoop);
        w.Clip(row.ClipPath, 3f);
        w.Start();

        SampleSound2D.PlayBackground("1002", 1f);
        w.RunSeconds(1.1);
        string clipName = row.ClipPath[(row.ClipPath.LastIndexOf('/') + 1)..];
        RecordedVoice music = w.Voices(clipName).Single();
        AudioCall start = w.Audio.LastStart(clipName)!.Value;
        Assert.True(start.Loop);
        Assert.Equal(row.volume, music.Gain, 4);
        // 5.1 s in all on a 3 s clip, so the music has to pass the clip's end without an end being
        // recorded.
        w.RunSeconds(4);
        Assert.True(music.IsPlaying);
        Assert.Empty(music.EndTimes);
        Assert.Same(Sound2D.sAudioBackgroundSource, SampleSound2D.GetBackground());
    }
}
