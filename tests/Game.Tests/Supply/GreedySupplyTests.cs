using HalvoFramework;
using Hivefront.Game.Tests.Battle;

namespace Hivefront.Game.Tests.Supply;

public class GreedySupplyTests
{
    [Fact]
    public void TheGreedyPlayerBuysSuppliesTakesTheirFreeCardsAndStillWinsTheFirstLevel()
    {
        var taken = new List<string>();
        void Record(string key) => taken.Add(key);
        using var w = new BattleWorld(1, "greedy");
        GetOneSupplyEvent.Register(Record);
        try
        {
            Assert.True(w.RunToEnd(600));
        }
        finally
        {
            GetOneSupplyEvent.UnRegister(Record);
        }
        // One card from each offer bought (the second would cost a video), and every purchase raised the collect level.
        Assert.NotEmpty(taken);
        Assert.Equal(taken.Count, w.Data.tempCurBaseCollectLevel);
        Assert.Equal(taken.Count, w.Data.tempSupplyTimes);
        Assert.Equal(taken.Count + 1, w.Data.tempSupplyData.Values.Sum());
    }
}
