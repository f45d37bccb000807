using System.Numerics;

namespace Hivefront.Tools.Tests.SoundGen;

/// <summary>
/// A coarse description of how a clip sounds: its average spectrum in bands a third of an octave wide apart
/// (in decibels, relative to its own mean, so loudness does not count) and the shape of its loudness over time
/// (in decibels, in sixteen slices). Two clips that a player could tell apart differ in one or the other.
/// </summary>
internal sealed class Fingerprint
{
    const int FrameSize = 1024;
    const int Bands = 24;
    const int Slices = 16;

    public required double[] Spectrum { get; init; }
    public required double[] Envelope { get; init; }
    public required double Seconds { get; init; }

    public static Fingerprint Of(WavFile wav)
    {
        double[] x = wav.Mono();
        var power = new double[FrameSize / 2];
        int frames = 0;
        for (int start = 0; start + FrameSize <= x.Length; start += FrameSize / 2, frames++)
        {
            var buf = new Complex[FrameSize];
            for (int i = 0; i < FrameSize; i++) buf[i] = x[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameSize));
            Fft(buf);
            for (int k = 0; k < power.Length; k++) power[k] += buf[k].Magnitude * buf[k].Magnitude;
        }
        var bands = new double[Bands];
        double lo = 50, hi = wav.SampleRate / 2.0;
        for (int k = 1; k < power.Length; k++)
        {
            double f = (double)k * wav.SampleRate / FrameSize;
            if (f < lo) continue;
            int band = Math.Min(Bands - 1, (int)(Math.Log(f / lo) / Math.Log(hi / lo) * Bands));
            bands[band] += power[k] / Math.Max(frames, 1);
        }
        double[] spectrum = [.. bands.Select(p => 10 * Math.Log10(p + 1e-9))];
        double mean = spectrum.Average();
        for (int i = 0; i < Bands; i++) spectrum[i] -= mean;

        var envelope = new double[Slices];
        for (int s = 0; s < Slices; s++)
        {
            int a = s * x.Length / Slices, b = Math.Max(a + 1, (s + 1) * x.Length / Slices);
            double sum = 0;
            for (int i = a; i < b; i++) sum += x[i] * x[i];
            envelope[s] = 10 * Math.Log10(sum / (b - a) + 1e-9);
        }
        double top = envelope.Max();
        for (int s = 0; s < Slices; s++) envelope[s] = Math.Max(envelope[s] - top, -40);
        return new Fingerprint { Spectrum = spectrum, Envelope = envelope, Seconds = wav.Seconds };
    }

    /// <summary>Root-mean-square difference in decibels over spectrum bands and loudness slices together.</summary>
    public double DistanceTo(Fingerprint other)
    {
        double sum = 0;
        for (int i = 0; i < Bands; i++) sum += Sq(Spectrum[i] - other.Spectrum[i]);
        for (int s = 0; s < Slices; s++) sum += Sq(Envelope[s] - other.Envelope[s]);
        return Math.Sqrt(sum / (Bands + Slices));
    }

    static double Sq(double v) => v * v;

    static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wn = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = a[i + k], v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
