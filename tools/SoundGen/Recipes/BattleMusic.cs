using Hivefront.Tools.SoundGen.Dsp;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>
/// The battle loop: 32 bars of A minor at 120 beats a minute (64 s), four sections of eight bars so ten minutes
/// of play hear it change every 16 s — a lean groove of drums and bass, then an arpeggio over a pad, then a turn
/// to D minor with a syncopated kick, then everything under a lead tune, with a tom fill back to the top.
/// Every note is written onto a circle of exactly the loop's length: tails that run past the end land at the
/// start, so the last sample flows into the first and the loop point cannot be heard.
/// </summary>
internal static class BattleMusic
{
    public const string Path = "Sounds/music_battle";
    const double Bpm = 120;
    const double Step = 60 / Bpm / 4; // a sixteenth note
    const int Bars = 32;
    const double Bar = Step * 16;
    public const double Seconds = Bars * Bar;

    public static Recipe Recipe { get; } = new(Path, "battle music loop", Seconds, true, Render);

    enum Section
    {
        Groove,
        Arp,
        Turn,
        Full,
    }

    // Chords by name: bass root and three pad notes (MIDI), voiced close together so the pad barely moves.
    static readonly Dictionary<string, (int Root, int[] Pad)> s_chords = new()
    {
        ["Am"] = (45, [57, 60, 64]),
        ["F"] = (41, [57, 60, 65]),
        ["C"] = (48, [55, 60, 64]),
        ["G"] = (43, [55, 59, 62]),
        ["E"] = (40, [56, 59, 64]),
        ["Dm"] = (38, [57, 62, 65]),
    };

    static readonly string[] s_home = ["Am", "F", "C", "G", "Am", "F", "G", "E"];
    static readonly string[] s_turn = ["Dm", "Am", "F", "E", "Dm", "Am", "F", "G"];

    // The lead over the home progression: (step in bar, note, length in steps) for each of the eight bars.
    static readonly (int Step, int Note, int Len)[][] s_lead =
    [
        [(0, 76, 6), (6, 81, 2), (8, 79, 4), (12, 76, 4)],
        [(0, 77, 6), (6, 76, 2), (8, 72, 8)],
        [(0, 76, 6), (6, 79, 2), (8, 84, 4), (12, 83, 4)],
        [(0, 79, 12), (12, 74, 4)],
        [(0, 76, 6), (6, 81, 2), (8, 83, 4), (12, 84, 4)],
        [(0, 81, 6), (6, 79, 2), (8, 77, 8)],
        [(0, 79, 4), (4, 77, 4), (8, 74, 4), (12, 71, 4)],
        [(0, 76, 12), (12, 68, 4)],
    ];

    // Arpeggio patterns: indices into the chord's notes spread over two octaves.
    static readonly int[] s_arpUp = [0, 1, 2, 3, 1, 2, 3, 4, 2, 3, 4, 3, 2, 1, 2, 3];
    static readonly int[] s_arpDown = [4, 3, 2, 1, 3, 2, 1, 0, 4, 3, 2, 1, 2, 1, 0, 1];

