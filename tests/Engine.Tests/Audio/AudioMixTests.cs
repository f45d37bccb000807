/*
 * Checks how AudioMix limits, spaces, scales, levels and ducks sounds, by comparing what sources
 * ask for with what reaches the recording backend. The base class supplies the headless host, the
 * recorder and InFrame, which runs calls inside one frame's Update. Each test builds silent clips
 * and sources, starts them together in a frame, then steps the host and reads the recorded calls
 * or the live gain of a voice. Gains are eased over time, so several checks look once shortly
 * after a change and again when it has settled.
 */
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tests.Audio;

/// <summary>The mix's rules as the engine carries them out, seen through the recording backend.</summary>
public class AudioMixTests : AudioHostTests
{
    /// <summary>
    /// At 1000 samples a second a length in seconds is easy to count: 0.3 s is 300 samples.
    /// Rounding keeps a product just below a whole number from losing one.
    /// </summary>
    static AudioClip Clip(string name, double seconds)
        => AudioClip.Create(name, new float[(int)Math.Round(seconds * 1000)], 1, 1000);

    static AudioSource Source(AudioClip clip, AudioGroup group = AudioGroup.Effects)
    {
        var s = new GameObject(clip.Name).AddComponent<AudioSource>();
        // Switched off before the clip is assigned, so that a source sounds only when a test calls
        // Play.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Group = group;
        return s;
    }

    List<AudioCall> Starts(string clip) => _rec.Calls.Where(c => c.Kind == AudioCallKind.Play && c.ClipName == clip).ToList();

    /// <summary>
    /// Seven plays of one clip, six from sources and one as a one-shot, arrive in the same step.
    /// Only the clip's limit may start, each one StartSpread later than the one before.
    /// </summary>
    [Fact]
    public void An_effect_clip_sounds_at_most_its_voice_limit_and_starts_in_one_step_are_spread_apart()
    {
        AudioClip shot = Clip("shot", 0.3);
        AudioSource[] sources = Enumerable.Range(0, 6).Select(_ => Source(shot)).ToArray();
        AudioSource oneShots = Source(Clip("bed", 2));
        InFrame(() =>
        {
            foreach (AudioSource s in sources) s.Play();
            oneShots.PlayOneShot(shot);
        });

        List<AudioCall> starts = Starts("shot");
        Assert.Equal(AudioMix.DefaultVoicesPerClip, starts.Count);
        // The four listed delays also pin the default limit at four, since the sequences must
        // match in length.
        Assert.Equal(new[] { 0, 1, 2, 3 }.Select(k => k * AudioMix.StartSpread), starts.Select(c => c.Delay));
        // The dropped plays are over at once: their pooled sources are free again.
        Assert.Equal(AudioMix.DefaultVoicesPerClip, sources.Count(s => s.IsPlaying));
        // Its own clip was never played and its one-shot was dropped, so nothing keeps this source
        // busy.
        Assert.False(oneShots.IsPlaying);

        // Next step one more may start where one has room (none has), and once they end, new ones start undelayed.
        InFrame(() => sources[5].Play());
        Assert.Equal(4, Starts("shot").Count);
        // 20 frames are a third of a second, enough for the 0.3 s clip plus the largest start
        // delay.
        _host.Step(20);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        InFrame(() => sources[5].Play());
        Assert.Equal(0, Starts("shot")[^1].Delay);

        // Music is never limited.
        AudioClip song = Clip("song", 1);
        AudioSource[] music = Enumerable.Range(0, 6).Select(_ => Source(song, AudioGroup.Music)).ToArray();
        InFrame(() => { foreach (AudioSource m in music) m.Play(); });
        Assert.Equal(6, Starts("song").Count);
        Assert.All(Starts("song"), c => Assert.Equal(0, c.Delay));
    }

    [Fact]
    public void The_master_music_and_effects_volumes_scale_what_each_source_is_sent()
    {
        AudioSource effect = Source(Clip("fx", 5));
        AudioSource music = Source(Clip("song", 5), AudioGroup.Music);
        effect.Volume = 0.8f;
        music.Volume = 0.5f;
        // Looping keeps both voices alive, so the two records fetched below stay valid through all
        // the cases.
        effect.Loop = music.Loop = true;
        InFrame(() => { effect.Play(); music.Play(); });
        RecordedVoice fx = _rec.Voices.Single(v => v.ClipName == "fx"), song = _rec.Voices.Single(v => v.ClipName == "song");

        (float master, float musicVol, float effects, float fxGain, float songGain)[] cases =
        [
            (1f, 1f, 1f, 0.8f, 0.5f),
            (0.5f, 1f, 1f, 0.4f, 0.25f),
            (1f, 0f, 1f, 0.8f, 0f),
            (1f, 1f, 0.25f, 0.2f, 0.5f),
            (0.5f, 0.5f, 0.5f, 0.2f, 0.125f),
        ];
        // Each gain is source volume * group volume * master. In the last case the effect gets 0.8
        // * 0.5 * 0.5 = 0.2 and the music 0.5 * 0.5 * 0.5 = 0.125.
        foreach ((float m, float mu, float e, float fxGain, float songGain) in cases)
        {
            AudioMix.MasterVolume = m;
            AudioMix.MusicVolume = mu;
            AudioMix.EffectsVolume = e;
            _host.Step();
            Assert.Equal(fxGain, fx.Gain, 4);
            Assert.Equal(songGain, song.Gain, 4);
        }
        // Out-of-range settings are corrected when stored: NaN reads back as 0 and 7 as 1, with no
        // step in between.
        AudioMix.MasterVolume = float.NaN;
        AudioMix.MusicVolume = 7f;
        Assert.Equal(0f, AudioMix.MasterVolume);
        Assert.Equal(1f, AudioMix.MusicVolume);
    }

