/*
 * Checks the planning of local notifications: the seconds to wait for each, the drawing of one
 * text from its alternatives, and the desktop layer's record of the result. The wait test passes
 * in a fixed clock time and reads the plan back from the facade. The desktop test uses the real
 * clock, so it compares times of day within tolerances. The draws take their numbers from a seeded
 * world, which has to exist before a text is drawn.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Platform;

public class NotificationPlanTests
{
    // The alternatives are drawn from the world's simulation stream.
    public NotificationPlanTests() => _ = new Engine.Hosting.HeadlessHost(seed: GameWorld.DefaultSeed);

    // Waits in seconds: next day, then noon on three days, then evening on three days.
    [Theory]
    [InlineData("05:59:00", new[] { 57660, 108960, 281760, 454560, 216960, 389760, 562560 })]
    [InlineData("06:00:00", new[] { 86400, 195300, 368100, 540900, 303300, 476100, 648900 })]
    [InlineData("22:59:00", new[] { 86400, 134160, 306960, 479760, 242160, 414960, 587760 })]
    [InlineData("23:30:00", new[] { 81000, 132300, 305100, 477900, 240300, 413100, 585900 })]
    [InlineData("03:00:00", new[] { 68400, 119700, 292500, 465300, 227700, 400500, 573300 })]
    [InlineData("10:00:00", new[] { 86400, 180900, 353700, 526500, 288900, 461700, 634500 })]
    // Fractions of a second are cut off, never rounded up.
    [InlineData("05:59:30.75", new[] { 57629, 108929, 281729, 454529, 216929, 389729, 562529 })]
    public void ThePlanDependsOnTheHourAndWaitsWholeSeconds(string time, int[] waits)
    {
        using var world = new GameWorld();
        SinkFacade app = new GameObject("f").AddComponent<SinkFacade>();
        // The date is the last day of a month, so the noon and evening dates have to roll over
        // into February.
        DateTime now = new DateTime(2027, 1, 31).Add(TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture));
        // At 10:00 the first wait is a full 86400 s, and noon follows at 12:15 two days on (50 h
        // 15 min = 180900 s), then every second day. At 03:00 the first wait ends at 22:00 the
        // same day (19 h = 68400 s), and the later ones come a day earlier.
        app.AddCommonLocalNotifications("tomorrow", "noon", "evening", now);
        Assert.Equal(waits.Select(w => (float)w), app.Planned.Select(p => p.Wait));
        Assert.Equal(new[] { "tomorrow", "noon", "noon", "noon", "evening", "evening", "evening" }, app.Planned.Select(p => p.Text));
    }

    [Fact]
    public void EachNotificationDrawsOneOfItsAlternativesEmptyPiecesIncluded()
    {
        var seen = new Dictionary<string, HashSet<string>> { ["a|||b|||c"] = new(), ["x|||"] = new(), ["whole"] = new() };
        // With 300 draws, a missing alternative points to the splitting or the range of the draw,
        // not to bad luck.
        for (int i = 0; i < 300; i++)
            foreach ((string text, HashSet<string> got) in seen) got.Add(TavikApplication.getRandomString(text));
        Assert.Equal(new[] { "a", "b", "c" }, seen["a|||b|||c"].Order());
        Assert.Equal(new[] { "", "x" }, seen["x|||"].Order());
        Assert.Equal(new[] { "whole" }, seen["whole"]);
    }

    [Fact]
    public void TheDesktopStandInLogsEachNotificationWithItsPlannedTime()
    {
        using var world = new GameWorld();
        var lines = new List<string>();
        DesktopNativeLayer layer = DesktopNativeLayer.Install(headless: true);
        layer.Output = lines.Add;
        TavikApplicationImp app = Native.MakeFacade();
        DateTime before = DateTime.Now;
        app.AddCommonLocalNotifications("Come back|||Your base waits", "noon", "evening");
        Assert.Equal(7, layer.Notifications.Count);
        (DateTime at, string text) = layer.Notifications[0];
        Assert.Contains(text, new[] { "Come back", "Your base waits" });
        // The lower bound is just the start of the call, because a run at night plans the first
        // notification less than a day ahead.
        Assert.InRange(at, before, DateTime.Now.AddDays(1).AddSeconds(1));
        // The plan's own clock reading and the stand-in's differ by the time the call takes, under two seconds.
        Assert.All(layer.Notifications.Skip(1).Take(3), n => Assert.InRange((n.At.TimeOfDay - new TimeSpan(12, 15, 0)).Duration().TotalSeconds, 0, 2));
        Assert.All(layer.Notifications.Skip(4), n => Assert.InRange((n.At.TimeOfDay - new TimeSpan(18, 15, 0)).Duration().TotalSeconds, 0, 2));
        Assert.StartsWith($"native stand-in: notification planned for {at:yyyy-MM-dd HH:mm:ss} (in ", lines[0]);
        Assert.EndsWith(": " + text, lines[0]);
        app.ClearAllLocalNotifications();
        Assert.Empty(layer.Notifications);
        Assert.Equal("native stand-in: 7 planned notification(s) cleared.", lines[^1]);
    }
}
