/*
 * Tests the weighted and no-repeat draws of RandomHelper against a seeded simulation stream. Tests
 * that draw create a Seeded world first, because the draws come from that world's stream, and
 * dispose it at the end. The weighted draw is compared with probabilities counted exactly; the
 * others check distinct picks, repeatability and what happens to the caller's list.
 */
using Hivefront.Engine.Hosting;
using Hivefront.Game.Supply;

namespace Hivefront.Game.Tests.Supply;

public class RandomHelperTests
{
    /// <summary>
    /// The id carries the index in the list ("w0", "w1"), which the frequency test parses back to
    /// count the winners.
    /// </summary>
    static List<WeightObject> Items(params int[] weights)
        => weights.Select((w, i) => new WeightObject { id = "w" + i, weight = w }).ToList();

    /// <summary>Seeds the simulation stream, as --seed does, for one world.</summary>
    sealed class Seeded : IDisposable
    {
        readonly GameWorld _world;
        public Seeded(int seed)
        {
            _world = new GameWorld(seed: seed);
        }
        public void Dispose()
        {
            _world.Dispose();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(4)]
    [InlineData(9)]
    public void ACountThatAsksForNothingOrEverythingGivesTheListItselfUntouched(int count)
    {
        List<WeightObject> list = Items(5, 0, 9, 1);
        // The copy is needed because the method returns the same instance, and comparing the list
        // with itself would prove nothing.
        var before = list.ToList();
        Assert.Same(list, RandomHelper.GetRandomList(list, count));
        Assert.Equal(before, list);
        Assert.Null(RandomHelper.GetRandomList<WeightObject>(null, 2));
    }

    [Fact]
    public void AWeightIsAHeadStartOverTheUniformDraw()
    {
        using var _ = new Seeded(11);
        // Weights 10, 0, 0: every element scores weight + 1 + r with r uniform in [0, 13); the best scores win and
        // equal scores keep list order. The chance of each coming first, counted over every r triple:
        int[] w = { 10, 0, 0 };
        // The range is the sum of the weights plus one per element, here 10 + 3 = 13, giving 2197
        // equally likely triples. The heavy element comes first in 2124 of them (0.967), the
        // second in 38 and the third in 35.
        int total = w.Sum() + w.Length;
        var exact = new double[3];
        for (int a = 0; a < total; a++)
            for (int b = 0; b < total; b++)
                for (int c = 0; c < total; c++)
                {
                    int[] s = { w[0] + a + 1, w[1] + b + 1, w[2] + c + 1 };
                    int best = 0;
                    // The strict comparison leaves a tie with the earlier element; using >= would
                    // shift the expected chances towards the later ones.
                    for (int i = 1; i < 3; i++) if (s[i] > s[best]) best = i;
                    exact[best] += 1.0 / ((double)total * total * total);
                }

        const int draws = 6000;
        var firsts = new int[3];
        List<WeightObject> list = Items(w);
        for (int d = 0; d < draws; d++) firsts[int.Parse(RandomHelper.GetRandomList(list, 1)![0].id[1..])]++;
        for (int i = 0; i < 3; i++) Assert.InRange(firsts[i] / (double)draws, exact[i] - 0.01, exact[i] + 0.01);
        // The light ones still win now and then.
        Assert.True(firsts[1] > 0 && firsts[2] > 0);
    }

    [Fact]
    public void ADrawGivesDistinctElementsAndTheSameSeedGivesTheSameDraws()
    {
        // Each run opens and disposes its own world, so the second starts again at the beginning
        // of the stream for seed 42.
        List<string> Run()
        {
            using var _ = new Seeded(42);
            List<WeightObject> list = Items(3, 8, 0, 5, 5, 1);
            var seen = new List<string>();
            for (int d = 0; d < 20; d++)
            {
                List<WeightObject> picked = RandomHelper.GetRandomList(list, 3)!;
                Assert.NotSame(list, picked);
                Assert.Equal(3, picked.Select(p => p.id).Distinct().Count());
                seen.Add(string.Join(",", picked.Select(p => p.id)));
            }
            return seen;
        }

        List<string> first = Run();
        Assert.Equal(first, Run());
        // Without this check, a draw that returned the same three elements each time would pass
        // the comparison above.
        Assert.True(first.Distinct().Count() > 3, "the draws should vary from one call to the next");
    }

    [Fact]
    public void TheNoRepeatDrawTakesEachIdOutOfTheCallersList()
    {
        using var _ = new Seeded(3);
        List<WeightObject> list = Items(1, 1, 1, 1);
        List<WeightObject> picked = RandomHelper.GetRandomListPro(list, 3, true)!;
        Assert.Equal(3, picked.Select(p => p.id).Distinct().Count());
        WeightObject left = Assert.Single(list);
        Assert.DoesNotContain(left, picked);

        // The upper bound is exclusive: 10 to 15 holds five values, so asking for five must return
        // them all and asking for six throws.
        int[] values = RandomHelper.GetNoRepeatRandoms(5, 10, 15);
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, values.OrderBy(v => v));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.GetNoRepeatRandoms(6, 10, 15));
    }
}
