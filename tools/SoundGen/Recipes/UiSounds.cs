/*
 * Describes the interface clips as recipes, each pairing a path and a length with a function that
 * builds the sound from tones, noise and Kit pieces. Catalog reads the list once and refuses
 * repeated paths; nothing is synthesised until Recipe.Render calls the function with a generator
 * seeded from that clip's path. The clips therefore share no state, and an extra random draw in
 * one leaves the others unchanged. Inside a sound, layers are placed by start time in seconds,
 * often where an earlier layer ends, so lengths and offsets need changing together.
 */
using Hivefront.Tools.SoundGen.Dsp;
using static Hivefront.Tools.SoundGen.Recipes.Recipe;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>Interface, deployment and result sounds.</summary>
internal static class UiSounds
{
    /// <summary>
    /// Built anew on each read, as this is an expression body and not a stored list. Sfx normalises
    /// the finished sound to its peak argument, so gains inside a function only set the balance
    /// between layers.
    /// </summary>
    public static IEnumerable<Recipe> All =>
    [
        Sfx("Sounds/ui_click", "soft button click", 0.06, 0.35, rng =>
            Signal.Sine(0.06, Curve.Exp(1100, 700, 0.01)).Amp(Envelope.Perc(0.0015, 0.01))
                .Mix(Signal.Noise(0.01, rng).LowPass(3000).Amp(Envelope.Perc(0.0005, 0.002)), 0, 0.3)
                .LowPass(4000)),

        Typewriter(),

        Sfx("Sounds/ui_alarm", "two falling warning tones", 0.5, 0.75, _ =>
            Signal.Tone(Wave.Square, 0.2, Curve.Exp(988, 980, 0.2)).LowPass(2600).Amp(Envelope.Swell(0.01, 0.04, 0.2)).Gain(0.5)
                .Mix(Signal.Tone(Wave.Square, 0.26, Curve.Exp(740, 730, 0.26)).LowPass(2200).Amp(Envelope.Swell(0.01, 0.08, 0.26)).Gain(0.5), 0.22)),

        Sfx("Sounds/ui_refuse", "a short low double buzz", 0.24, 0.55, _ =>
            Signal.Tone(Wave.Saw, 0.09, Curve.Exp(180, 160, 0.09)).LowPass(900).Amp(Envelope.Swell(0.005, 0.03, 0.09))
                .Mix(Signal.Tone(Wave.Saw, 0.1, Curve.Exp(150, 130, 0.1)).LowPass(800).Amp(Envelope.Swell(0.005, 0.04, 0.1)), 0.12)),

        Sfx("Sounds/ui_coins_fly", "a cascade of bright coin ticks", 0.9, 0.7, rng =>
        {
            var s = Kit.Whoosh(rng, 0.7, Curve.Exp(2500, 6000, 0.7), 1.2, 0.2, 0.4).Gain(0.12);
            double t = 0;
            // Eleven ticks have ten gaps of 0.04 to 0.08 s between them, so the last starts 0.4 to
            // 0.8 s in, within the 0.9 s clip. More ticks or wider gaps could start some after its
            // end.
            for (int i = 0; i < 11; i++)
            {
                s.Mix(Signal.Bell(0.2, rng.Range(2300, 3600), 0.045, 1, 2.41, 3.93), t, rng.Range(0.5, 1.0));
                t += rng.Range(0.04, 0.08);
            }
            return s;
        }),

        Sfx("Sounds/ui_coin_arrive", "one bright ting", 0.16, 0.55, _ =>
            Signal.Bell(0.16, 2637, 0.05, 1, 2.0, 3.0).Mix(Signal.Bell(0.16, 3951, 0.03, 1, 2.0), 0.005, 0.5)),

        Sfx("Sounds/ui_drop", "an item falls off and clatters", 0.55, 0.8, rng =>
            Kit.Whoosh(rng, 0.12, Curve.Exp(900, 2200, 0.12), 1.5, 0.08, 0.04).Gain(0.4)
                .Mix(Kit.Thump(180, 70, 0.03), 0.11, 0.9)
                .Mix(Kit.Clank(520, 0.09), 0.11, 0.5)
                .Mix(Kit.Clank(610, 0.06), 0.27, 0.3)
                .Mix(Kit.Thump(160, 80, 0.02), 0.27, 0.4)
                .Mix(Kit.Clank(580, 0.04), 0.37, 0.15)),

        Sfx("Sounds/deploy_human", "a unit drops in with a clank, then a two-note chime", 1.0, 0.85, rng =>
        {
            var servo = Signal.Tone(Wave.Saw, 0.16, Curve.Exp(260, 900, 0.16)).LowPass(1800).Amp(Envelope.Swell(0.03, 0.03, 0.16)).Gain(0.25);
            // Thump, noise and clank go through one Drive so they fuse into a single impact. The
            // servo and chimes are mixed in afterwards and stay undistorted.
            var drop = Kit.Thump(140, 45, 0.07)
                .Mix(Signal.Noise(0.3, rng).LowPass(700).Amp(Envelope.Perc(0.001, 0.04)), 0, 0.8)
                .Mix(Kit.Clank(330, 0.08), 0, 0.45)
                .Drive(1.8);
            return servo.Mix(drop, 0.15).Mix(Kit.Chime(1318.5, 0.22), 0.36, 0.35).Mix(Kit.Chime(1760, 0.3), 0.47, 0.4);
        }),

        Sfx("Sounds/spawn_insect", "a chitter rising into a short roar", 0.9, 0.85, rng =>
            Kit.Chitter(rng, 0.45, 3800, 45).Amp(Envelope.Swell(0.05, 0.15, 0.45))
                .Mix(Kit.Growl(rng, 0.7, Curve.Points((0, 90), (0.25, 135), (0.7, 95)), 620, 3).Amp(Envelope.Swell(0.12, 0.3, 0.7)), 0.18, 0.9)),

        Sfx("Sounds/ui_victory", "rising major fanfare with a cymbal swell", 1.9, 0.85, rng =>
        {
            var s = Signal.Silence(1.9);
            double[] notes = [72, 76, 79];
            // Mix changes s in place, so its result can be dropped. The notes start at 0, 0.13 and
            // 0.26 s, and the chord takes the next step, 3 * 0.13 = 0.39; a new spacing must move
            // the chord and thump too.
            for (int i = 0; i < notes.Length; i++) s.Mix(Brass(notes[i], 0.16), i * 0.13);
            foreach (double n in (double[])[72, 76, 79, 84]) s.Mix(Brass(n, 1.1), 0.39, 0.55);
            s.Mix(Kit.Thump(110, 55, 0.18), 0.39, 0.7);
            // The swell starts at 0.05 and peaks 0.35 s later, at 0.40, just as the chord lands.
            s.Mix(Signal.Noise(1.4, rng).HighPass(5000).Amp(Curve.Points((0, 0), (0.35, 1), (1.4, 0))), 0.05, 0.18);
            return s.Room(0.8, 0.9, 0.15, 0);
        }),

        Sfx("Sounds/ui_defeat", "a slow falling minor phrase over a low boom", 1.95, 0.8, rng =>
        {
            var s = Signal.Silence(1.95);
            double[] notes = [64, 62, 60];
            // Each note sounds for 0.26 + 0.3 s but the next starts after 0.25, so they overlap
            // into one phrase. The chord, thump and boom follow at 3 * 0.25 = 0.75.
            for (int i = 0; i < notes.Length; i++) s.Mix(Mournful(notes[i], 0.26), i * 0.25);
            foreach (double n in (double[])[57, 60, 64, 45]) s.Mix(Mournful(n, 0.8, sag: true), 0.75, 0.5);
            s.Mix(Kit.Thump(70, 35, 0.3), 0.75, 0.8);
            s.Mix(Signal.Noise(1.1, rng).LowPass(160).Amp(Envelope.Perc(0.05, 0.35)), 0.75, 0.8);
            return s.Room(1.1, 1.2, 0.2, 0);
        }),

        Sfx("Sounds/build_tower", "ratchet, whir and a locking clank with a ding", 1.05, 0.8, rng =>
        {
            var s = Signal.Silence(1.05);
            // Pitch cycles through 1900, 1940 and 1980 Hz while gain climbs from 0.5 to 0.94. The
            // last click starts at 0.363 and lasts 0.04, so the ratchet is over before the clank
            // at 0.42, which is also where the whir ends.
            for (int i = 0; i < 12; i++) s.Mix(Kit.Clank(1900 + 40 * (i % 3), 0.006, 0.04), i * 0.033, 0.5 + 0.04 * i);
            s.Mix(Signal.Tone(Wave.Square, 0.42, Curve.Exp(120, 320, 0.42), 0.3).LowPass(900).Amp(Envelope.Swell(0.05, 0.05, 0.42)), 0, 0.25);
            s.Mix(Kit.Thump(150, 60, 0.05).Mix(Kit.Clank(410, 0.1)).Mix(Signal.Noise(0.2, rng).LowPass(1200).Amp(Envelope.Perc(0.001, 0.02)), 0, 0.6), 0.42);
            return s.Mix(Kit.Chime(1567, 0.25), 0.6, 0.3);
        }),

        Sfx("Sounds/ui_supply_open", "a rising whoosh that opens into sparkles", 0.95, 0.75, rng =>
        {
            var s = Kit.Whoosh(rng, 0.45, Curve.Exp(350, 3200, 0.45), 1.4, 0.35, 0.08).Gain(0.7);
            double[] notes = [81, 84, 86, 88, 91, 93];
            // The first chime starts at 0.38, before the 0.45 s whoosh is over, so the two join
            // without a gap; the sixth starts at 0.655.
            for (int i = 0; i < notes.Length; i++) s.Mix(Kit.Chime(Signal.Midi(notes[i]), 0.12), 0.38 + i * 0.055, 0.35);
            return s;
        }),

        Sfx("Sounds/ui_card_pick", "a card flick and a soft ding", 0.28, 0.6, rng =>
            Kit.NoiseHit(rng, 3500, 1.2, 0.001, 0.015).Mix(Kit.Chime(1568, 0.06), 0.02, 0.45)),

        Sfx("Sounds/ui_energy_full", "a quick three-note ready blip", 0.5, 0.6, rng =>
        {
            var s = Signal.Silence(0.5);
            double[] notes = [81, 85, 88];
            for (int i = 0; i < notes.Length; i++)
                s.Mix(Signal.Tone(Wave.Square, 0.12, Signal.Midi(notes[i]), 0.3).LowPass(4000).Amp(Envelope.Adsr(0.003, 0.03, 0.6, 0.04, 0.07)), i * 0.07);
            return s.Echo(0.09, 0.3, 2);
        }),
    ];

