using Hivefront.Tools.SoundGen.Dsp;

namespace Hivefront.Tools.SoundGen;

/// <summary>A finished sound: one or two channels of equal length at <see cref="Signal.Rate"/>, ready to write.</summary>
public sealed class Clip
{
    public Clip(string path, double[][] channels, bool loop)
    {
        if (channels.Length is < 1 or > 2) throw new ArgumentException("a clip is mono or stereo", nameof(channels));
        if (channels.Any(c => c.Length != channels[0].Length)) throw new ArgumentException("channels differ in length", nameof(channels));
        Path = path;
        Channels = channels;
        Loop = loop;
    }

    /// <summary>The resource path the game loads it by, e.g. "Sounds/fire_rifle" (the file adds ".wav").</summary>
    public string Path { get; }
    public double[][] Channels { get; }
    public bool Loop { get; }
    public int SampleRate => Signal.Rate;
    public int Frames => Channels[0].Length;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>
    /// A one-shot effect: rumble below hearing removed (asymmetric distortion leaves an offset), scaled to
    /// <paramref name="peak"/>, cut to <paramref name="seconds"/>, and faded at both ends so it neither starts nor
    /// stops on a click.
    /// </summary>
    public static Clip Effect(string path, Signal s, double peak, double seconds)
    {
        s.HighPass(18).Fit(seconds).Normalize(peak).FadeIn(0.0005).FadeOut(Math.Min(0.02, seconds * 0.2));
        return new Clip(path, [s.Data], loop: false);
    }
}
