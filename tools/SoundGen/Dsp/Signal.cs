namespace Hivefront.Tools.SoundGen.Dsp;

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>
/// A mono sound being built: samples at <see cref="Rate"/> in roughly [-1, 1]. Sources are static constructors;
/// every shaping step changes the signal in place and returns it, so a recipe reads as one chain from source to
/// finished sound. Time-varying parameters are <see cref="Curve"/>s in seconds from the signal's start.
/// </summary>
public sealed class Signal
{
    public const int Rate = 44100;
    const double Dt = 1.0 / Rate;

    double[] _data;

    public Signal(double[] data) => _data = data;

    public double[] Data => _data;
    public int Length => _data.Length;
    public double Seconds => _data.Length * Dt;

    public double this[int index]
    {
        get => _data[index];
        set => _data[index] = value;
    }

    public static int Samples(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));

    // ---- Sources -------------------------------------------------------------------------------------------

    public static Signal Silence(double seconds) => new(new double[Samples(seconds)]);

    /// <summary>
    /// An oscillator whose frequency follows <paramref name="freq"/> (the phase is integrated, so sweeps are
    /// smooth). Square and saw are band-limited at their edges so high notes do not alias into hiss.
    /// </summary>
    public static Signal Tone(Wave wave, double seconds, Curve freq, double duty = 0.5, double phase = 0)
    {
        var s = Silence(seconds);
        double p = phase - Math.Floor(phase);
        for (int i = 0; i < s.Length; i++)
        {
            double f = freq.At(i * Dt);
            double dp = Math.Clamp(f * Dt, 0, 0.5);
            s._data[i] = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Saw => 2 * p - 1 - PolyBlep(p, dp),
                Wave.Square => (p < duty ? 1 : -1) + PolyBlep(p, dp) - PolyBlep(Frac(p + 1 - duty), dp),
                Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                _ => 0,
            };
            p += dp;
            if (p >= 1) p -= 1;
        }
        return s;
    }

    public static Signal Sine(double seconds, Curve freq, double phase = 0) => Tone(Wave.Sine, seconds, freq, phase: phase);

    /// <summary>
    /// Two-operator frequency modulation: a sine carrier whose phase is pushed by a sine at
    /// <paramref name="ratio"/> × the carrier frequency, by <paramref name="index"/> radians. Bells, metal, growls.
    /// </summary>
    public static Signal Fm(double seconds, Curve freq, double ratio, Curve index)
    {
        var s = Silence(seconds);
        double pc = 0, pm = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i * Dt;
            double f = freq.At(t);
            s._data[i] = Math.Sin(2 * Math.PI * pc + index.At(t) * Math.Sin(2 * Math.PI * pm));
            pc = Frac(pc + f * Dt);
            pm = Frac(pm + f * ratio * Dt);
        }
        return s;
    }

    /// <summary>White noise from the recipe's own generator.</summary>
    public static Signal Noise(double seconds, Rng rng)
    {
        var s = Silence(seconds);
        for (int i = 0; i < s.Length; i++) s._data[i] = rng.Signed();
        return s;
    }

    /// <summary>
    /// Sparse random clicks, on average <paramref name="perSecond"/> of them, each of random sign and size:
    /// fire crackle, gravel, chitin.
    /// </summary>
    public static Signal Crackle(double seconds, Rng rng, double perSecond)
    {
        var s = Silence(seconds);
        double chance = perSecond * Dt;
        for (int i = 0; i < s.Length; i++)
            if (rng.Next() < chance) s._data[i] = rng.Signed();
        return s;
    }

    /// <summary>
    /// Inharmonic partials (ratios to <paramref name="freq"/>) each with its own exponential decay: struck metal,
    /// chimes, coins. Higher partials die faster, as in a real bar or bell.
    /// </summary>
    public static Signal Bell(double seconds, double freq, double decay, params double[] ratios)
    {
        var s = Silence(seconds);
        for (int k = 0; k < ratios.Length; k++)
        {
            double f = freq * ratios[k];
            if (f >= Rate * 0.45) continue;
            double amp = 1.0 / (1 + k * 0.6);
            double tau = decay / (1 + k * 0.5);
            for (int i = 0; i < s.Length; i++)
            {
                double t = i * Dt;
                s._data[i] += amp * Math.Exp(-t / tau) * Math.Sin(2 * Math.PI * f * t);
            }
        }
        return s;
    }

    // ---- Gain and shape ----------------------------------------------------------------------------------

    public Signal Gain(double g)
    {
        for (int i = 0; i < _data.Length; i++) _data[i] *= g;
        return this;
    }

    /// <summary>Multiplies by a gain curve: envelopes, swells, tremolo.</summary>
    public Signal Amp(Curve gain)
    {
        for (int i = 0; i < _data.Length; i++) _data[i] *= gain.At(i * Dt);
        return this;
    }

    /// <summary>Amplitude wobble at <paramref name="rate"/> Hz: 0 depth leaves it, 1 depth swings to silence.</summary>
    public Signal Tremolo(Curve rate, double depth)
    {
        double p = 0;
        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] *= 1 - depth * 0.5 * (1 + Math.Sin(2 * Math.PI * p));
            p = Frac(p + rate.At(i * Dt) * Dt);
        }
        return this;
    }

    /// <summary>Multiplies by a sine at <paramref name="freq"/>: sidebands that make a sound metallic or alien.</summary>
    public Signal Ring(Curve freq)
    {
        double p = 0;
        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] *= Math.Sin(2 * Math.PI * p);
            p = Frac(p + freq.At(i * Dt) * Dt);
        }
        return this;
    }

    /// <summary>Soft saturation: tanh with <paramref name="drive"/> ≥ 1, scaled so a full-scale input stays full scale.</summary>
    public Signal Drive(double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < _data.Length; i++) _data[i] = Math.Tanh(_data[i] * drive) / norm;
        return this;
    }

    /// <summary>Hard clipping at ±<paramref name="limit"/>: harsher than <see cref="Drive"/>, for crunch and gunfire.</summary>
    public Signal Clip(double limit)
    {
        for (int i = 0; i < _data.Length; i++) _data[i] = Math.Clamp(_data[i], -limit, limit);
        return this;
    }

    /// <summary>Quantises to 2^<paramref name="bits"/> levels: gritty, radio-like.</summary>
    public Signal Crush(int bits)
    {
        double steps = Math.Pow(2, bits - 1);
        for (int i = 0; i < _data.Length; i++) _data[i] = Math.Round(_data[i] * steps) / steps;
        return this;
    }

    public Signal FadeIn(double seconds)
    {
        int n = Math.Min(Samples(seconds), _data.Length);
        for (int i = 0; i < n; i++) _data[i] *= (double)i / n;
        return this;
    }

    /// <summary>Fades the end to exactly zero, so a clip never stops on a step.</summary>
    public Signal FadeOut(double seconds)
    {
        int n = Math.Min(Samples(seconds), _data.Length);
        for (int i = 0; i < n; i++) _data[_data.Length - 1 - i] *= (double)i / n;
        return this;
    }

    /// <summary>Scales so the largest sample is ±<paramref name="peak"/>. Silence stays silence.</summary>
    public Signal Normalize(double peak)
    {
        double max = Peak();
        return max <= 0 ? this : Gain(peak / max);
    }

    public double Peak()
    {
        double max = 0;
        foreach (double v in _data) max = Math.Max(max, Math.Abs(v));
        return max;
    }

    /// <summary>Removes any constant offset (after asymmetric distortion), so the clip starts and ends at rest.</summary>
    public Signal RemoveDc()
    {
        if (_data.Length == 0) return this;
        double mean = _data.Average();
        for (int i = 0; i < _data.Length; i++) _data[i] -= mean;
        return this;
    }

    public Signal Reverse()
    {
        Array.Reverse(_data);
        return this;
    }

    // ---- Length and mixing ---------------------------------------------------------------------------------

    /// <summary>Cuts or pads with silence to exactly <paramref name="seconds"/>.</summary>
    public Signal Fit(double seconds)
    {
        Array.Resize(ref _data, Samples(seconds));
        return this;
    }

    /// <summary>Adds <paramref name="other"/> × <paramref name="gain"/> starting at <paramref name="at"/> seconds, growing this signal if it runs past the end.</summary>
    public Signal Mix(Signal other, double at = 0, double gain = 1)
    {
        int start = Samples(at);
        int end = start + other.Length;
        if (end > _data.Length) Array.Resize(ref _data, end);
        for (int i = 0; i < other.Length; i++) _data[start + i] += other._data[i] * gain;
        return this;
    }

    public Signal Copy() => new((double[])_data.Clone());

    // ---- Filters -------------------------------------------------------------------------------------------

    /// <summary>One-pole low pass (6 dB per octave): gentle darkening.</summary>
    public Signal LowPass(Curve cutoff)
    {
        double y = 0;
        for (int i = 0; i < _data.Length; i++)
        {
            double a = OnePoleCoefficient(cutoff.At(i * Dt));
            y += a * (_data[i] - y);
            _data[i] = y;
        }
        return this;
    }

    /// <summary>One-pole high pass (6 dB per octave): removes rumble and body.</summary>
    public Signal HighPass(Curve cutoff)
    {
        double y = 0;
        for (int i = 0; i < _data.Length; i++)
        {
            double a = OnePoleCoefficient(cutoff.At(i * Dt));
            y += a * (_data[i] - y);
            _data[i] -= y;
        }
        return this;
    }

    /// <summary>Resonant two-pole low pass; <paramref name="q"/> above 0.7 adds a peak at the cutoff (the classic synth sweep).</summary>
    public Signal LowPassRes(Curve cutoff, double q = 0.707) => Biquad(BiquadKind.LowPass, cutoff, q);

    public Signal HighPassRes(Curve cutoff, double q = 0.707) => Biquad(BiquadKind.HighPass, cutoff, q);

    /// <summary>Resonant band pass with 0 dB at the centre; a high <paramref name="q"/> rings like a tube or a throat.</summary>
    public Signal BandPass(Curve centre, double q) => Biquad(BiquadKind.BandPass, centre, q);

    enum BiquadKind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    Signal Biquad(BiquadKind kind, Curve freq, double q)
    {
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < _data.Length; i++)
        {
            // Coefficients follow the curve every few samples: smooth to the ear, a fraction of the cost.
            if ((i & 7) == 0)
            {
                double f = Math.Clamp(freq.At(i * Dt), 10, Rate * 0.45);
                double w = 2 * Math.PI * f / Rate;
                double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
                double a0 = 1 + alpha;
                switch (kind)
                {
                    case BiquadKind.LowPass:
                        b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                        break;
                    case BiquadKind.HighPass:
                        b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                        break;
                    default:
                        b0 = alpha; b1 = 0; b2 = -alpha;
                        break;
                }
                b0 /= a0; b1 /= a0; b2 /= a0;
                a1 = -2 * cos / a0;
                a2 = (1 - alpha) / a0;
            }
            double x = _data[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            _data[i] = y;
        }
        return this;
    }

    // ---- Time effects --------------------------------------------------------------------------------------

    /// <summary>
    /// Discrete echoes every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last;
    /// the signal grows to hold the last echo.
    /// </summary>
    public Signal Echo(double delay, double feedback, int taps)
    {
        var dry = Copy();
        double g = 1;
        for (int k = 1; k <= taps; k++)
        {
            g *= feedback;
            Mix(dry, delay * k, g);
        }
        return this;
    }

    /// <summary>
    /// A small room: four parallel feedback combs and two all-passes (the textbook reverberator). The signal grows
    /// by <paramref name="tail"/> seconds to let it ring out; <paramref name="wet"/> is the reverberant share.
    /// </summary>
    public Signal Room(double size, double decay, double wet, double tail)
    {
        int n = _data.Length + Samples(tail);
        var input = new double[n];
        Array.Copy(_data, input, _data.Length);
        var sum = new double[n];
        int[] combs = [1557, 1617, 1491, 1422];
        foreach (int baseLen in combs)
        {
            int len = Math.Max(1, (int)(baseLen * size));
            double fb = Math.Pow(0.001, len / (decay * Rate));
            var buf = new double[len];
            int idx = 0;
            double damp = 0;
            for (int i = 0; i < n; i++)
            {
                double y = buf[idx];
                damp += 0.4 * (y - damp);
                buf[idx] = input[i] + damp * fb;
                sum[i] += y * 0.25;
                if (++idx == len) idx = 0;
            }
        }
        foreach (int baseLen in (int[])[225, 556])
        {
            int len = Math.Max(1, (int)(baseLen * size));
            var buf = new double[len];
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                double b = buf[idx];
                double y = -0.5 * sum[i] + b;
                buf[idx] = sum[i] + 0.5 * b;
                sum[i] = y;
                if (++idx == len) idx = 0;
            }
        }
        for (int i = 0; i < n; i++) input[i] = input[i] * (1 - wet) + sum[i] * wet;
        _data = input;
        return this;
    }

    // ---- Helpers -------------------------------------------------------------------------------------------

    static double OnePoleCoefficient(double cutoff) =>
        1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 1, Rate * 0.45) / Rate);

    static double Frac(double x) => x - Math.Floor(x);

    /// <summary>The polynomial correction that rounds a waveform's jump over one sample (band-limited edges).</summary>
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
