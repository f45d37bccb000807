/*
 * Checks the sound building blocks against values that can be worked out by hand: random streams,
 * oscillators, filters, envelopes and mixing. Signals are synthesised in memory and measured by
 * zero crossings, peak, RMS level or single samples. The tests share no state; only the filter
 * test uses the RMS helper.
 */
using Hivefront.Tools.SoundGen.Dsp;

namespace Hivefront.Tools.Tests.SoundGen;

public class DspTests
{
    [Fact]
    public void Seeds_are_stable_across_processes_and_streams_repeat()
    {
        // FNV-1a of "a": if this moves, every clip's noise moves with it.
        Assert.Equal(0xAF63DC4C8601EC8CUL, Rng.Hash("a"));
        var a = new Rng("Sounds/x");
        var b = new Rng("Sounds/x");
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextULong(), b.NextULong());
        var c = new Rng("Sounds/y");
        Assert.NotEqual(new Rng("Sounds/x").NextULong(), c.NextULong());
        // InRange includes its upper bound, so the limit sits just under 1 to make a draw of
        // exactly 1 fail.
        for (int i = 0; i < 1000; i++) Assert.InRange(a.Next(), 0.0, 0.9999999999);
    }

    [Theory]
    [InlineData(Wave.Sine, 220)]
    [InlineData(Wave.Square, 440)]
    [InlineData(Wave.Saw, 110)]
    [InlineData(Wave.Triangle, 880)]
    public void Oscillators_play_the_pitch_they_are_given(Wave wave, double freq)
    {
        // Upward zero crossings per second of a one-second tone (saw and square rise through zero once a cycle).
        Signal s = Signal.Tone(wave, 1.0, freq, phase: 0.1);
        // A rise is counted where a negative sample is followed by one at or above zero, so a
        // sample of exactly zero counts once. The margin of 2 allows for cut cycles at the two
        // ends.
        int crossings = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        Assert.InRange(crossings, freq - 2, freq + 2);
        Assert.InRange(s.Peak(), 0.9, 1.15);
    }

    /// <summary>
    /// The gains follow from the filter curves: 8000 Hz is four octaves above 500, at 6 dB each
    /// -24; 200 Hz is a decade below 2000, so -20. A resonance of 4 lifts the cutoff by
    /// 20·log10(4), about 12 dB.
    /// </summary>
    public static TheoryData<string, double, double> FilterCases => new()
    {
        // filter, tone frequency, expected gain in dB (±3)
        { "low 500", 100, 0 },
        { "low 500", 8000, -24 },
        { "high 2000", 200, -20 },
        { "high 2000", 12000, 0 },
        { "band 1000 q4", 1000, 0 },
        { "band 1000 q4", 250, -23 },
        { "band 1000 q4", 4000, -23 },
        { "lowres 1000 q4", 1000, 12 },
        { "lowres 1000 q4", 6000, -31 },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filters_pass_and_cut_where_they_should(string filter, double freq, double expectedDb)
    {
        Signal s = Signal.Sine(0.5, freq);
        Signal f = filter switch
        {
            "low 500" => s.Copy().LowPass(500),
            "high 2000" => s.Copy().HighPass(2000),
            "band 1000 q4" => s.Copy().BandPass(1000, 4),
            "lowres 1000 q4" => s.Copy().LowPassRes(1000, 4),
            _ => throw new ArgumentException(filter),
        };
        // Both levels are taken from the second half of the 0.5 s tone, so the filter's settling
        // at the start does not count.
        double db = 20 * Math.Log10(Rms(f, 0.25) / Rms(s, 0.25));
        Assert.InRange(db, expectedDb - 3, expectedDb + 3);
    }

    [Fact]
    public void Envelopes_start_and_end_at_zero_and_release_from_where_they_are()
    {
        // The release begins at 0.5 s from level 0.5 and lasts 0.2 s, so 0.6 s is halfway down, at
        // 0.25, and 0.8 s is past the end.
        Curve adsr = Envelope.Adsr(0.01, 0.1, 0.5, 0.2, 0.5);
        Assert.Equal(0, adsr.At(0));
        Assert.Equal(1, adsr.At(0.01), 6);
        Assert.Equal(0.5, adsr.At(0.3), 6);
        Assert.Equal(0.25, adsr.At(0.6), 6);
        Assert.Equal(0, adsr.At(0.8));
        // Released during the attack: falls from the level reached, no jump up to the sustain.
        Curve early = Envelope.Adsr(0.1, 0.1, 0.5, 0.1, 0.05);
        Assert.Equal(0.5, early.At(0.05), 6);
        Assert.Equal(0.25, early.At(0.1), 6);
        Assert.Equal(1000, Curve.Exp(1000, 100, 1).At(0), 6);
        // An exponential glide passes the geometric mean at half time: sqrt(1000 · 100) =
        // 316.2278. After its end it holds the last value.
        Assert.Equal(316.2278, Curve.Exp(1000, 100, 1).At(0.5), 3);
        Assert.Equal(100, Curve.Exp(1000, 100, 1).At(2), 6);
    }

    [Fact]
    public void Mixing_grows_the_signal_and_normalising_sets_the_peak()
    {
        Signal a = Signal.Sine(0.1, 300);
        // The second tone starts at 0.2 s and lasts 0.1 s, so the signal grows to 0.3 s, with
        // silence between 0.1 and 0.2 s.
        a.Mix(Signal.Sine(0.1, 300), at: 0.2, gain: 0.5);
        Assert.Equal(Signal.Samples(0.3), a.Length);
        Assert.Equal(0, a[Signal.Samples(0.15)]);
        a.Normalize(0.5);
        Assert.Equal(0.5, a.Peak(), 9);
        a.FadeOut(0.01);
        Assert.Equal(0, a[^1]);
        // Two repeats 0.1 s apart put the last one at 0.2 s, ending at 0.21 s, with a peak near
        // 0.5 · 0.5 = 0.25.
        Signal e = Signal.Sine(0.01, 1000).Echo(0.1, 0.5, 2);
        Assert.Equal(Signal.Samples(0.21), e.Length);
        Assert.InRange(e.Copy().Fit(0.21).Data.Skip(Signal.Samples(0.2)).Max(), 0.2, 0.26);
    }

    static double Rms(Signal s, double fromSeconds)
    {
        var tail = s.Data.Skip(Signal.Samples(fromSeconds)).ToArray();
        return Math.Sqrt(tail.Average(v => v * v));
    }
}
