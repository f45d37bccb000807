namespace Hivefront.Engine.Audio;

/// <summary>
/// The master bus's soft limiter: interleaved stereo in, the same out a little later (<see cref="LatencyFrames"/>),
/// never above <see cref="Ceiling"/>. It looks ahead so its gain is already down when a peak arrives, lowers both
/// channels together (the stereo image holds), eases the gain in and out instead of cutting the wave, and lets it
/// recover over <see cref="ReleaseSeconds"/>. Below the ceiling it passes the sound through unchanged.
/// <para>
/// Why it cannot overshoot: the gain wanted at a frame is at most <c>ceiling / peak</c>; the limiter takes the
/// lowest wanted gain over the next <c>L</c> frames, and the gain it applies is the mean of that over the last
/// <c>L</c> frames. Every term of the mean looked at the frame being output, so the mean is below its wanted gain.
/// </para>
/// </summary>
public sealed class PeakLimiter
{
    readonly int _look;
    readonly float[] _wanted;     // wanted gain of the last L frames in (ring)
    readonly float[] _held;       // the released minimum of the last L frames (ring), for the mean
    readonly float[] _delay;      // the audio, L - 1 frames behind (ring of stereo frames)
    readonly float _release;
    int _pos;
    double _heldSum;
    float _env = 1f;
    // A recount of the running sum now and then keeps float error from building up over hours.
    int _sinceRecount;

    /// <param name="sampleRate">Frames per second of what is processed.</param>
    /// <param name="ceiling">Highest level let out, linear (0.89 is −1 dBFS).</param>
    /// <param name="lookAheadSeconds">How early the gain starts to move before a peak.</param>
    /// <param name="releaseSeconds">Time for the gain to come most of the way back after a peak.</param>
    public PeakLimiter(int sampleRate, float ceiling = 0.89f, double lookAheadSeconds = 0.0015, double releaseSeconds = 0.12)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling is above 0 and at most full scale.");
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        _look = Math.Max(1, (int)Math.Round(lookAheadSeconds * sampleRate));
        _wanted = new float[_look];
        _held = new float[_look];
        _delay = new float[_look * 2];
        Array.Fill(_wanted, 1f);
        Array.Fill(_held, 1f);
        _heldSum = _look;
        _release = releaseSeconds <= 0 ? 1f : (float)(1 - Math.Exp(-1.0 / (releaseSeconds * sampleRate)));
    }

    public float Ceiling { get; }
    public double ReleaseSeconds { get; }

    /// <summary>Frames between a sample going in and coming out.</summary>
    public int LatencyFrames => _look - 1;

    /// <summary>The gain applied to the last frame out (1: untouched).</summary>
    public float CurrentGain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int look = _look;
        float ceiling = Ceiling;
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            int slot = _pos;
            _wanted[slot] = peak > ceiling ? ceiling / peak : 1f;

            // Lowest wanted gain over the window that ends with the frame just in.
            float min = 1f;
            for (int k = 0; k < look; k++) min = MathF.Min(min, _wanted[k]);
            // Drops at once (the look-ahead has room for it), recovers slowly.
            _env = min < _env ? min : _env + (min - _env) * _release;

            _heldSum += _env - _held[slot];
            _held[slot] = _env;
            if (++_sinceRecount >= 65_536)
            {
                _sinceRecount = 0;
                double sum = 0;
                for (int k = 0; k < look; k++) sum += _held[k];
                _heldSum = sum;
            }
            float gain = (float)(_heldSum / look);

            // The frame that went in L - 1 frames ago comes out now.
            int outSlot = (slot + 1) % look;
            float ol = _delay[2 * outSlot], or = _delay[2 * outSlot + 1];
            _delay[2 * slot] = l;
            _delay[2 * slot + 1] = r;
            if (look == 1)
            {
                ol = l;
                or = r;
            }
            // Float rounding of the mean may leave a hair above the ceiling.
            stereo[2 * f] = Math.Clamp(ol * gain, -ceiling, ceiling);
            stereo[2 * f + 1] = Math.Clamp(or * gain, -ceiling, ceiling);
            CurrentGain = gain;
            _pos = outSlot;
        }
    }
}
