namespace Hivefront.Game.Util;

// Every draw here can change a battle, so all come from the world's simulation stream: the same seed gives the
// same battle.
public static partial class GameUtils
{
    /// <summary>A seed for something that draws on its own, taken from the simulation stream.</summary>
    public static int GetRandomSeed() => GameRandom.Source.Next(int.MinValue, int.MaxValue);

    /// <summary>A uniform integer between <paramref name="min"/> and <paramref name="max"/>, both included (in either order).</summary>
    public static int RandomInt(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        return (int)GameRandom.Source.NextInt64(min, (long)max + 1);
    }

    /// <summary><see cref="RandomInt"/>, negated on an even chance.</summary>
    public static int RandomIntOPP(int min, int max)
    {
        int v = RandomInt(min, max);
        return RandomInt(0, 1) == 0 ? -v : v;
    }

    /// <summary>
    /// A value of the span not yet in <paramref name="set"/>, which remembers it; once the set holds the whole span
    /// it starts over.
    /// </summary>
    public static int RandomIntNotRepeat(int min, int max, HashSet<int> set)
    {
        long span = Math.Abs((long)max - min) + 1;
        // Fewer values than the span means one is always left to draw.
        if (set.Count >= span) set.Clear();
        while (true)
        {
            int v = RandomInt(min, max);
            if (set.Add(v)) return v;
        }
    }

    /// <summary>Every value of the span, inserted in random order.</summary>
    public static HashSet<int> RandomIntNotRepeat(int min, int max)
    {
        var set = new HashSet<int>();
        long span = Math.Abs((long)max - min) + 1;
        while (set.Count < span) RandomIntNotRepeat(min, max, set);
        return set;
    }

    /// <summary>A random element; the default for an empty list.</summary>
    public static T? RandomList<T>(IList<T> list) => list.Count == 0 ? default : list[RandomInt(0, list.Count - 1)];

    /// <summary>An element at an index not yet in <paramref name="set"/> (which remembers used indices).</summary>
    public static T? RandomListNotRepeat<T>(IList<T> list, HashSet<int> set)
        => list.Count == 0 ? default : list[RandomIntNotRepeat(0, list.Count - 1, set)];

    /// <summary>An element at another index than that of <paramref name="repeatT"/>; a one-element list gives its element.</summary>
    public static T? RandomListNotRepeat<T>(IList<T> list, T repeatT)
    {
        if (list.Count == 0) return default;
        if (list.Count == 1) return list[0];
        int skip = list.IndexOf(repeatT);
        if (skip < 0) return list[RandomInt(0, list.Count - 1)];
        int i = RandomInt(0, list.Count - 2);
        return list[i >= skip ? i + 1 : i];
    }

    /// <summary>Shuffles in place (from the last index down, each swapped with one at or below it).</summary>
    public static void Reshuffle<T>(IList<T> list)
    {
        Random random = GameRandom.Source;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            int j = random.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
