using Hivefront.Tools.SoundGen.Dsp;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>Sound pieces several recipes share: gunshots, thumps, metal, voices, insect textures, blasts.</summary>
internal static class Kit
{
    /// <summary>A sine that drops in pitch as it dies: kick drums, thuds, the low end of every blast.</summary>
    public static Signal Thump(double from, double to, double decay, double seconds = 0) =>
        Signal.Sine(seconds > 0 ? seconds : decay * 6, Curve.Exp(from, to, decay * 1.5)).Amp(Envelope.Perc(0.002, decay));

    /// <summary>Noise with a percussive envelope through a band: the basis of swishes, splats and cracks.</summary>
    public static Signal NoiseHit(Rng rng, Curve centre, double q, double attack, double decay, double seconds = 0) =>
        Signal.Noise(seconds > 0 ? seconds : attack + decay * 6, rng).BandPass(centre, q).Amp(Envelope.Perc(attack, decay));

    /// <summary>
    /// One gunshot: a hard supersonic crack, a noisy muzzle blast that darkens as it fades, and a low body, all
    /// saturated together so they fuse. <paramref name="weight"/> (0 light to 1 heavy) lowers and lengthens it.
    /// </summary>
    public static Signal Gunshot(Rng rng, double weight, double crackCutoff = 2500)
    {
        double blastDecay = 0.018 + 0.04 * weight;
        var crack = Signal.Noise(0.03, rng).HighPassRes(crackCutoff, 0.9).Amp(Envelope.Perc(0.0002, 0.004));
        var blast = Signal.Noise(blastDecay * 7, rng)
            .LowPassRes(Curve.Exp(7000 - 3500 * weight, 350, blastDecay * 4), 1.1)
            .Amp(Envelope.Perc(0.0008, blastDecay));
        var body = Thump(220 - 120 * weight, 60 - 20 * weight, 0.012 + 0.035 * weight);
        return crack.Gain(1.3).Mix(blast, 0, 1.1).Mix(body, 0, 0.2 + 0.8 * weight).Drive(2.5);
    }

    /// <summary>Struck metal: inharmonic partials of a free bar. Clanks, coins, mechanisms.</summary>
    public static Signal Clank(double freq, double decay, double seconds = 0) =>
        Signal.Bell(seconds > 0 ? seconds : decay * 6, freq, decay, 1, 2.76, 5.40, 8.93);

    /// <summary>A bell or chime: near-harmonic partials with a little stretch, long sustain on the fundamental.</summary>
    public static Signal Chime(double freq, double decay, double seconds = 0) =>
        Signal.Bell(seconds > 0 ? seconds : decay * 5, freq, decay, 1, 2.0, 3.01, 4.17);

    /// <summary>
    /// A frequency that jumps to a new random value in [min, max] every <paramref name="period"/> seconds: the
    /// unsteady pitch of electricity, creaks and insect voices.
    /// </summary>
    public static Curve Jitter(Rng rng, double seconds, double period, double min, double max)
    {
        int n = (int)Math.Ceiling(seconds / period) + 2;
        var steps = new double[n];
        for (int i = 0; i < n; i++) steps[i] = rng.Range(min, max);
        return new Curve(t => steps[Math.Clamp((int)(t / period), 0, n - 1)]);
    }

    /// <summary>
    /// Insect chitter: bursts of bright clicks through a narrow band at a wavering rate. <paramref name="pitch"/>
    /// is the band's centre, <paramref name="rate"/> the clicks per second.
    /// </summary>
    public static Signal Chitter(Rng rng, double seconds, double pitch, double rate)
    {
        var s = Signal.Silence(seconds);
        double t = 0;
        while (t < seconds)
        {
            var click = Signal.Noise(0.012, rng).BandPass(pitch * rng.Range(0.85, 1.2), 8).Amp(Envelope.Perc(0.0004, 0.0025));
            s.Mix(click, t, rng.Range(0.5, 1.0));
            t += 1.0 / (rate * rng.Range(0.7, 1.35));
        }
        return s.Ring(pitch * 0.37).Mix(s.Copy(), 0, 0.6).Fit(seconds).Normalize(1);
    }

