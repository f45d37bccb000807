/*
 * Builds the swarm's attacks, skills and deaths as recipes that are rendered later, one random
 * source being handed to each sound function. The sounds layer noise, crackle and buzzing tones
 * from Signal with the growls, chitters and squelches of Kit. Crunch supplies the breaking-shell
 * layer that several attacks share, so a change to it is heard in all of them. Its click tail
 * grows with the length asked for, 0.06 for a 0.2 s crunch, while its dull knock keeps the same
 * short decay. No state is kept between recipes.
 */
using Hivefront.Tools.SoundGen.Dsp;
using static Hivefront.Tools.SoundGen.Recipes.Recipe;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>The swarm: claws, acid, wings, roars and wet deaths.</summary>
internal static class InsectSounds
{
    /// <summary>
    /// Layers that should strike together repeat the same offset, and these have to be changed as a
    /// group: the thump and crunch that finish the wall both sit at 0.56 s, the knock of the
    /// hardening shell at 0.4, and the big insect's collapse at 1.05, shortly before its 1.2 s roar
    /// runs out. Where Drive or Room closes a chain it works on the layers mixed before it, so a
    /// layer added after that call would stay dry.
    /// </summary>
    public static IEnumerable<Recipe> All =>
    [
        Sfx("Sounds/insect_claw", "a claw swipe that bites", 0.38, 0.8, rng =>
            Kit.Whoosh(rng, 0.14, Curve.Exp(1100, 4800, 0.12), 1.6, 0.09, 0.05).Gain(0.8)
                .Mix(Crunch(rng, 0.2), 0.1, 0.9)),

        Sfx("Sounds/insect_crunch", "mandibles crunching", 0.4, 0.8, rng =>
            Crunch(rng, 0.12).Mix(Crunch(rng, 0.1), 0.09, 0.8).Mix(Crunch(rng, 0.14), 0.18, 0.9)),

        Sfx("Sounds/insect_spit", "a wet acid spit", 0.42, 0.75, rng =>
            Kit.NoiseHit(rng, Curve.Exp(2600, 650, 0.15), 5, 0.003, 0.05, 0.35).Gain(3)
                .Mix(Signal.Sine(0.3, Curve.Exp(900, 280, 0.12)).Tremolo(42, 0.7).Amp(Envelope.Perc(0.002, 0.06)), 0, 0.6)
                .Mix(Signal.Crackle(0.35, rng, 500).BandPass(2500, 2).Amp(Envelope.Perc(0.01, 0.1)), 0.03, 2)
                .Drive(1.5)),

        Sfx("Sounds/insect_sting", "a buzzing sting dart", 0.32, 0.7, rng =>
            Signal.Tone(Wave.Saw, 0.14, Curve.Exp(600, 2300, 0.12)).BandPass(Curve.Exp(900, 3500, 0.12), 3).Amp(Envelope.Perc(0.002, 0.04)).Gain(2)
                .Mix(Signal.Tone(Wave.Square, 0.3, 190, 0.3).Tremolo(60, 0.8).BandPass(1100, 1.5).Amp(Envelope.Perc(0.01, 0.08)), 0.02, 0.7)),

        Sfx("Sounds/insect_ram", "a chitin-armoured charge hitting home", 0.55, 0.9, rng =>
            Kit.Thump(110, 45, 0.06, 0.5)
                .Mix(Signal.Noise(0.4, rng).LowPass(900).Amp(Envelope.Perc(0.001, 0.05)), 0, 1.5)
                .Mix(Crunch(rng, 0.22), 0.005, 1.4)
                .Drive(2)),

        Sfx("Sounds/insect_bomb", "a gurgling acid sac lobbed away", 0.65, 0.8, rng =>
            Signal.Fm(0.32, Kit.Jitter(rng, 0.32, 0.04, 140, 260), 1.5, 2.5).Tremolo(18, 0.7).BandPass(500, 1.5).Amp(Envelope.Swell(0.04, 0.1, 0.32)).Gain(1.5)
                .Mix(Kit.Whoosh(rng, 0.35, Curve.Exp(400, 1600, 0.35), 2, 0.1, 0.2), 0.28, 0.7)
                .Mix(Kit.Thump(160, 90, 0.03), 0.28, 0.4)),

        Sfx("Sounds/insect_lance", "a sizzling acid lance", 0.75, 0.8, rng =>
            Signal.Noise(0.7, rng).HighPass(3000).Amp(Envelope.Swell(0.04, 0.3, 0.7)).Gain(0.6)
                .Mix(Signal.Crackle(0.7, rng, 900).BandPass(3000, 1).Amp(Envelope.Swell(0.05, 0.3, 0.7)), 0, 2)
                .Mix(Signal.Tone(Wave.Saw, 0.7, Curve.Exp(150, 260, 0.6)).BandPass(Curve.Exp(500, 1800, 0.6), 5).Amp(Envelope.Swell(0.03, 0.25, 0.7)), 0, 1.2)),

        Sfx("Sounds/insect_slam", "a crushing slam: chitin smashing into the ground", 0.9, 0.92, rng =>
            Kit.Thump(80, 32, 0.12, 0.9)
                .Mix(Signal.Noise(0.9, rng).LowPassRes(Curve.Exp(2400, 200, 0.25), 1).Amp(Envelope.Perc(0.002, 0.07)), 0, 1.0)
                .Mix(Crunch(rng, 0.3), 0, 1.6)
                .Mix(Crunch(rng, 0.2), 0.07, 0.9)
                .Mix(Kit.Squelch(rng, 0.4, 1100, 300, 20), 0.04, 0.5)
                .Drive(2.2).Room(0.9, 0.6, 0.15, 0)),

        Sfx("Sounds/insect_roar", "a frenzied roar", 1.45, 0.9, rng =>
            Kit.Growl(rng, 1.45, Curve.Points((0, 78), (0.3, 122), (0.9, 110), (1.45, 68)), 560, 4)
                .Amp(Envelope.Swell(0.15, 0.5, 1.45))
                .Mix(Kit.Chitter(rng, 0.8, 3000, 30).Amp(Envelope.Swell(0.1, 0.4, 0.8)), 0.2, 0.25)
                .Room(1.3, 1.2, 0.2, 0)),

        Sfx("Sounds/insect_brood", "a warbling brood call", 1.2, 0.8, rng =>
        {
            // A quiet drone under the call: 110 Hz with vibrato and a steady 165 Hz, a fifth
            // above. The two are mixed before the envelope, so they swell and fade together.
            var s = Signal.Sine(1.2, Curve.Const(110).Vibrato(4, 0.05)).Mix(Signal.Sine(1.2, 165)).Amp(Envelope.Swell(0.2, 0.4, 1.2)).Gain(0.35);
            // One entry per voice, in the order they come in. The last drops back to 3000 after
            // the climb to 4300, so the call does not simply rise. Adding an entry also adds a
            // later start.
            double[] pitches = [2600, 3400, 4300, 3000];
            for (int i = 0; i < pitches.Length; i++)
            {
                // The length is drawn once and kept, because the voice and its envelope must agree
                // on it; two separate draws would cut the fade short or end it early.
                double len = rng.Range(0.45, 0.7);
                // The random calls run from left to right, first the chitter's rate argument, then
                // the chitter itself, then the tremolo speed. Inserting another draw shifts the
                // values for whatever follows, including the remaining voices.
                var voice = Kit.Chitter(rng, len, pitches[i], rng.Range(22, 38)).Tremolo(rng.Range(3, 6), 0.6).Amp(Envelope.Swell(0.08, 0.2, len));
                // The voices enter at 0, 0.14, 0.28 and 0.42 s and overlap, since the shortest
                // lasts 0.45 s. The last can end no later than 1.12 s, inside the 1.2 s drone.
                s.Mix(voice, i * 0.14, 0.8);
            }
            return s;
        }),

        Sfx("Sounds/insect_wall", "shells cracking up into a wall", 0.9, 0.85, rng =>
            Signal.Crackle(0.6, rng, 700).BandPass(Curve.Exp(800, 2200, 0.6), 1).Amp(Curve.Exp(0.15, 1, 0.6)).Gain(2.5)
                .Mix(Kit.Growl(rng, 0.5, Curve.Exp(50, 80, 0.5), 400, 2).Amp(Envelope.Swell(0.3, 0.05, 0.5)), 0.05, 0.4)
                .Mix(Kit.Thump(120, 45, 0.1), 0.56, 1.0)
                .Mix(Crunch(rng, 0.15), 0.56, 0.6)),

        Sfx("Sounds/insect_spines", "a volley of spines", 0.5, 0.75, rng =>
        {
            // An empty base as long as the clip, into which the spines are added one by one.
            var s = Signal.Silence(0.5);
            // The gaps are uneven, 0.09, 0.10 and 0.08 s, so the volley sounds loose rather than
            // mechanical. Each spine makes its own noise hit with a small thump under it and then
            // draws its level between 0.7 and 1. The last starts at 0.27 s, which leaves 0.23 s of
            // the base for it to die away.
            foreach (double at in (double[])[0, 0.09, 0.19, 0.27])
                s.Mix(Kit.NoiseHit(rng, Curve.Exp(3400, 800, 0.06), 3, 0.001, 0.025).Mix(Kit.Thump(420, 200, 0.008), 0, 0.3), at, rng.Range(0.7, 1));
            return s;
        }),

        Sfx("Sounds/insect_harden", "a creak into a hard knock", 0.7, 0.8, rng =>
            Signal.Tone(Wave.Saw, 0.42, Kit.Jitter(rng, 0.42, 0.02, 28, 55)).BandPass(Curve.Exp(700, 1100, 0.4), 9)
                .Amp(Envelope.Swell(0.15, 0.05, 0.42)).Gain(2)
                .Mix(Signal.Bell(0.25, 700, 0.05, 1, 1.58, 2.87, 4.3), 0.4, 0.6)
                .Mix(Kit.Thump(200, 90, 0.03), 0.4, 0.7)),

        Sfx("Sounds/insect_wings", "a wing buzz passing by", 0.85, 0.75, rng =>
            Signal.Tone(Wave.Saw, 0.85, Curve.Points((0, 168), (0.4, 205), (0.85, 158)).Vibrato(9, 0.03))
                .Tremolo(27, 0.7).BandPass(950, 1.2)
                .Mix(Signal.Noise(0.85, rng).BandPass(2500, 1).Tremolo(27, 0.8), 0, 0.15)
                .Amp(Envelope.Swell(0.3, 0.35, 0.85))),

        Sfx("Sounds/death_insect_a", "an insect squelch", 0.55, 0.8, rng =>
            Kit.Squelch(rng, 0.5, 1500, 250, 28).Mix(Kit.Chitter(rng, 0.18, 3600, 55).Amp(Envelope.Perc(0.002, 0.06)), 0, 0.5)),

        Sfx("Sounds/death_insect_b", "a screech cut off by a squelch", 0.65, 0.8, rng =>
            Signal.Tone(Wave.Saw, 0.22, Curve.Exp(1500, 850, 0.2)).BandPass(2400, 4).Ring(230).Amp(Envelope.Perc(0.005, 0.07)).Gain(2.5)
                .Mix(Kit.Squelch(rng, 0.45, 900, 170, 16), 0.14, 1.0)),

        Sfx("Sounds/death_insect_big", "a big insect's dying roar and collapse", 1.7, 0.9, rng =>
            Kit.Growl(rng, 1.2, Curve.Exp(105, 42, 1.1), 480, 3.5).Amp(Envelope.Swell(0.05, 0.6, 1.2))
                .Mix(Kit.Squelch(rng, 0.7, 900, 120, 12), 0.25, 0.9)
                .Mix(Kit.Thump(80, 30, 0.2, 0.6), 1.05, 1.1)
                .Mix(Signal.Noise(0.5, rng).LowPass(400).Amp(Envelope.Perc(0.003, 0.08)), 1.05, 1.0)
                .Room(1.2, 1.0, 0.18, 0)),
    ];

    /// <summary>Chitin giving way: a dense clump of clicks over a short dull knock.</summary>
    internal static Signal Crunch(Rng rng, double seconds) =>
        Signal.Crackle(seconds, rng, 3200).BandPass(1800, 0.9).Amp(Envelope.Perc(0.001, seconds * 0.3)).Gain(3)
            .Mix(Signal.Noise(seconds, rng).BandPass(600, 2).Amp(Envelope.Perc(0.001, 0.02)), 0, 1.2)
            .Drive(2.5);
}
