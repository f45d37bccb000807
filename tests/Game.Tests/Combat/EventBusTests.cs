/*
 * Covers how the static event classes register, fire and forget their callbacks. The lists are
 * reached through static calls, so they outlast a test method; opening a new GameWorld drops
 * earlier listeners, which is why each test creates one before it registers anything.
 */
using HalvoFramework;
using Hivefront.Game.Combat;

namespace Hivefront.Game.Tests.Combat;

public class EventBusTests
{
    sealed class PingEvent : Event<PingEvent> { }
    sealed class ScoreEvent : EventParamI<ScoreEvent> { }

    [Fact]
    public void ACallbackRegisteredTwiceRunsTwiceAndUnregisteringRemovesOneRegistration()
    {
        using var world = new GameWorld();
        var heard = new List<string>();
        void Card(string key) => heard.Add("card:" + key);
        void Hud(string key) => heard.Add("hud:" + key);

        FighterNumChangeEvent.Register(Card);
        FighterNumChangeEvent.Register(Hud);
        FighterNumChangeEvent.Register(Card);
        FighterNumChangeEvent.Trigger("1001");
        // Callbacks run in the order of registration, duplicates included.
        Assert.Equal(new[] { "card:1001", "hud:1001", "card:1001" }, heard);

        heard.Clear();
        FighterNumChangeEvent.UnRegister(Card);
        FighterNumChangeEvent.Trigger("1002");
        // The later Card registration was the one removed; dropping the earlier would have put hud
        // first.
        Assert.Equal(new[] { "card:1002", "hud:1002" }, heard);

        // Each event class has its own list.
        heard.Clear();
        GetOneSupplyEvent.Trigger("7");
        Assert.Empty(heard);

        FighterNumChangeEvent.UnRegister(Card);
        // Card has no registration left by now, so this call must pass without effect.
        FighterNumChangeEvent.UnRegister(Card);
        FighterNumChangeEvent.UnRegister(Hud);
        FighterNumChangeEvent.Trigger("1003");
        Assert.Empty(heard);
    }

    [Fact]
    public void TriggersWithoutListenersDoNothingAndPayloadsArrive()
    {
        using var world = new GameWorld();
        PingEvent.Trigger();
        ScoreEvent.Trigger(3);
        GoldGetEvent.Trigger();
        EnterInnerEvent.Trigger();

        int pings = 0, score = 0;
        PingEvent.Register(() => pings++);
        ScoreEvent.Register(v => score += v);
        PingEvent.Trigger();
        ScoreEvent.Trigger(5);
        ScoreEvent.Trigger(-2);
        Assert.Equal(1, pings);
        // 5 - 2 = 3: the 3 sent before anyone registered is not delivered afterwards.
        Assert.Equal(3, score);
    }

    [Fact]
    public void ListenersSurviveSceneLoadsButNotANewWorld()
    {
        int calls = 0;
        using (var world = new GameWorld())
        {
            Hivefront.Engine.Core.SceneManager.Register("A", _ => { });
            GetOneSupplyEvent.Register(_ => calls++);
            Hivefront.Engine.Core.SceneManager.LoadSceneImmediate("A");
            GetOneSupplyEvent.Trigger("1");
            Assert.Equal(1, calls);
        }
        using (var again = new GameWorld())
        {
            GetOneSupplyEvent.Trigger("1");
            // The counter lives outside both worlds, so staying at 1 proves that the second
            // trigger reached no listener.
            Assert.Equal(1, calls);
        }
    }
}