    static Clip Render(Rng rng)
    {
        var mix = new LoopMix(Signal.Samples(Seconds));
        var kit = new DrumKit(rng);
        var bass = new Dictionary<(int, int), Signal>();
        var pads = new Dictionary<string, (Signal L, Signal R)>();
        var arps = new Dictionary<(int, bool), Signal>();
        var leads = new Dictionary<(int, int), Signal>();

        for (int bar = 0; bar < Bars; bar++)
        {
            var section = (Section)(bar / 8);
            int inSection = bar % 8;
            string chordName = (section == Section.Turn ? s_turn : s_home)[inSection];
            (int root, int[] pad) = s_chords[chordName];
            double t0 = bar * Bar;
            bool lastOfSection = inSection == 7;

            // Drums.
            if (inSection == 0) mix.Add(kit.Crash, t0, section == Section.Groove ? 0.18 : 0.26, 0.25);
            foreach (int s in KickSteps(section, inSection)) mix.Add(kit.Kick, t0 + s * Step, s == 0 ? 0.95 : 0.85, 0);
            for (int s = 0; s < 16; s++)
            {
                bool fill = lastOfSection && s >= 12;
                if (fill && bar == Bars - 1) continue; // the tom fill owns the end of the loop
                if (s is 4 or 12 || fill) mix.Add(kit.Snare(), t0 + s * Step, fill ? 0.35 + 0.08 * (s - 12) : 0.65, -0.05);
            }
            for (int s = 0; s < 16; s++)
            {
                bool open = (section is Section.Turn or Section.Full) && s is 6 or 14 && !(bar == Bars - 1 && s == 14);
                if (open) mix.Add(kit.OpenHat, t0 + s * Step, 0.2, 0.3);
                else if (s % 2 == 0) mix.Add(kit.Hat(), t0 + s * Step, s % 4 == 0 ? 0.26 : 0.18, 0.3);
                else if (section != Section.Groove || inSection >= 4) mix.Add(kit.Hat(), t0 + s * Step, 0.08, 0.3);
            }
            if (bar == Bars - 1)
            {
                int[] toms = [62, 62, 57, 57, 52, 52, 47, 45];
                for (int i = 0; i < toms.Length; i++) mix.Add(kit.Tom(toms[i]), t0 + (8 + i) * Step, 0.5 + 0.03 * i, 0.4 - 0.1 * i);
            }

            // Bass.
            foreach ((int s, int offset, int len) in BassLine(section, inSection))
            {
                int note = root + offset;
                if (!bass.TryGetValue((note, len), out var sig)) bass[(note, len)] = sig = BassNote(note, len * Step);
                mix.Add(sig, t0 + s * Step, s == 0 ? 0.42 : 0.36, 0);
            }

            // Pad: soft in the groove, fuller later.
            if (!pads.TryGetValue(chordName, out var padSig)) pads[chordName] = padSig = Pad(pad, rng);
            double padGain = section == Section.Groove ? 0.12 : 0.2;
            mix.Add(padSig.L, t0, padGain, -0.6);
            mix.Add(padSig.R, t0, padGain, 0.6);

            // Arpeggio, with a dotted-eighth ping-pong echo.
            if (section != Section.Groove)
            {
                int[] pattern = section == Section.Turn ? s_arpDown : s_arpUp;
                int[] tones = [pad[0] + 12, pad[1] + 12, pad[2] + 12, pad[0] + 24, pad[1] + 24];
                bool bright = section == Section.Full;
                for (int s = 0; s < 16; s++)
                {
                    int note = tones[pattern[s]];
                    if (!arps.TryGetValue((note, bright), out var sig)) arps[(note, bright)] = sig = ArpNote(note, bright);
                    double g = s % 4 == 0 ? 0.2 : 0.15;
                    double pan = s % 2 == 0 ? -0.35 : 0.35;
                    for (int k = 0; k < 3; k++) mix.Add(sig, t0 + s * Step + k * Step * 3, g * Math.Pow(0.38, k), k % 2 == 0 ? pan : -pan);
                }
            }

            // Lead tune over the full section.
            if (section == Section.Full)
            {
                foreach ((int s, int note, int len) in s_lead[inSection])
                {
                    if (!leads.TryGetValue((note, len), out var sig)) leads[(note, len)] = sig = LeadNote(note, len * Step);
                    mix.Add(sig, t0 + s * Step, 0.26, -0.1);
                    mix.Add(sig, t0 + s * Step + Step * 3, 0.08, 0.5);
                }
            }
        }

        mix.Finish(0.85);
        return new Clip(Path, [mix.Left, mix.Right], loop: true);
    }