    [Fact]
    public void A_crowd_of_effects_is_levelled_down_together_and_comes_back_up_as_it_thins_out()
    {
        // Every source gets a clip of its own, so the per-clip voice limit does not interfere with
        // the levelling.
        AudioSource[] crowd = Enumerable.Range(0, 12).Select(i => Source(Clip("fx" + i, 10))).ToArray();
        AudioSource music = Source(Clip("song", 10), AudioGroup.Music);
        foreach (AudioSource s in crowd.Append(music))
        {
            s.Loop = true;
            s.Volume = 0.5f;
        }
        // Four at half volume: a load of 1, under the limit.
        InFrame(() => { foreach (AudioSource s in crowd.Take(4).Append(music)) s.Play(); });
        _host.RunSeconds(1);
        // The load adds up the squares of the gains: 4 * 0.5 * 0.5 = 1.
        Assert.Equal(1f, AudioMix.EffectsPower, 4);
        Assert.Equal(1f, AudioMix.EffectsLevel);
        Assert.Equal(0.5f, _rec.Voices.Single(v => v.ClipName == "fx0").Gain, 4);

        // Twelve: a load of 3, twice the limit, so each comes down by √2; eased, and the music untouched.
        InFrame(() => { foreach (AudioSource s in crowd.Skip(4)) s.Play(); });
        // Checked right after the step that starts the other eight, to show that the level does
        // not jump to its target.
        Assert.True(AudioMix.EffectsLevel > 0.9f);
        _host.RunSeconds(1);
        // The load grows with the square of the gain, so the correction is the square root of
        // limit over load. Half the load allowed means a factor of about 0.707, or a gain near
        // 0.354.
        float expected = 0.5f * MathF.Sqrt(AudioMix.DefaultEffectsPowerLimit / 3f);
        Assert.All(_rec.Voices.Where(v => v.ClipName.StartsWith("fx")), v => Assert.Equal(expected, v.Gain, 2));
        Assert.Equal(0.5f, _rec.Voices.Single(v => v.ClipName == "song").Gain, 4);

        // Leaves two effects sounding, a load of 0.5, so the level may return to full.
        InFrame(() => { foreach (AudioSource s in crowd.Skip(2)) s.Stop(); });
        _host.RunSeconds(0.3);
        // Part of the way back after 0.3 s: above the levelled gain but not yet at 0.5.
        Assert.InRange(_rec.Voices.Single(v => v.ClipName == "fx0").Gain, expected + 0.01f, 0.49f);
        _host.RunSeconds(8);
        Assert.Equal(0.5f, _rec.Voices.Single(v => v.ClipName == "fx0").Gain, 4);
    }

    /// <summary>
    /// The sting has DuckEffects 0.6, so other effects fall to 1 - 0.6 = 0.4 of their gain. The
    /// sting is itself in the effects group but must not be lowered by its own ducking, and music
    /// keeps its gain.
    /// </summary>
    [Fact]
    public void A_ducking_sting_lowers_the_other_effects_while_it_sounds_and_lets_them_back_up_after()
    {
        AudioSource fight = Source(Clip("fight", 10));
        AudioSource music = Source(Clip("song", 10), AudioGroup.Music);
        fight.Loop = music.Loop = true;
        AudioSource sting = Source(Clip("sting", 1.5));
        sting.DuckEffects = 0.6f;
        InFrame(() => { fight.Play(); music.Play(); });
        RecordedVoice fx = _rec.Voices.Single(v => v.ClipName == "fight"), song = _rec.Voices.Single(v => v.ClipName == "song");
        Assert.Equal(1f, fx.Gain);

        InFrame(sting.Play);
        RecordedVoice st = _rec.Voices.Single(v => v.ClipName == "sting");
        // Eased down, not cut: part of the way after a frame, all of it within a few tenths of a second.
        Assert.InRange(fx.Gain, 0.45f, 0.99f);
        _host.RunSeconds(0.4);
        Assert.Equal(0.4f, fx.Gain, 2);
        Assert.Equal(1f, st.Gain);
        Assert.Equal(1f, song.Gain);

        // The sting is over: the effects come back up, eased.
        _host.RunSeconds(1.2);
        Assert.False(sting.IsPlaying);
        // More than 1.5 s have passed, so the sting has ended only about a tenth of a second ago
        // and the recovery must still be under way.
        Assert.True(fx.Gain < 0.95f);
        _host.RunSeconds(3);
        Assert.Equal(1f, fx.Gain, 2);
    }
}
