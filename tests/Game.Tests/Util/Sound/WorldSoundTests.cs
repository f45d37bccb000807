/*
 * Checks fight sounds, which are flat effects panned by where their place appears on the main
 * camera's screen and varied a little in pitch and volume. PlayEffectAt takes a key and a world
 * position, while PlayEffect stays the plain form for the interface, and both draw on the same
 * pool of sources. The tests hold the two apart: variation must not stick to a reused source, must
 * not use up the game's random numbers, and silencing combat must leave interface sounds alone.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util.Sound;

public sealed class WorldSoundTests
{
    /// <summary>A camera at the origin looking along +Z, so world X runs across the screen.</summary>
    static void Camera()
    {
        var go = new GameObject("cam") { Tag = Engine.Rendering.Camera.MainCameraTag };
        // Set ten units back, so points at z = 0 lie in front of the camera and a point at z = -20
        // lies behind it.
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        go.AddComponent<Camera>();
    }

    [Fact]
    public void A_fight_sound_is_placed_by_where_it_is_on_screen_and_varies_a_little_each_time()
    {
        using var w = new SoundWorld();
        w.Start();
        Camera();
        (float x, float lo, float hi)[] places = [(-8f, -WorldSound.PanWidth, -0.3f), (0f, -0.01f, 0.01f), (8f, 0.3f, WorldSound.PanWidth), (40f, WorldSound.PanWidth, WorldSound.PanWidth)];
        // The place at x = 40 is far off the screen; its two limits are equal, so the pan has to
        // stop exactly at PanWidth.
        foreach ((float x, float lo, float hi) in places)
        {
            SampleSound2D.PlayEffectAt("boom", new Vector3(x, 0f, 0f));
            w.Step();
            Assert.InRange(w.Voices("boom")[^1].Pan, lo, hi);
            // Lets the 0.4 s clip end, so the next play finds a free source.
            w.RunSeconds(0.5);
        }
        // Behind the camera it plays in the centre.
        Assert.Equal(0f, WorldSound.PanAt(new Vector3(5f, 0f, -20f)));

        for (int i = 0; i < 6; i++)
        {
            SampleSound2D.PlayEffectAt("boom", Vector3.Zero);
            w.RunSeconds(0.5);
        }
        // A pooled source keeps its voice for the next play of its clip: each play is in the calls.
        double[] pitches = w.Audio.Calls.Where(c => c.Kind == AudioCallKind.SetPitch && c.ClipName == "boom").Select(c => c.Value).ToArray();
        float[] gains = w.Audio.Calls.Where(c => c.Kind == AudioCallKind.Play && c.ClipName == "boom").Select(c => c.Gain).ToArray();
        // Four plays across the screen and six at the origin.
        Assert.Equal(10, gains.Length);
        Assert.All(pitches, p => Assert.InRange(p, 1 - WorldSound.PitchVariation, 1 + WorldSound.PitchVariation));
        // The volume is only ever lowered from the row's 1, whereas the pitch may go either way.
        Assert.All(gains, g => Assert.InRange(g, 1f - WorldSound.VolumeVariation, 1f));
        Assert.True(pitches.Distinct().Count() > 8);
        // At least nine different gains in ten plays, which allows for one chance repeat.
        Assert.True(gains.Distinct().Count() > 8);

        // An interface sound on a source a fight sound used is in the centre at its own pitch and volume again.
        SampleSound2D.PlayEffect("boom");
        w.Step();
        RecordedVoice plain = w.Voices("boom")[^1];
        Assert.Equal((0f, 1f, 1f), (plain.Pan, plain.Pitch, plain.Gain));
    }

    [Fact]
    public void Fight_sounds_draw_from_their_own_stream_and_leave_the_battle_and_the_picture_alone()
    {
        (int, int) NextDraws(bool withSounds)
        {
            using var w = new SoundWorld();
            w.Start();
            if (withSounds)
                for (int i = 0; i < 20; i++) SampleSound2D.PlayEffectAt("hit", new Vector3(i, 0f, 0f));
            w.Step();
            // The next number of each stream shows whether anything was drawn before: one draw by
            // a sound would shift it, and the two runs, each in a fresh world, would differ.
            return (GameRandom.Source.Next(), GameRandom.Visual.Next());
        }
        Assert.Equal(NextDraws(false), NextDraws(true));
    }

    [Fact]
    public void Silenced_combat_stops_the_fight_sounds_and_refuses_new_ones_but_not_the_interface()
    {
        using var w = new SoundWorld();
        w.Start();
        SampleSound2D.PlayEffectAt("tape", Vector3.Zero);
        SampleSound2D.PlayEffect("boom");
        w.Step();
        SampleSound2D.SilenceCombat();
        // Refused while combat is silenced, so the single "hit" voice counted below belongs to the
        // interface call after it.
        SampleSound2D.PlayEffectAt("hit", Vector3.Zero);
        SampleSound2D.PlayEffect("hit");
        w.Step();
        Assert.False(w.Voices("tape").Single().IsPlaying);
        Assert.True(w.Voices("boom").Single().IsPlaying);
        Assert.Single(w.Voices("hit"));
        SampleSound2D.CombatSilenced = false;
        SampleSound2D.PlayEffectAt("hit", Vector3.Zero);
        w.Step();
        // The interface "hit" is only a frame or so into its 0.3 s and keeps its source busy, so
        // the allowed fight sound shows up as a second voice.
        Assert.Equal(2, w.Voices("hit").Count);
    }
}
