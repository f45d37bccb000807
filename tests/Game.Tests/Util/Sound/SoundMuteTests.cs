/*
 * Checks the two mute switches, one for effects and one for music, which are stored in PlayerPrefs
 * as 0 or 1. The players read the stored values at the start; from then on the properties of
 * SampleSound2D are the way to change them, and setting one writes the store and updates the
 * sources that exist. Muting works on the gain alone: voices keep running at 0, and the next audio
 * step sends the new gain.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Storage;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util.Sound;

[Collection(ProcessCollection.Name)]
public sealed class SoundMuteTests
{
    /// <summary>
    /// The null case leaves both keys unset, which must mean sound on; the 2 shows that the value
    /// is compared with 1 and not just tested for being other than zero.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_stored_switches_are_read_at_start_and_1_alone_means_muted(int? stored, bool muted)
    {
        using var w = new SoundWorld();
        if (stored is int v)
        {
            // Must be written before Start, because the switches are read there.
            PlayerPrefs.SetInt("IsSoundEffectMute", v);
            PlayerPrefs.SetInt("IsBackgroundMute", v);
        }
        w.Start();
        SampleSound2D.PlayEffect("tape");
        SampleSound2D.PlayBackground("music", 0f);
        SampleSound2D.Play3DEffect(Vector3.Zero, "boom", 5f);
        w.Step(2);

        Assert.Equal(muted, SampleSound2D.IsSoundEffectMute);
        Assert.Equal(muted, SampleSound2D.IsBackgroundMute);
        // Single also proves that a muted sound still gets its voice; it plays at gain 0 instead
        // of the row's 0.5, 0.8 or 1.
        Assert.Equal(muted ? 0f : 0.5f, w.Voices("tape").Single().Gain, 4);
        Assert.Equal(muted ? 0f : 0.8f, w.Voices("music").Single().Gain, 4);
        Assert.Equal(muted ? 0f : 1f, w.Voices("boom").Single().Gain, 4);

        // Read once: a change of the stored value behind the players' back is not seen.
        PlayerPrefs.SetInt("IsSoundEffectMute", muted ? 0 : 1);
        Assert.Equal(muted, SampleSound2D.IsSoundEffectMute);
    }

    [Fact]
    public void Switching_effects_is_stored_and_reaches_every_effect_source_at_once_but_not_the_music()
    {
        using var w = new SoundWorld();
        PlayerPrefs.SetInt("IsSoundEffectMute", 1);
        w.Start();
        SampleSound2D.PlayEffect("tape");
        SampleSound2D.PlayEffect("hit", true, 0f, 1f);
        // Two units away with a full-volume distance of 5, so distance takes nothing off and the
        // gain is either 0 or 1.
        SampleSound2D.Play3DEffect(new Vector3(0f, 0f, 2f), "boom", 5f);
        SampleSound2D.PlayBackground("music", 0f);
        w.Step(2);
        Assert.All(Sound2D.sAudioEffectSourceBuffer, s => Assert.True(s.Mute));

        SampleSound2D.IsSoundEffectMute = false;
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("IsSoundEffectMute", -1));
        // The sources' mute flags change with the switch itself; the recorded gains follow a step
        // later.
        Assert.All(Sound2D.sAudioEffectSourceBuffer, s => Assert.False(s.Mute));
        w.Step();   // the next audio step sends the new gains
        Assert.Equal(0.5f, w.Voices("tape").Single().Gain, 4);
        Assert.Equal(1f, w.Voices("hit").Single().Gain, 4);
        Assert.Equal(1f, w.Voices("boom").Single().Gain, 4);

        SampleSound2D.IsSoundEffectMute = true;
        Assert.Equal(1, PlayerPrefs.GetInt("IsSoundEffectMute", -1));
        w.Step();
        Assert.Equal(0f, w.Voices("tape").Single().Gain);
        Assert.Equal(0f, w.Voices("boom").Single().Gain);
        // The music has its own switch and stays at its row's 0.8 while both kinds of effect go
        // silent.
        Assert.Equal(0.8f, w.Voices("music").Single().Gain, 4);
        Assert.True(w.Voices("tape").Single().IsPlaying);   // muted, not stopped
    }

    [Fact]
    public void Switching_the_music_is_stored_and_reaches_the_playing_music_at_once_but_not_the_effects()
    {
        using var w = new SoundWorld();
        w.Start();
        SampleSound2D.IsBackgroundMute = true;   // before any music: stored, applied when it starts
        Assert.Equal(1, PlayerPrefs.GetInt("IsBackgroundMute", -1));
        SampleSound2D.PlayBackground("music", 0f);
        SampleSound2D.PlayEffect("tape");
        w.Step(2);
        Assert.Equal(0f, w.Voices("music").Single().Gain);
        Assert.Equal(0.5f, w.Voices("tape").Single().Gain, 4);

        SampleSound2D.IsBackgroundMute = false;
        w.Step();
        Assert.Equal(0, PlayerPrefs.GetInt("IsBackgroundMute", -1));
        Assert.Equal(0.8f, w.Voices("music").Single().Gain, 4);
        // One start in all: the music ran on while muted and was only turned up, not played again.
        Assert.Single(w.Voices("music").Single().StartTimes);

        // What was stored is what the next run starts with.
        PlayerPrefs.Save();
        // Looks for the key's name alone, so the check does not depend on how the file lays out
        // its values.
        Assert.Contains("IsBackgroundMute", File.ReadAllText(PlayerPrefs.FilePath));
    }
}
