/*
 * Builds the human side's effects as recipes, where a path, a description and two numbers come
 * with a function that makes the sound from a random source. Reading All only lists the recipes;
 * the sound functions run later, when Program.Generate calls Render on the catalog's entries in
 * parallel. The class keeps no fields, so one recipe has no state here that another could disturb.
 * A sound starts from one layer, mixes others in at an offset in seconds and a level, and then
 * shapes the sum. Horn and BodyFall hold the layers that are needed twice, for the rally call and
 * for the two soldier deaths.
 */
using Hivefront.Tools.SoundGen.Dsp;
using static Hivefront.Tools.SoundGen.Recipes.Recipe;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>The human side: guns, machines, support skills and deaths.</summary>
internal static class HumanSounds
{
    /// <summary>
    /// The expression body builds a fresh sequence on each read. The path names the WAV file, so it
    /// has to be a plain relative path with forward slashes, or Program.FileFor throws. Two catalog
    /// entries with the same path would write the same file and the later one would win, while
    /// renaming a path makes the next build delete the old file.
    /// </summary>
    public static IEnumerable<Recipe> All =>
    [
        Sfx("Sounds/fire_rifle", "rifle crack", 0.35, 0.85, rng =>
            Kit.Gunshot(rng, 0.2, 3000).HighPass(140).Room(0.6, 0.35, 0.2, 0.3)),

        Sfx("Sounds/fire_minigun", "heavy gun burst", 0.6, 0.85, rng =>
        {
            // The low 95 Hz motor drone is the base the shots are added to, held at 0.12 so that
            // it stays under them.
            var s = Signal.Tone(Wave.Saw, 0.5, 95).LowPass(500).Amp(Envelope.Swell(0.03, 0.1, 0.5)).Gain(0.12);
            // Seven shots 0.058 s apart start between 0 and 0.348 s, about 17 a second. Gunshot
            // gets the random source anew for each shot and a level is drawn after it, so the
            // burst does not repeat one sample. Mix adds into the receiver, which is why its
            // result can be ignored here.
            for (int i = 0; i < 7; i++) s.Mix(Kit.Gunshot(rng, 0.55, 1800), i * 0.058, rng.Range(0.75, 1.0));
            // Room comes after the loop, so the burst shares one tail instead of stacking seven.
            return s.HighPass(90).Room(0.7, 0.4, 0.15, 0.2);
        }),

        Sfx("Sounds/fire_sniper", "sniper shot with a long ringing echo", 1.2, 0.9, rng =>
        {
            // Gain stands before Mix, so the 1.2 raises only the gunshot and the falling whistle
            // stays at 0.15.
            var shot = Kit.Gunshot(rng, 0.45, 3200).Gain(1.2)
                .Mix(Signal.Sine(0.12, Curve.Exp(3400, 1400, 0.08)).Amp(Envelope.Perc(0.001, 0.03)), 0, 0.15);
            // Echo runs before Room, so the repeats get the same room around them as the shot
            // itself.
            return shot.Echo(0.21, 0.35, 3).Room(1.4, 1.3, 0.3, 0.6);
        }),

        Sfx("Sounds/fire_flame", "flamethrower whoosh with crackle", 1.0, 0.8, rng =>
        {
            // The cutoff is given as (seconds, Hz) points: 300 at the start, 2600 at 0.15 s for
            // the ignition, then down to 900 at the end of the clip.
            var roar = Signal.Noise(1.0, rng).LowPassRes(Curve.Points((0, 300), (0.15, 2600), (1.0, 900)), 1.6)
                .Amp(Envelope.Swell(0.1, 0.35, 1.0));
            // Little of the noise is left below 220 Hz, so the gain of 2.5 brings the rumble back
            // up; with the 0.8 in the final mix it enters at twice its filtered level.
            var body = Signal.Noise(1.0, rng).LowPass(220).Amp(Envelope.Swell(0.08, 0.4, 1.0)).Gain(2.5);
            var crackle = Signal.Crackle(1.0, rng, 70).HighPass(1800).Amp(Envelope.Swell(0.15, 0.3, 1.0)).Gain(1.2);
            // The layers are summed before Tremolo and Drive, so they flicker and saturate as one
            // flame. Jitter takes its random values last, after the noise and crackle; reordering
            // these calls changes which values each one gets.
            return roar.Mix(body, 0, 0.8).Mix(crackle).Tremolo(Kit.Jitter(rng, 1.0, 0.06, 5, 11), 0.3).Drive(1.5);
        }),

        Sfx("Sounds/throw", "a quick throwing swish", 0.32, 0.6, rng =>
            Kit.Whoosh(rng, 0.3, Curve.Points((0, 500), (0.14, 2600), (0.3, 800)), 2.2, 0.12, 0.16)),

        Sfx("Sounds/fire_cannon", "cannon thump", 0.9, 0.9, rng =>
            Kit.Thump(115, 38, 0.18, 0.8)
                .Mix(Signal.Noise(0.8, rng).LowPassRes(Curve.Exp(2600, 150, 0.3), 1.0).Amp(Envelope.Perc(0.002, 0.08)), 0, 1.0)
                .Mix(Kit.Gunshot(rng, 1.0, 1200), 0, 0.4)
                .Drive(2.2).Room(1.2, 1.0, 0.22, 0.3)),

        Sfx("Sounds/fire_mortar", "a hollow mortar launch and a whistle", 0.75, 0.85, rng =>
            Kit.NoiseHit(rng, Curve.Exp(420, 160, 0.2), 4, 0.002, 0.06, 0.4).Gain(3)
                .Mix(Kit.Thump(190, 70, 0.07), 0, 0.8)
                .Mix(Signal.Sine(0.4, Curve.Exp(900, 1500, 0.4)).Amp(Envelope.Swell(0.15, 0.15, 0.4)), 0.2, 0.12)
                .Drive(1.6).Room(0.9, 0.6, 0.2, 0.2)),

        Sfx("Sounds/fire_arc", "an electric arc zap", 0.45, 0.8, rng =>
            Signal.Tone(Wave.Saw, 0.45, Kit.Jitter(rng, 0.45, 0.012, 70, 170)).HighPass(350).Drive(4).Amp(Envelope.Perc(0.002, 0.11))
                .Mix(Signal.Crackle(0.45, rng, 900).BandPass(3200, 1.2).Amp(Envelope.Perc(0.001, 0.08)), 0, 3)
                .Mix(Signal.Sine(0.2, Curve.Exp(2400, 900, 0.15)).Amp(Envelope.Perc(0.001, 0.04)), 0, 0.25)),

        Sfx("Sounds/fire_laser", "laser hum", 0.8, 0.75, rng =>
        {
            // A short downward chirp marks the moment of firing, kept apart from the hum so that
            // it can have its own fast envelope.
            var zap = Signal.Sine(0.2, Curve.Exp(2600, 600, 0.12)).Amp(Envelope.Perc(0.001, 0.05));
            // The 220 and 440 Hz layers share the same vibrato, so they stay an octave apart as
            // they waver. The steady 1760 Hz tone is three octaves above 220. Nothing in this
            // recipe draws from the random source.
            var hum = Signal.Sine(0.8, Curve.Const(220).Vibrato(6, 0.01))
                .Mix(Signal.Tone(Wave.Saw, 0.8, Curve.Const(440).Vibrato(6, 0.01)).LowPass(1200), 0, 0.4)
                .Mix(Signal.Sine(0.8, 1760).Tremolo(31, 0.6), 0, 0.15)
                .Amp(Envelope.Swell(0.04, 0.25, 0.8));
            // The chirp is added after the hum has been given its slow swell; mixed in earlier,
            // its sharp start would be faded in too.
            return hum.Mix(zap, 0, 0.6);
        }),

        Sfx("Sounds/shield_up", "a shield rising and shimmering", 0.85, 0.75, rng =>
            Signal.Tone(Wave.Saw, 0.8, Curve.Exp(110, 220, 0.5)).Mix(Signal.Tone(Wave.Saw, 0.8, Curve.Exp(165.8, 331, 0.5)))
                .LowPassRes(Curve.Exp(250, 4200, 0.55), 7).Amp(Envelope.Swell(0.04, 0.3, 0.8)).Gain(0.6)
                .Mix(Signal.Sine(0.6, 1320).Mix(Signal.Sine(0.6, 1980)).Tremolo(13, 0.8).Amp(Envelope.Swell(0.25, 0.25, 0.6)), 0.2, 0.3)),

        Sfx("Sounds/buff_rally", "a two-note rally horn", 1.2, 0.85, rng =>
            Horn(293.7, 0.16).Mix(Horn(440, 0.8), 0.2).Room(1.2, 1.0, 0.2, 0)),

        Sfx("Sounds/buff_overcharge", "a rising electrical whine that crackles at the top", 1.0, 0.8, rng =>
            Signal.Tone(Wave.Saw, 0.9, Curve.Exp(140, 1100, 0.85)).LowPassRes(Curve.Exp(400, 5000, 0.85), 3)
                .Mix(Signal.Sine(0.9, Curve.Exp(280, 2200, 0.85)), 0, 0.6)
                .Tremolo(Curve.Exp(7, 32, 0.85), 0.5).Amp(Envelope.Swell(0.08, 0.12, 0.9))
                .Mix(Signal.Crackle(0.3, rng, 700).BandPass(4000, 1).Amp(Envelope.Perc(0.01, 0.08)), 0.7, 3)),

        Sfx("Sounds/hit_stomp", "a heavy ground stomp", 0.75, 0.9, rng =>
            Kit.Thump(85, 30, 0.16, 0.7).Gain(0.7)
                .Mix(Signal.Noise(0.7, rng).LowPassRes(Curve.Exp(1400, 250, 0.15), 1).Amp(Envelope.Perc(0.002, 0.07)), 0, 2.0)
                .Mix(Signal.Crackle(0.7, rng, 400).LowPass(2500).Amp(Envelope.Perc(0.02, 0.2)), 0.01, 2.0)
                .Drive(1.8)),

        Sfx("Sounds/fire_turret", "twin turret shots with a mechanical clack", 0.35, 0.8, rng =>
            Kit.Gunshot(rng, 0.4, 2000).Mix(Kit.Clank(900, 0.02), 0, 0.2)
                .Mix(Kit.Gunshot(rng, 0.4, 2000), 0.09, 0.9).Mix(Kit.Clank(860, 0.02), 0.09, 0.2)
                .Room(0.7, 0.3, 0.12, 0.1)),

        Sfx("Sounds/fire_base", "the base's deep triple guns", 0.55, 0.85, rng =>
        {
            // Silence serves as the empty base, so the first shot is handled like the others.
            var s = Signal.Silence(0.55);
            // The shots start at 0, 0.1 and 0.2 s with levels 1, 0.9 and 0.8. The clank is mixed
            // into its own shot first, so it moves and fades with it.
            for (int i = 0; i < 3; i++)
                s.Mix(Kit.Gunshot(rng, 0.85, 1400).Mix(Kit.Clank(240, 0.05), 0, 0.25), i * 0.1, 1 - 0.1 * i);
            return s.Room(1.0, 0.6, 0.2, 0.1);
        }),

        Sfx("Sounds/heal", "rising healing chimes", 1.0, 0.7, rng =>
        {
            // The soft bed is C5 and G5 (523.25 and 784 Hz), which belong to the same C major
            // chord as the chimes above it.
            var s = Signal.Sine(0.9, Curve.Const(523.25)).Mix(Signal.Sine(0.9, 784)).Tremolo(6, 0.4).LowPass(2000)
                .Amp(Envelope.Swell(0.2, 0.5, 0.9)).Gain(0.25);
            // These are MIDI notes, C6, E6, G6 and C7, rising; Signal.Midi turns them into
            // frequencies.
            double[] notes = [84, 88, 91, 96];
            // The chimes start at 0.04, 0.13, 0.22 and 0.31 s, close enough to ring over one
            // another.
            for (int i = 0; i < notes.Length; i++) s.Mix(Kit.Chime(Signal.Midi(notes[i]), 0.25), 0.04 + i * 0.09, 0.35);
            return s.Echo(0.13, 0.3, 2);
        }),

        Sfx("Sounds/death_human_a", "a soldier's grunt and fall", 0.85, 0.8, rng =>
            Kit.Voice(rng, 0.42, Curve.Points((0, 150), (0.08, 145), (0.4, 92)), 620, 1050, 2450)
                .Amp(Envelope.Adsr(0.015, 0.08, 0.6, 0.14, 0.28))
                .Mix(BodyFall(rng), 0.42, 0.7)),

        Sfx("Sounds/death_human_b", "a soldier's cry and a clatter of kit", 1.0, 0.8, rng =>
            Kit.Voice(rng, 0.55, Curve.Points((0, 215), (0.07, 240), (0.55, 135)), 820, 1250, 2650)
                .Amp(Envelope.Adsr(0.02, 0.1, 0.65, 0.18, 0.37))
                .Mix(BodyFall(rng), 0.5, 0.6)
                .Mix(Kit.Clank(1150, 0.05), 0.52, 0.18)
                .Mix(Kit.Clank(1380, 0.04), 0.62, 0.12)),

        Sfx("Sounds/death_mech", "a mech blows apart, debris clanging down", 1.6, 0.9, rng =>
        {
            // The dying whine starts alone and the blast follows at 0.12 s, so the failure is
            // heard before the explosion.
            var whine = Signal.Tone(Wave.Saw, 0.7, Curve.Exp(900, 60, 0.7)).LowPass(1500).Amp(Envelope.Swell(0.01, 0.3, 0.7)).Gain(0.3);
            var s = whine.Mix(Kit.Blast(rng, 1.6, 0.6), 0.12);
            // Seven pieces of debris land between 0.35 and 1.25 s, after the blast has begun and
            // with at least 0.35 s left of its 1.6 s to ring in. Pitch, length, start and level
            // are drawn in that order.
            for (int i = 0; i < 7; i++) s.Mix(Kit.Clank(rng.Range(300, 900), rng.Range(0.05, 0.15)), rng.Range(0.35, 1.25), rng.Range(0.25, 0.45));
            return s;
        }),
    ];

