/*
 * Tests the key-based throttles of GameUtils and TavikUtils and the delayed actions of GameUtils
 * and GameHelper by stepping a world with a fixed frame length. Throttles run on real time and
 * delays on game time, so setting Time.TimeScale to 0 holds the delays but not the throttles.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class ThrottleAndDelayTests
{
    [Fact]
    public void AKeyIsGrantedOncePerPeriodAndExactlyAtTheLimitIsStillTooSoon()
    {
        // Quarter-second frames land exactly on the limit.
        using var world = new GameWorld(step: 0.25f);
        // Moves the clock to 1 s. The grant there is followed by refusals at 1.25 and 1.5, and by
        // the next grant at 1.75, when 0.75 s have passed.
        world.Host.Step(4);
        Assert.True(GameUtils.CanDoThings("CloseUI", 0.5f));
        world.Host.Step();
        Assert.False(GameUtils.CanDoThings("CloseUI", 0.5f));
        world.Host.Step();
        Assert.Equal(0.5f, Time.RealtimeSinceStartup - 1f);
        Assert.False(GameUtils.CanDoThings("CloseUI", 0.5f));
        world.Host.Step();
        Assert.True(GameUtils.CanDoThings("CloseUI", 0.5f));
        // The refused asks did not move the stamp; the last grant did.
        world.Host.Step();
        Assert.False(GameUtils.CanDoThings("CloseUI", 0.5f));
    }

    [Fact]
    public void KeysAreSharedByEveryCallerRunOnRealTimeAndTheTwoToolkitsKeepSeparateMaps()
    {
        using var world = new GameWorld(step: 0.1f);
        Assert.True(GameUtils.CanDoThings("hitShake", 0.2f));
        Assert.False(GameUtils.CanDoThings("hitShake", 0.2f));
        Assert.True(GameUtils.CanDoThings("hitBlink", 0.2f));
        Assert.True(TavikUtils.CanClick("hitShake", 0.2f));
        Assert.False(TavikUtils.CanClick("hitShake", 0.2f));
        // The form without a key uses the shared key "_default_", so the next call is refused.
        Assert.True(GameUtils.CanDoThings(0.2f));
        Assert.False(GameUtils.CanDoThings("_default_", 0.2f));

        // A paused game does not stop real time.
        Time.TimeScale = 0f;
        world.Host.Step(3);
        Assert.True(GameUtils.CanDoThings("hitShake", 0.2f));
        Assert.True(TavikUtils.CanClick("hitShake", 0.2f));
    }

    [Fact]
    public void DelayedActionsRunOnceTheirGameTimeHasPassed()
    {
        using var world = new GameWorld(step: 0.1f);
        int tweened = 0, routine = 0, shortRoutine = 0;
        GameUtils.DelayDoThings(() => tweened++, 1f);
        // A null action must be accepted without an exception.
        GameUtils.DelayDoThings(null, 1f);
        var host = new GameObject("Host").AddComponent<Runner>();
        host.StartCoroutine(GameHelper.DelayToInvokeDo(() => routine++, 1f));
        host.StartCoroutine(GameHelper.DelayToInvokeDoShort(() => shortRoutine++));

        // The short delay ends between 0.4 and 0.5 s; the 1 s delays are still open after nine
        // frames and done after eleven.
        world.Host.Step(4);
        Assert.Equal(0, shortRoutine);
        world.Host.Step();
        Assert.Equal(1, shortRoutine);
        world.Host.Step(4);
        Assert.Equal(0, tweened + routine);
        world.Host.Step(2);
        Assert.Equal(1, tweened);
        Assert.Equal(1, routine);

        // Game time: a paused game holds the delay.
        GameUtils.DelayDoThings(() => tweened++, 0.5f);
        Time.TimeScale = 0f;
        // Twenty frames are 2 s of real time, four times the delay, yet nothing may run.
        world.Host.Step(20);
        Assert.Equal(1, tweened);
        Time.TimeScale = 1f;
        world.Host.Step(7);
        Assert.Equal(2, tweened);
    }

    /// <summary>
    /// An empty component, needed because coroutines are started on a MonoBehaviour.
    /// </summary>
    sealed class Runner : MonoBehaviour { }
}