    /// <summary>
    /// A creature's throat: detuned saws along <paramref name="pitch"/>, with a wobble, through two vowel-like
    /// bands, then overdriven. Roars, growls, death cries of the big ones.
    /// </summary>
    public static Signal Growl(Rng rng, double seconds, Curve pitch, double formant, double drive)
    {
        var voice = Signal.Silence(seconds);
        foreach (double detune in (double[])[0.985, 1.0, 1.013, 0.5])
            voice.Mix(Signal.Tone(Wave.Saw, seconds, pitch.Times(detune).Vibrato(rng.Range(6, 9), 0.04), phase: rng.Next()), 0, detune == 0.5 ? 0.6 : 0.4);
        voice.Mix(Signal.Noise(seconds, rng).LowPass(1500), 0, 0.25);
        var low = voice.Copy().BandPass(formant, 2.5);
        var high = voice.Copy().BandPass(formant * 2.6, 4);
        return low.Mix(high, 0, 0.6).Mix(voice.LowPass(300), 0, 0.5).Drive(drive);
    }

    /// <summary>
    /// A human voice sound: a pulse-like saw along <paramref name="pitch"/> through three vowel bands (f1, f2, f3)
    /// in parallel, as a throat and mouth shape a grunt or a cry.
    /// </summary>
    public static Signal Voice(Rng rng, double seconds, Curve pitch, double f1, double f2, double f3)
    {
        var source = Signal.Tone(Wave.Saw, seconds, pitch.Vibrato(5.5, 0.012)).Mix(Signal.Noise(seconds, rng).Gain(0.08));
        var a = source.Copy().BandPass(f1, 6);
        var b = source.Copy().BandPass(f2, 8).Gain(0.5);
        var c = source.BandPass(f3, 10).Gain(0.2);
        return a.Mix(b).Mix(c).Drive(1.6);
    }

    /// <summary>
    /// An explosion: a noise blast whose cutoff falls, a deep thump, a rumble and scattered debris, saturated and
    /// given a room. <paramref name="size"/> 0 is a grenade, 1 a shell.
    /// </summary>
    public static Signal Blast(Rng rng, double seconds, double size)
    {
        double decay = 0.12 + 0.3 * size;
        var blast = Signal.Noise(seconds, rng).LowPassRes(Curve.Exp(5500 - 2500 * size, 150, decay * 3), 0.9).Amp(Envelope.Perc(0.002, decay));
        var thump = Thump(130 - 50 * size, 40 - 12 * size, 0.09 + 0.2 * size, seconds);
        var rumble = Signal.Noise(seconds, rng).LowPass(90 + 40 * size).LowPass(120).Amp(Envelope.Perc(0.03, decay * 2.2)).Gain(4);
        var debris = Signal.Crackle(seconds, rng, 90 + 140 * size).LowPass(3500).Amp(Envelope.Perc(0.05, decay * 1.6)).Gain(1.4);
        return blast.Mix(thump, 0, 1.1).Mix(rumble, 0, 0.9).Mix(debris, 0.01)
            .Drive(2 + 1.5 * size).Room(0.9 + 0.5 * size, 0.6 + 1.2 * size, 0.18 + 0.1 * size, 0.3);
    }

    /// <summary>A wet, squashing sound: a resonant band falling through noise while it wobbles. Insect deaths, acid.</summary>
    public static Signal Squelch(Rng rng, double seconds, double from, double to, double wobble)
    {
        var wet = Signal.Noise(seconds, rng).Mix(Signal.Crackle(seconds, rng, 400).Gain(2))
            .BandPass(Curve.Exp(from, to, seconds * 0.7), 7)
            .Tremolo(Curve.Exp(wobble, wobble * 0.3, seconds), 0.65)
            .Amp(Envelope.Perc(0.004, seconds * 0.28));
        var gulp = Signal.Sine(seconds, Curve.Exp(from * 0.3, to * 0.3, seconds * 0.5)).Amp(Envelope.Perc(0.003, seconds * 0.15));
        return wet.Gain(3).Mix(gulp, 0, 0.5).Drive(1.8);
    }

    /// <summary>Air moving: band-passed noise whose band follows <paramref name="centre"/> under a swell.</summary>
    public static Signal Whoosh(Rng rng, double seconds, Curve centre, double q, double attack, double release) =>
        Signal.Noise(seconds, rng).BandPass(centre, q).Amp(Envelope.Swell(attack, release, seconds));

    /// <summary><paramref name="count"/> copies of a grain made fresh each time, at random times within <paramref name="span"/>.</summary>
    public static Signal Scatter(Rng rng, double seconds, int count, double from, double span, Func<Rng, Signal> grain, Func<double, double>? gainAt = null)
    {
        var s = Signal.Silence(seconds);
        for (int i = 0; i < count; i++)
        {
            double at = from + rng.Next() * span;
            s.Mix(grain(rng), at, gainAt?.Invoke(at) ?? 1);
        }
        return s.Fit(seconds);
    }
}
