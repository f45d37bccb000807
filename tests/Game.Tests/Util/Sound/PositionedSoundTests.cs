/*
 * Checks effects that sound from a place in the world: Sound3D gives each its own object with an
 * AudioSource and keeps the source under a number until it ends or is stopped. The first test goes
 * through SampleSound2D with keys of the table, the second calls Sound3D directly with a clip path
 * and its own values. Both compare the sources and their objects with the gain, pan and start
 * times of the recorded voices.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Util.Sound;

[Collection(ProcessCollection.Name)]
public sealed class PositionedSoundTests
{
    [Fact]
    public void A_positioned_effect_gets_its_own_object_at_the_place_fades_with_distance_and_goes_when_it_ends()
    {
        using var w = new SoundWorld();
        w.Start();   // the listener is on the application object, at the origin, facing +Z
        var bullet = new GameObject("bullet");
        bullet.Transform.Position = new Vector3(0f, 0f, 40f);
        SampleSound2D.Play3DEffect(bullet.Transform, "boom", 20f);
        SampleSound2D.Play3DEffect(new Vector3(10f, 0f, 0f), "boom", 20f);
        SampleSound2D.PlayEffect("hit");
        bullet.Transform.Position = Vector3.Zero;   // the sound stays where it was made
        w.Step();

        // Copied out now, because the dictionary is empty once the sounds have ended, and the
        // objects are still needed to see that they were destroyed.
        GameObject[] objects = Sound3D.sAudioEffectSources.Values.Select(s => s.GameObject).ToArray();
        Assert.Equal(["boom", "boom"], objects.Select(o => o.Name));
        Assert.Equal(new Vector3(0f, 0f, 40f), objects[0].Transform.Position);
        AudioSource far = objects[0].GetComponent<AudioSource>()!;
        // Logarithmic roll-off gives minimum distance over distance beyond the minimum: 20 / 40 =
        // 0.5 for this source, while the one 10 away stays at 1.
        Assert.Equal((1f, 20f, AudioRolloffMode.Logarithmic), (far.SpatialBlend, far.MinDistance, far.RolloffMode));
        // The key leads to the latest play alone: the two booms took the numbers 1 and 2.
        Assert.Equal(2, SampleSound2D.s3DSoundKeys["boom"]);

        List<RecordedVoice> booms = w.Voices("boom");
        Assert.Equal(0.5f, booms[0].Gain, 4);   // twice the full-volume distance: half as loud
        Assert.Equal(0f, booms[0].Pan, 4);      // straight ahead
        Assert.Equal(1f, booms[1].Gain, 4);     // within the full-volume distance
        Assert.Equal(1f, booms[1].Pan, 4);      // to the right
        RecordedVoice flat = w.Voices("hit").Single();
        Assert.Equal((0.5f, 0f), (flat.Gain, flat.Pan));
        Assert.Equal(0f, Sound2D.sAudioEffectSourceBuffer[0].SpatialBlend);

        // "boom" lasts 0.4 s, so both have ended by now and must have cleaned up without any stop
        // call.
        w.RunSeconds(0.5);
        Assert.Empty(Sound3D.sAudioEffectSources);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Null(GameObject.Find("boom"));
    }

    [Fact]
    public void Stopping_positioned_effects_by_id_removes_them_with_their_objects()
    {
        using var w = new SoundWorld();
        w.Start();
        double t0 = w.Now;
        // Both loop, so they can leave only through the stops below and not by running out.
        int a = Sound3D.PlayEffect(Vector3.Zero, "Sounds/test/tape", 5f, true, 0f, 1f, "");
        int b = Sound3D.PlayEffect(Vector3.Zero, "Sounds/test/tape", 5f, true, 0.3f, 1f, "tape");
        Assert.Equal((1, 2), (a, b));
        Assert.Equal("Audio", Sound3D.QueryEffect(a)!.GameObject.Name);
        Assert.True(Sound3D.IsEffectPlaying(b));   // waiting for its delay
        w.RunSeconds(0.5);
        List<RecordedVoice> tapes = w.Voices("tape");
        Assert.Equal(2, tapes.Count(v => v.IsPlaying && v.Loop));
        Assert.Equal(t0 + 0.3, tapes[1].StartTimes.Single(), 2);

        // Fetched before the stop, so that the object can still be checked after its id has been
        // dropped.
        GameObject objA = Sound3D.QueryEffect(a)!.GameObject;
        Sound3D.StopEffect(a);
        Assert.False(Sound3D.IsEffectPlaying(a));
        Assert.True(Sound3D.IsEffectPlaying(b));
        Sound3D.StopAllEffect();
        // The stop calls drop the ids; whether the objects are gone is looked at after a frame has
        // run.
        w.Step();
        Assert.Empty(Sound3D.sAudioEffectSources);
        Assert.True(objA.IsDestroyed);
        Assert.Null(GameObject.Find("tape"));
        Assert.Empty(w.Audio.Playing());
    }
}
