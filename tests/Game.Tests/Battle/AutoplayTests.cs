/*
 * Plays level 1 to its end with two automatic players: the greedy one must win and the idle one,
 * which deploys nothing, must lose within the limit given to RunToEnd.
 */
namespace Hivefront.Game.Tests.Battle;

public class AutoplayTests
{
    [Fact]
    public void TheGreedyPlayerWinsTheFirstLevelAndTheIdleOneLosesIt()
    {
        using (var greedy = new BattleWorld(1, "greedy"))
        {
            Assert.True(greedy.RunToEnd(600));
            Assert.True(greedy.Battle.Deployed > 0);
            Assert.True(greedy.Battle.EnergySpent >= greedy.Battle.Deployed * 3);
        }
        using (var idle = new BattleWorld(1, "idle"))
        {
            Assert.False(idle.RunToEnd(900));
            Assert.Equal(0, idle.Battle.Deployed);
        }
    }
}