    /// <summary>
    /// The typewriter loops while text appears: four key strikes at uneven spacing, laid out on a circle so the
    /// last strike's tail runs into the first and the loop has no seam.
    /// </summary>
    static Recipe Typewriter()
    {
        const double Seconds = 0.6;
        const string Path = "Sounds/ui_typewriter";
        // Calls the constructor directly because Sfx marks its recipes as not looping.
        return new Recipe(Path, "typewriter key strikes (loops)", Seconds, true, rng =>
        {
            var loop = new double[Signal.Samples(Seconds)];
            // The gaps are 0.14, 0.17, 0.14 and, across the loop point, 0.6 - 0.45 = 0.15 s.
            foreach (double at in (double[])[0.0, 0.14, 0.31, 0.45])
            {
                var strike = Signal.Noise(0.05, rng).HighPass(2200).Amp(Envelope.Perc(0.0003, 0.005))
                    .Mix(Signal.Bell(0.05, rng.Range(1500, 1800), 0.012, 1, 2.3), 0, 0.25)
                    .Mix(Kit.Thump(300, 180, 0.008, 0.05), 0, 0.5);
                int start = Signal.Samples(at);
                // The remainder carries samples past the end round to the start. With these times
                // the last strike ends at 0.50 of 0.6 s; wrapping begins for a strike placed later
                // than 0.55. Adding, not assigning, keeps whatever is already there.
                for (int i = 0; i < strike.Length; i++) loop[(start + i) % loop.Length] += strike[i];
            }
            // Normalised after all strikes are laid down, so their relative levels survive.
            var s = new Signal(loop).Normalize(0.5);
            return new Clip(Path, [s.Data], loop: true);
        });
    }

