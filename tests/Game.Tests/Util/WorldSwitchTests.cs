/*
 * Checks that creating a HeadlessHost resets static game state: the vibration switch and the
 * random streams.
 */
using Hivefront.Engine.Hosting;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Util;

public class WorldSwitchTests
{
    [Fact]
    public void TheVibrationSwitchStartsUnchosenInEveryNewWorld()
    {
        new HeadlessHost();
        Assert.Equal(-1, TavikApplication.tapticImapct);
        // Changes the static value so that the second host has something to reset.
        TavikApplication.tapticImapct = 0;
        new HeadlessHost();
        Assert.Equal(-1, TavikApplication.tapticImapct);
    }

    [Fact]
    public void TheRandomStreamsRestartFromTheWorldsSeedAndDoNotDrawOnEachOther()
    {
        (int, int) FirstDraws(int seed, bool drawPictures)
        {
            new HeadlessHost(seed: seed);
            if (drawPictures) for (int i = 0; i < 10; i++) GameRandom.Visual.Next();
            return (GameRandom.Source.Next(), GameRandom.Range(1000));
        }
        // Ten extra draws from Visual leave the Source and Range results unchanged, so pictures
        // cannot alter the game's random course.
        Assert.Equal(FirstDraws(7, false), FirstDraws(7, true));
        Assert.NotEqual(FirstDraws(7, false), FirstDraws(8, false));
    }
}