    static int[] KickSteps(Section section, int inSection) => section switch
    {
        Section.Groove => inSection % 2 == 1 ? [0, 8, 10] : [0, 7, 8],
        Section.Arp => [0, 4, 8, 12],
        Section.Turn => [0, 3, 8, 11],
        _ => inSection == 7 ? [0, 4, 8] : [0, 4, 8, 10, 12],
    };

    /// <summary>(step, semitones above the root, length in steps) for one bar.</summary>
    static (int, int, int)[] BassLine(Section section, int inSection) => section switch
    {
        Section.Turn => [(0, 0, 2), (3, 0, 2), (6, 7, 2), (8, 0, 2), (10, 12, 2), (12, 7, 2), (14, 0, 2)],
        Section.Full when inSection % 2 == 1 =>
            [(0, 0, 2), (2, 0, 1), (3, 0, 1), (4, 12, 2), (6, 0, 2), (8, 0, 2), (10, 12, 2), (12, 0, 2), (14, 7, 1), (15, 10, 1)],
        _ => [(0, 0, 2), (2, 0, 2), (4, 0, 2), (6, 12, 2), (8, 0, 2), (10, 0, 2), (12, 0, 2), (14, 12, 2)],
    };

    static Signal BassNote(int note, double seconds)
    {
        double f = Signal.Midi(note);
        double len = seconds + 0.05;
        return Signal.Tone(Wave.Saw, len, f).Mix(Signal.Tone(Wave.Square, len, f * 0.5, 0.5), 0, 0.35)
            .LowPassRes(Curve.Exp(2200, 320, 0.12), 2.2)
            .Amp(Envelope.Adsr(0.003, 0.09, 0.55, 0.04, seconds * 0.85))
            .Mix(Signal.Sine(len, f * 0.5).Amp(Envelope.Adsr(0.003, 0.05, 0.8, 0.04, seconds * 0.85)), 0, 0.25);
    }

    /// <summary>A bar-long chord of detuned saws, split into a left and a right voice so the pad is wide.</summary>
    static (Signal L, Signal R) Pad(int[] notes, Rng rng)
    {
        double len = Bar + 0.6;
        var l = Signal.Silence(len);
        var r = Signal.Silence(len);
        foreach (int n in notes)
        {
            double f = Signal.Midi(n);
            l.Mix(Signal.Tone(Wave.Saw, len, Curve.Const(f * 0.996).Vibrato(0.3, 0.002), phase: rng.Next()), 0, 0.33);
            r.Mix(Signal.Tone(Wave.Saw, len, Curve.Const(f * 1.004).Vibrato(0.37, 0.002), phase: rng.Next()), 0, 0.33);
        }
        var env = Envelope.Adsr(0.3, 0.4, 0.75, 0.55, Bar - 0.05);
        return (l.LowPassRes(2100, 0.8).LowPass(4000).Amp(env), r.LowPassRes(2100, 0.8).LowPass(4000).Amp(env));
    }

    static Signal ArpNote(int note, bool bright) =>
        Signal.Tone(Wave.Square, 0.2, Signal.Midi(note), 0.25)
            .LowPassRes(Curve.Exp(bright ? 4200 : 2800, 700, 0.12), 1.6)
            .Amp(Envelope.Perc(0.002, 0.055));

    static Signal LeadNote(int note, double seconds)
    {
        double f = Signal.Midi(note);
        double len = seconds + 0.2;
        Curve pitch = new Curve(t => f * (1 + (t > 0.18 ? 0.006 * Math.Sin(2 * Math.PI * 5.2 * t) : 0)));
        return Signal.Tone(Wave.Triangle, len, pitch)
            .Mix(Signal.Tone(Wave.Saw, len, pitch.Times(1.002)).LowPass(2200), 0, 0.35)
            .Amp(Envelope.Adsr(0.012, 0.12, 0.7, 0.15, seconds * 0.92));
    }

    /// <summary>Drum sounds, a few variants of the noisy ones so repeated hits do not sound pasted.</summary>
    sealed class DrumKit
    {
        readonly Rng _rng;
        readonly Signal[] _snares;
        readonly Signal[] _hats;
        readonly Dictionary<int, Signal> _toms = [];

