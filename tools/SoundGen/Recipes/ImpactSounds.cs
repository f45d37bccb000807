/*
 * Builds the sounds of shots landing and of a structure collapsing, as recipes whose functions run
 * only when a clip is rendered. Single hits are one chained expression, and the two explosions are
 * the same Kit.Blast call with different arguments. The collapse is assembled step by step,
 * because its debris is placed at random times.
 */
using Hivefront.Tools.SoundGen.Dsp;
using static Hivefront.Tools.SoundGen.Recipes.Recipe;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>What happens where a shot lands: blasts, splashes, sparks, fire, and buildings coming down.</summary>
internal static class ImpactSounds
{
    /// <summary>
    /// Envelope times have to follow the layer they shape. The acid sizzle, for instance, is 0.6 s
    /// of noise and its level curve reaches zero at exactly 0.6, so it ends without a click;
    /// lengthen one and the other must follow.
    /// </summary>
    public static IEnumerable<Recipe> All =>
    [
        Sfx("Sounds/boom_small", "small explosion", 0.85, 0.88, rng => Kit.Blast(rng, 0.85, 0.1)),

        Sfx("Sounds/boom_large", "large explosion with a rumbling tail", 1.9, 0.92, rng => Kit.Blast(rng, 1.9, 1.0)),

        Sfx("Sounds/hit_acid", "an acid splash that sizzles", 0.65, 0.75, rng =>
            Kit.NoiseHit(rng, Curve.Exp(1900, 450, 0.08), 2, 0.001, 0.035, 0.3).Gain(2)
                .Mix(Signal.Noise(0.6, rng).HighPass(4200).Mix(Signal.Crackle(0.6, rng, 600).HighPass(2000), 0, 2)
                    .Amp(Curve.Points((0, 0), (0.05, 1), (0.6, 0))), 0.02, 0.5)
                .Mix(Kit.Thump(260, 120, 0.02), 0, 0.4)),

        Sfx("Sounds/hit_bullet", "a bullet smacking into something", 0.16, 0.7, rng =>
            Signal.Noise(0.05, rng).HighPass(2500).Amp(Envelope.Perc(0.0003, 0.007)).Gain(1.5)
                .Mix(Kit.NoiseHit(rng, 900, 1.5, 0.0005, 0.012, 0.08), 0, 1.2)
                .Mix(Kit.Thump(420, 180, 0.008, 0.08), 0, 0.35)
                .Mix(Signal.Bell(0.12, 2900, 0.025, 1, 1.7), 0.002, 0.12)
                .Drive(1.5)),

        Sfx("Sounds/hit_zap", "an electric spark on impact", 0.28, 0.75, rng =>
            Signal.Crackle(0.25, rng, 2200).BandPass(4200, 1).Amp(Envelope.Perc(0.001, 0.06)).Gain(3)
                .Mix(Signal.Tone(Wave.Saw, 0.15, Kit.Jitter(rng, 0.15, 0.008, 90, 260)).HighPass(500).Drive(3).Amp(Envelope.Perc(0.001, 0.03)), 0, 0.5)),

        Sfx("Sounds/hit_burn", "flames catching and crackling", 0.85, 0.75, rng =>
            Signal.Noise(0.85, rng).LowPass(1100).Tremolo(Kit.Jitter(rng, 0.85, 0.09, 3, 7), 0.45).Gain(1.5)
                .Mix(Signal.Crackle(0.85, rng, 160).HighPass(1500), 0, 1.5)
                .Amp(Envelope.Swell(0.06, 0.45, 0.85))),

        Sfx("Sounds/death_structure", "a structure crumbling down", 1.9, 0.92, rng =>
        {
            // The first impact is the base that the later layers are added into. The falling
            // pieces drop in level with time, from 1.0 at the start to about 0.62 at 0.9 s.
            var s = Kit.Thump(72, 30, 0.12, 0.8).Mix(Kit.Clank(210, 0.12), 0, 0.4);
            // Two low-passes in a row cut more steeply than one, leaving only rumble, and the gain
            // of 4 makes up for what they remove.
            s.Mix(Signal.Noise(1.9, rng).LowPass(110).LowPass(140).Amp(Envelope.Swell(0.2, 0.9, 1.9)).Gain(4), 0, 0.7);
            // Masonry and plates keep falling for a second, thinning out: the sound of it coming apart.
            s.Mix(Kit.Scatter(rng, 1.9, 90, 0.02, 1.4,
                r => Kit.NoiseHit(r, r.Range(500, 3500), 2, 0.001, r.Range(0.01, 0.04)),
                at => 0.4 + 0.6 * Math.Exp(-at / 0.9)), 0, 2.2);
            for (int i = 0; i < 4; i++) s.Mix(Kit.Clank(rng.Range(150, 400), 0.08), rng.Range(0.2, 1.2), 0.25);
            // Drive sees the whole sum and so binds the layers together; Room follows it, so the
            // tail itself is not distorted.
            return s.Drive(1.8).Room(1.3, 1.3, 0.2, 0);
        }),
    ];
}
