/*
 * Checks the random helpers of GameUtils: integers in a range, draws that avoid repeats, picks
 * from lists and shuffling. The constructor sets up a host with a fixed seed before each test, so
 * the draws repeat from run to run. The tests draw often enough to see every allowed value, and
 * pass in the sets in which the helpers remember what was already drawn.
 */
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class RandomTests
{
    // The draws come from the world's simulation stream.
    public RandomTests() => _ = new Engine.Hosting.HeadlessHost(seed: GameWorld.DefaultSeed);

    [Fact]
    public void RandomIntCoversBothEndsInEitherOrder()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int v = GameUtils.RandomInt(3, 6);
            Assert.InRange(v, 3, 6);
            seen.Add(v);
            Assert.InRange(GameUtils.RandomInt(6, 3), 3, 6);
            // The sign may be either, so the size alone is checked here; both signs are looked for
            // below.
            Assert.InRange(Math.Abs(GameUtils.RandomIntOPP(1, 2)), 1, 2);
        }
        // The range 3 to 6 includes both ends, which makes four values.
        Assert.Equal(4, seen.Count);
        // The largest int as upper end must not overflow, as adding 1 to make the bound exclusive
        // would in int arithmetic.
        Assert.Equal(int.MaxValue, GameUtils.RandomInt(int.MaxValue, int.MaxValue));
        Assert.Contains(Enumerable.Range(0, 200).Select(_ => GameUtils.RandomIntOPP(5, 5)), v => v == -5);
        Assert.Contains(Enumerable.Range(0, 200).Select(_ => GameUtils.RandomIntOPP(5, 5)), v => v == 5);
    }

    [Fact]
    public void NotRepeatingDrawsUseTheWholeSpanBeforeStartingOver()
    {
        var set = new HashSet<int>();
        // The caller's set is the memory between calls, and ToList forces the five draws to happen
        // here.
        var firstRound = Enumerable.Range(0, 5).Select(_ => GameUtils.RandomIntNotRepeat(10, 14, set)).ToList();
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, firstRound.Order());
        // The set now holds the whole span, so the sixth draw empties it first and leaves just its
        // own value.
        int next = GameUtils.RandomIntNotRepeat(10, 14, set);
        Assert.Equal(new[] { next }, set);

        // Without a set, the helper returns one filled with the whole span, here from reversed
        // bounds.
        HashSet<int> all = GameUtils.RandomIntNotRepeat(14, 10);
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, all.Order());
    }

    [Fact]
    public void ListDrawsSkipTheRepeatAndHandleEmptyAndSingleLists()
    {
        Assert.Null(GameUtils.RandomList(new List<string>()));
        Assert.Null(GameUtils.RandomListNotRepeat(new List<string>(), "a"));
        // With nothing to pick, the result is the element type's default, which is 0 for int.
        Assert.Equal(0, GameUtils.RandomListNotRepeat(new List<int>(), new HashSet<int>()));
        // The single entry is returned although it is the one to avoid, since there is no
        // alternative.
        Assert.Equal("only", GameUtils.RandomListNotRepeat(new List<string> { "only" }, "only"));

        var list = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            string pick = GameUtils.RandomListNotRepeat(list, "b")!;
            Assert.NotEqual("b", pick);
            seen.Add(pick);
            Assert.Contains(GameUtils.RandomList(list), list);
        }
        Assert.Equal(2, seen.Count);

        // The list holds strings and the set ints, so it records positions and not the entries
        // themselves.
        var used = new HashSet<int>();
        var round = Enumerable.Range(0, 3).Select(_ => GameUtils.RandomListNotRepeat(list, used)).ToList();
        Assert.Equal(list, round.Order());
    }

    [Fact]
    public void ReshuffleIsAPermutation()
    {
        var list = Enumerable.Range(0, 50).ToList();
        GameUtils.Reshuffle(list);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // With 50 items, a shuffle that leaves the order unchanged is vanishingly unlikely.
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }
}
