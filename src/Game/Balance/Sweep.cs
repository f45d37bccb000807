using Hivefront.Engine.Hosting;

namespace Hivefront.Game.Balance;

/// <summary>
/// Plays many battles, each in a world of its own, on <c>jobs</c> threads at once (each thread takes the next
/// battle when it is done with one). The records come back in the order of the setups, whatever the threads did.
/// </summary>
public static class Sweep
{
    /// <summary>Every level × plan × seed, levels outermost: the order of a sweep's table and CSV.</summary>
    public static List<BattleSetup> Setups(IEnumerable<int> levels, IReadOnlyList<string> plans, int firstSeed, int runs)
    {
        var list = new List<BattleSetup>();
        foreach (int level in levels)
            foreach (string plan in plans)
                for (int i = 0; i < runs; i++) list.Add(new BattleSetup(level, plan, firstSeed + i));
        return list;
    }

    /// <param name="progress">Called (from the worker threads, one at a time) with the number of battles done.</param>
    /// <param name="options">The rest of every battle's run options (data folder, language).</param>
    public static BattleRecord[] Run(IReadOnlyList<BattleSetup> setups, int jobs, Action<int>? progress = null, double limit = BattleRun.DefaultTimeLimit,
        RunOptions? options = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        var records = new BattleRecord[setups.Count];
        int next = -1, done = 0;
        var gate = new object();
        Exception? failure = null;
        void Work()
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < setups.Count && Volatile.Read(ref failure) is null; i = Interlocked.Increment(ref next))
                {
                    records[i] = BattleRun.Play(setups[i], limit, options);
                    lock (gate) progress?.Invoke(++done);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
        int threads = Math.Min(jobs, Math.Max(1, setups.Count));
        if (threads == 1) Work();
        else
        {
            // Battles want deep stacks (scene building recurses) like the main thread has.
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                workers[t] = new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = $"battle {t + 1}" };
                workers[t].Start();
            }
            foreach (Thread w in workers) w.Join();
        }
        if (failure is not null) throw new InvalidOperationException($"A battle of the sweep failed: {failure.Message}", failure);
        return records;
    }
}
