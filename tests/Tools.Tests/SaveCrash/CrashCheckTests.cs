/*
 * Runs the crash check inside the test process with few kills, first with writers that rewrite the
 * file in place, then with ordinary saves. The first test shows that damage gets noticed, which
 * gives the second test's zeros their meaning.
 */
using Hivefront.Tools.SaveCrash;

namespace Hivefront.Tools.Tests.SaveCrash;

public class CrashCheckTests
{
    static Check.Result Run(bool unsafeWriters)
        => Check.Run(new Check.Options(Kills: 16, PairKills: 12, Seed: 3, Lanes: 2, UnsafeWriters: unsafeWriters), TextWriter.Null);

    [Fact]
    public void The_check_finds_the_damage_of_a_save_that_rewrites_the_file_in_place()
    {
        Check.Result r = Run(unsafeWriters: true);
        Assert.True(r.Damaged > 0, $"{r.Kills} kills of in-place writers and no damage found");
        Assert.Contains(r.Notes, n => n.Contains("is damaged"));
    }

    [Fact]
    public void The_games_saves_come_through_the_kills_whole()
    {
        Check.Result r = Run(unsafeWriters: false);
        // Zero faults would also come from a run that killed nothing, so the kill count is checked
        // first.
        Assert.True(r.Kills >= 16, $"only {r.Kills} kills");
        Assert.Equal((0, 0, 0), (r.Damaged, r.Lost, r.Problems));
    }
}