    /// <summary>A bright brass-like note: saws with a filter that opens at the start.</summary>
    static Signal Brass(double note, double seconds)
    {
        double f = Signal.Midi(note);
        // The 0.2 s beyond the note leaves room for the 0.18 s release. The square is 0.3% sharp,
        // so the pair beats slowly, about 1.6 times a second at note 72.
        return Signal.Tone(Wave.Saw, seconds + 0.2, f).Mix(Signal.Tone(Wave.Square, seconds + 0.2, f * 1.003, 0.3), 0, 0.5)
            .LowPassRes(Curve.Points((0, 500), (0.05, 4200), (seconds, 2200)), 1.2)
            .Amp(Envelope.Adsr(0.015, 0.08, 0.75, 0.18, seconds))
            .Gain(0.35);
    }

    /// <summary>A dark, soft note; with <paramref name="sag"/> its pitch sinks a little as it fades.</summary>
    static Signal Mournful(double note, double seconds, bool sag = false)
    {
        double f = Signal.Midi(note);
        // Without sag the plain frequency converts to a constant Curve, so both oscillators below
        // can follow the same pitch. With it, the pitch falls 3%, about half a semitone.
        Curve pitch = sag ? Curve.Lin(f, f * 0.97, seconds) : f;
        return Signal.Tone(Wave.Triangle, seconds + 0.3, pitch)
            .Mix(Signal.Tone(Wave.Saw, seconds + 0.3, pitch.Times(1.004)).LowPass(900), 0, 0.4)
            .Amp(Envelope.Adsr(0.04, 0.15, 0.7, 0.3, seconds))
            .Gain(0.4);
    }
}