    /// <summary>
    /// Stacks the note, a slightly sharp fifth and a slightly flat copy, so the voices beat against
    /// each other: 440 Hz gives about 661.3 and 438.2 Hz. The tones last 0.3 s longer than the held
    /// time to leave room for the release. The filter points stay in time order only while the held
    /// time is above 0.1 s; the callers pass 0.16 and 0.8.
    /// </summary>
    static Signal Horn(double freq, double seconds) =>
        Signal.Tone(Wave.Saw, seconds + 0.3, freq).Mix(Signal.Tone(Wave.Saw, seconds + 0.3, freq * 1.5 * 1.002), 0, 0.5)
            .Mix(Signal.Tone(Wave.Saw, seconds + 0.3, freq * 0.996), 0, 0.6)
            .LowPassRes(Curve.Points((0, 350), (0.1, 2400), (seconds, 1400)), 1.5)
            .Amp(Envelope.Adsr(0.05, 0.15, 0.8, 0.25, seconds)).Gain(0.4);

    /// <summary>
    /// A dull thump under low-passed noise. The callers place it at 0.42 and 0.5 s, about where the
    /// voice ends, so changing a voice's length means moving its fall as well.
    /// </summary>
    static Signal BodyFall(Rng rng) =>
        Kit.Thump(95, 45, 0.06, 0.4).Mix(Signal.Noise(0.3, rng).LowPass(500).Amp(Envelope.Perc(0.002, 0.05)), 0, 1.2);
}