        public DrumKit(Rng rng)
        {
            _rng = rng;
            Kick = Signal.Sine(0.4, Curve.Exp(170, 52, 0.06)).Amp(Envelope.Perc(0.001, 0.12))
                .Mix(Signal.Noise(0.01, rng).BandPass(3000, 0.8).Amp(Envelope.Perc(0.0003, 0.002)), 0, 0.6)
                .Drive(1.5);
            _snares = [.. Enumerable.Range(0, 4).Select(_ => SnareHit(rng))];
            _hats = [.. Enumerable.Range(0, 4).Select(_ => Signal.Noise(0.08, rng).HighPass(7000).HighPass(7000).Amp(Envelope.Perc(0.0005, 0.014)))];
            OpenHat = Signal.Noise(0.4, rng).HighPass(6500).HighPass(6500).Amp(Envelope.Perc(0.001, 0.09));
            Crash = Signal.Noise(2.2, rng).HighPass(4500).LowPass(12000).Amp(Envelope.Perc(0.002, 0.6));
        }

        public Signal Kick { get; }
        public Signal OpenHat { get; }
        public Signal Crash { get; }

        public Signal Snare() => _snares[_rng.Int(0, _snares.Length)];

        public Signal Hat() => _hats[_rng.Int(0, _hats.Length)];

        public Signal Tom(int note)
        {
            if (!_toms.TryGetValue(note, out var tom))
            {
                double f = Signal.Midi(note);
                _toms[note] = tom = Signal.Sine(0.5, Curve.Exp(f * 1.5, f, 0.04)).Amp(Envelope.Perc(0.001, 0.14))
                    .Mix(Signal.Noise(0.1, _rng).BandPass(f * 3, 1.5).Amp(Envelope.Perc(0.001, 0.02)), 0, 0.3);
            }
            return tom;
        }

        static Signal SnareHit(Rng rng) =>
            Signal.Noise(0.3, rng).BandPass(1900, 0.7).HighPass(400).Amp(Envelope.Perc(0.001, 0.06)).Gain(1.6)
                .Mix(Signal.Sine(0.3, Curve.Exp(260, 185, 0.03)).Amp(Envelope.Perc(0.001, 0.045)), 0, 0.8)
                .Drive(1.4);
    }

    /// <summary>A stereo mix on a circle of fixed length: whatever runs past the end continues at the start.</summary>
    sealed class LoopMix(int frames)
    {
        public double[] Left { get; } = new double[frames];
        public double[] Right { get; } = new double[frames];

        /// <summary>Adds a mono sound at <paramref name="at"/> seconds, panned with constant power (-1 left, +1 right).</summary>
        public void Add(Signal s, double at, double gain, double pan)
        {
            double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
            double gl = gain * Math.Cos(angle), gr = gain * Math.Sin(angle);
            int start = Signal.Samples(at) % frames;
            for (int i = 0; i < s.Length; i++)
            {
                int j = (start + i) % frames;
                Left[j] += s[i] * gl;
                Right[j] += s[i] * gr;
            }
        }

        /// <summary>
        /// Removes any offset, saturates gently so the loudest hits do not dominate, and scales to
        /// <paramref name="peak"/>. All per-sample, so the circle stays seamless.
        /// </summary>
        public void Finish(double peak)
        {
            double mean = (Left.Sum() + Right.Sum()) / (2.0 * frames);
            double max = 0;
            foreach (double[] ch in (double[][])[Left, Right])
            {
                for (int i = 0; i < frames; i++)
                {
                    ch[i] = Math.Tanh((ch[i] - mean) * 1.3);
                    max = Math.Max(max, Math.Abs(ch[i]));
                }
            }
            if (max <= 0) return;
            foreach (double[] ch in (double[][])[Left, Right])
                for (int i = 0; i < frames; i++) ch[i] *= peak / max;
        }
    }
}
