namespace Hivefront.Tools.SoundGen.Dsp;

/// <summary>
/// A value over time (seconds from the start of the signal it shapes): a frequency, a cutoff, a gain. Constants
/// convert implicitly, so a recipe writes <c>LowPass(800)</c> or <c>LowPass(Curve.Exp(4000, 300, 0.5))</c>.
/// </summary>
public sealed class Curve
{
    readonly Func<double, double> _at;

    public Curve(Func<double, double> at) => _at = at;

    public double At(double t) => _at(t);

    public static implicit operator Curve(double value) => new(_ => value);

    public static Curve Const(double value) => value;

    /// <summary>Straight line from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then held.</summary>
    public static Curve Lin(double from, double to, double seconds) =>
        new(t => t >= seconds ? to : from + (to - from) * Math.Max(0, t) / seconds);

    /// <summary>
    /// Exponential glide (equal ratios in equal times): how pitch and cutoff sweeps sound natural. Both ends must
    /// be positive.
    /// </summary>
    public static Curve Exp(double from, double to, double seconds)
    {
        double ratio = Math.Log(to / from);
        return new(t => t >= seconds ? to : from * Math.Exp(ratio * Math.Max(0, t) / seconds));
    }

    /// <summary>Piecewise linear through (time, value) points given in time order; held before the first and after the last.</summary>
    public static Curve Points(params (double T, double V)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("a curve needs at least one point", nameof(points));
        return new(t =>
        {
            if (t <= points[0].T) return points[0].V;
            for (int i = 1; i < points.Length; i++)
            {
                if (t <= points[i].T)
                {
                    (double t0, double v0) = points[i - 1];
                    (double t1, double v1) = points[i];
                    return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
                }
            }
            return points[^1].V;
        });
    }

    /// <summary>This curve scaled by a sine wobble: 1 + depth·sin(2π·rate·t).</summary>
    public Curve Vibrato(double rate, double depth) => new(t => At(t) * (1 + depth * Math.Sin(2 * Math.PI * rate * t)));

    public Curve Times(double factor) => new(t => At(t) * factor);

    public Curve Times(Curve other) => new(t => At(t) * other.At(t));

    public Curve Plus(Curve other) => new(t => At(t) + other.At(t));

    /// <summary>The same curve starting <paramref name="seconds"/> later.</summary>
    public Curve Delayed(double seconds) => new(t => At(t - seconds));
}

/// <summary>Gain curves in the usual shapes. Each is 0 at the ends that should not click.</summary>
public static class Envelope
{
    /// <summary>
    /// Attack, decay to the sustain level, hold until <paramref name="gateSeconds"/>, release. The release starts
    /// from wherever the curve is at the gate, so a gate shorter than attack + decay does not jump.
    /// </summary>
    public static Curve Adsr(double attack, double decay, double sustain, double release, double gateSeconds)
    {
        attack = Math.Max(attack, 1e-4);
        decay = Math.Max(decay, 1e-4);
        release = Math.Max(release, 1e-4);
        double Held(double t)
        {
            if (t < 0) return 0;
            if (t < attack) return t / attack;
            if (t < attack + decay) return 1 - (1 - sustain) * (t - attack) / decay;
            return sustain;
        }
        double atGate = Held(gateSeconds);
        return new(t =>
        {
            if (t <= gateSeconds) return Held(t);
            double r = (t - gateSeconds) / release;
            return r >= 1 ? 0 : atGate * (1 - r);
        });
    }

    /// <summary>A struck sound: linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Curve Perc(double attack, double decay)
    {
        attack = Math.Max(attack, 1e-4);
        return new(t =>
        {
            if (t < 0) return 0;
            if (t < attack) return t / attack;
            return Math.Exp(-(t - attack) / decay);
        });
    }

    /// <summary>Rise over <paramref name="attack"/>, hold, fall over <paramref name="release"/> to end at <paramref name="total"/>.</summary>
    public static Curve Swell(double attack, double release, double total) =>
        Curve.Points((0, 0), (attack, 1), (Math.Max(attack, total - release), 1), (total, 0));
}
