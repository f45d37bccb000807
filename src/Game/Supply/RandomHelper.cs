namespace Hivefront.Game.Supply;

/// <summary>
/// Weighted draws for offers. Every draw comes from the battle's simulation stream, so a run started with the same
/// seed is offered the same cards.
/// </summary>
public static class RandomHelper
{
    /// <summary>
    /// <paramref name="count"/> elements of <paramref name="list"/>, heaviest most likely first: each element scores its
    /// weight plus a uniform draw below the total of (weight + 1) over the list, and the best scores win. A weight of
    /// 0 still takes part. A count of 0 or less, or one that takes the whole list, gives the list itself, unchanged.
    /// </summary>
    public static List<T>? GetRandomList<T>(List<T>? list, int count) where T : WeightObject
    {
        if (list is null) return null;
        int n = list.Count;
        if (count <= 0 || count >= n) return list;

        long total = 0;
        for (int i = 0; i < n; i++) total += (long)list[i].weight + 1;
        Random random = GameRandom.Source;
        var scores = new long[n];
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            // A sum of negative weights leaves nothing to draw from: then only the weights decide.
            long r = total > 0 ? random.NextInt64(total) : 0;
            scores[i] = list[i].weight + r + 1;
            order[i] = i;
        }
        // Highest score first; equal scores keep list order, so a seed always gives the same pick.
        Array.Sort(order, (a, b) => scores[a] != scores[b] ? scores[b].CompareTo(scores[a]) : a.CompareTo(b));

        var result = new List<T>(count);
        for (int k = 0; k < count; k++) result.Add(list[order[k]]);
        return result;
    }

    /// <summary>
    /// <see cref="GetRandomList{T}"/>, or with <paramref name="noRepeat"/> one element at a time, each taken out of
    /// <paramref name="list"/> (the caller's list changes) by its id before the next is drawn.
    /// </summary>
    public static List<T>? GetRandomListPro<T>(List<T>? list, int count, bool noRepeat) where T : WeightObject
    {
        if (!noRepeat || list is null) return GetRandomList(list, count);
        var result = new List<T>();
        for (int k = 0; k < count; k++)
        {
            List<T>? one = GetRandomList(list, 1);
            if (one is null || one.Count == 0) continue;
            T drawn = one[0];
            int at = list.FindIndex(e => e.id == drawn.id);
            if (at >= 0) list.RemoveAt(at);
            result.Add(drawn);
        }
        return result;
    }

    /// <summary>A seed from the simulation stream, for a generator of one's own that repeats with the run.</summary>
    public static int GetRandomSeed() => GameRandom.Source.Next(int.MinValue, int.MaxValue);

    /// <summary><paramref name="sum"/> different integers from [<paramref name="min"/>, <paramref name="max"/>), in the order drawn.</summary>
    public static int[] GetNoRepeatRandoms(int sum, int min, int max)
    {
        long span = (long)max - min;
        if (sum < 0 || sum > span)
            throw new ArgumentOutOfRangeException(nameof(sum), sum, $"Cannot draw {sum} different values from [{min}, {max}).");
        var result = new int[sum];
        var taken = new HashSet<int>();
        Random random = GameRandom.Source;
        for (int i = 0; i < sum;)
        {
            int v = random.Next(min, max);
            if (taken.Add(v)) result[i++] = v;
        }
        return result;
    }
}
