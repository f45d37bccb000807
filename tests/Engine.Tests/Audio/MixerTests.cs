using Hivefront.Engine.Audio;

namespace Hivefront.Engine.Tests.Audio;

/// <summary>The game's own mixer and its master limiter, rendered by hand as the device's thread would pull them.</summary>
public class MixerTests
{
    const int Rate = 48_000;

    // Clips are engine objects: they belong to a world.
    readonly Hivefront.Engine.Hosting.HeadlessHost _world = new();

    static AudioClip Sine(string name, double seconds, float amplitude, double hz = 440, int rate = Rate)
    {
        var data = new float[(int)(seconds * rate)];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return AudioClip.Create(name, data, 1, rate);
    }

    static float[] Render(MixingAudioBackend mixer, int frames)
    {
        var out_ = new float[frames * 2];
        mixer.Render(out_);
        return out_;
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Theory]
    [InlineData(0.3f)]    // well below the ceiling: untouched
    [InlineData(0.88f)]   // just below it
    public void The_limiter_passes_sound_below_its_ceiling_unchanged_only_later(float amplitude)
    {
        var limiter = new PeakLimiter(Rate);
        var input = new float[4800 * 2];
        for (int f = 0; f < 4800; f++)
        {
            input[2 * f] = amplitude * MathF.Sin(f * 0.05f);
            input[2 * f + 1] = -amplitude * MathF.Cos(f * 0.031f);
        }
        float[] output = (float[])input.Clone();
        limiter.Process(output);
        int lag = limiter.LatencyFrames;
        Assert.True(lag > 0);
        for (int f = lag; f < 4800; f++)
        {
            Assert.Equal(input[2 * (f - lag)], output[2 * f], 6);
            Assert.Equal(input[2 * (f - lag) + 1], output[2 * f + 1], 6);
        }
    }

    [Fact]
    public void The_limiter_never_lets_a_pile_of_sound_past_its_ceiling_and_recovers_after_it()
    {
        var limiter = new PeakLimiter(Rate);
        var rng = new Random(5);
        // Quiet, then bursts up to four times full scale with sudden edges, then quiet again, in uneven blocks.
        int frames = Rate * 2;
        var all = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            bool loud = f >= Rate / 4 && f < Rate && (f / 700) % 3 != 0;
            float a = loud ? 1f + 3f * (float)rng.NextDouble() : 0.2f;
            all[2 * f] = a * MathF.Sin(f * 0.07f);
            all[2 * f + 1] = a * (rng.NextDouble() < 0.5 ? 1 : -1) * (loud ? 1 : 0.2f);
        }
        for (int at = 0; at < all.Length;)
        {
            int n = Math.Min(all.Length - at, 2 * rng.Next(1, 900));
            limiter.Process(all.AsSpan(at, n));
            at += n;
        }
        Assert.True(Peak(all) <= limiter.Ceiling);
        // It did limit the loud part, but not to silence.
        Assert.True(Peak(all.AsSpan(Rate / 2 * 2, Rate / 4 * 2)) > 0.8f * limiter.Ceiling);
        // Half a second after the last burst the quiet part is back at its own level.
        Assert.InRange(limiter.CurrentGain, 0.99f, 1f);
        Assert.Equal(0.2f, Peak(all.AsSpan((frames - Rate / 4) * 2)), 2);
    }

    [Fact]
    public void Identical_full_scale_shots_piling_up_stay_below_full_scale_through_the_mixer()
    {
        using var mixer = new MixingAudioBackend(Rate);
        AudioClip shot = Sine("shot", 0.2, 1f, 180);
        for (int i = 0; i < 8; i++)
        {
            AudioVoice v = mixer.CreateVoice(shot);
            mixer.Play(v, 0, false);
        }
        float[] out_ = Render(mixer, Rate / 4);
        Assert.True(Peak(out_) <= mixer.Ceiling);
        Assert.True(mixer.Ceiling < 1f);
        Assert.True(Peak(out_) > 0.8f * mixer.Ceiling);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]                 // centre: the clip's own level on both sides
    [InlineData(-1f, 1.41421f, 0f)]          // hard left
    [InlineData(1f, 0f, 1.41421f)]           // hard right
    [InlineData(0.5f, 0.54120f, 1.30656f)]   // constant power: the squares add up to 2
    public void A_mono_voice_is_placed_at_constant_power(float pan, float left, float right)
    {
        (float l, float r) = MixingAudioBackend.SideGains(1f, pan, 1);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);

        using var mixer = new MixingAudioBackend(Rate) { MasterGain = 0.25f };
        AudioClip dc = AudioClip.Create("dc", Enumerable.Repeat(0.5f, Rate / 10).ToArray(), 1, Rate);
        AudioVoice v = mixer.CreateVoice(dc);
        mixer.SetPan(v, pan);
        mixer.Play(v, 0, false);
        float[] out_ = Render(mixer, 1000);
        Assert.Equal(0.5f * 0.25f * left, out_[2 * 500], 4);
        Assert.Equal(0.5f * 0.25f * right, out_[2 * 500 + 1], 4);
    }

    [Fact]
    public void A_delayed_start_sounds_that_many_frames_later_and_pitch_changes_the_rate()
    {
        using var mixer = new MixingAudioBackend(Rate) { MasterGain = 1f };
        // A 24 kHz clip of 2400 frames: 0.1 s; at pitch 2 it lasts 0.05 s of output.
        AudioClip clip = AudioClip.Create("c", Enumerable.Repeat(0.25f, 2400).ToArray(), 1, 24_000);
        AudioVoice v = mixer.CreateVoice(clip);
        mixer.SetPitch(v, 2f);
        mixer.Play(v, 0, false, delaySeconds: 0.01);
        float[] out_ = Render(mixer, Rate / 10);
        int lag = new PeakLimiter(Rate).LatencyFrames;
        int first = Array.FindIndex(out_, x => x != 0) / 2;
        int last = Array.FindLastIndex(out_, x => x != 0) / 2;
        Assert.Equal(480 + lag, first);
        Assert.InRange(last - first + 1, 2399, 2401);
        Assert.False(mixer.IsSounding(v));
    }

    /// <summary>
    /// A looping ramp read back from the output in blocks of every size, with the engine's calls and long pauses of
    /// the frame loop in between: each frame out is the next frame of the clip, never one played before.
    /// </summary>
    [Fact]
    public void A_looping_stream_moves_only_forwards_whatever_the_blocks_and_the_frame_loop_do()
    {
        using var mixer = new MixingAudioBackend(Rate) { MasterGain = 1f };
        const int length = 1000;
        var ramp = new float[length];
        for (int i = 0; i < length; i++) ramp[i] = 0.1f + 0.7f * i / length;
        AudioVoice v = mixer.CreateVoice(AudioClip.Create("ramp", ramp, 1, Rate));
        mixer.Play(v, 0, true);
        var rng = new Random(3);
        var heard = new List<float>();
        while (heard.Count < 20 * length)
        {
            float[] block = Render(mixer, rng.Next(1, 2000));
            for (int f = 0; f < block.Length / 2; f++) heard.Add(block[2 * f]);
            // The frame loop's calls in between change nothing of where the stream is.
            mixer.SetGain(v, 1f);
            mixer.SetLoop(v, true);
            mixer.Update();
        }
        int lag = new PeakLimiter(Rate).LatencyFrames;
        for (int k = lag; k < heard.Count; k++) Assert.Equal(ramp[(k - lag) % length], heard[k], 5);
    }

    [Theory]
    [InlineData("gain")]      // turned down to nothing: eased over the next block
    [InlineData("stop")]      // stopped: a few milliseconds of fade
    [InlineData("destroy")]   // let go of while it sounds: the same
    public void A_sound_turned_off_is_eased_to_silence_instead_of_cut(string how)
    {
        using var mixer = new MixingAudioBackend(Rate) { MasterGain = 1f };
        AudioVoice v = mixer.CreateVoice(AudioClip.Create("dc", Enumerable.Repeat(0.8f, Rate).ToArray(), 1, Rate));
        mixer.Play(v, 0, false);
        Render(mixer, 480);
        if (how == "gain") mixer.SetGain(v, 0f);
        else if (how == "stop") mixer.Stop(v);
        else mixer.DestroyVoice(v);
        float[] block = Render(mixer, 480);
        float[] left = Enumerable.Range(0, 480).Select(f => block[2 * f]).ToArray();
        // The limiter's few frames of delay still hold full level; from there it falls step by small step.
        float biggestStep = 0;
        for (int f = 1; f < left.Length; f++) biggestStep = MathF.Max(biggestStep, MathF.Abs(left[f] - left[f - 1]));
        Assert.True(biggestStep < 0.01f, $"step {biggestStep}");
        Assert.True(left[^1] < 0.2f, $"last {left[^1]}");
        float[] after = Render(mixer, 480);
        Assert.Equal(0f, Peak(after.AsSpan(2 * new PeakLimiter(Rate).LatencyFrames)));
    }
}
