/*
 * Pins down the value conversions of GameHelper: per-level table cells, time texts, hex colours,
 * angles and points on the ground, and date comparison. The tests are independent of each other,
 * and most call a static method with fixed input. Those that read table cells create a GameWorld
 * first, whose log also receives the warnings about bad pieces.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class TableValueAndTextTests
{
    /// <summary>
    /// Levels count from 1, so level 2 of "100;150;220" is 150, and 0 or below gives -1. So does a
    /// piece that is no whole number or overflows int, such as 99999999999.
    /// </summary>
    [Theory]
    [InlineData("100;150;220", 1, 100)]
    [InlineData("100;150;220", 2, 150)]
    [InlineData("100;150;220", 3, 220)]
    [InlineData("100;150;220", 4, -1)]
    [InlineData("100;150;220", 40, -1)]
    [InlineData("7", 1, 7)]
    [InlineData("7", 2, -1)]
    [InlineData("-5;0", 1, -5)]
    [InlineData(" 12 ;30", 1, 12)]
    // Empty pieces count as pieces: the cell has three, the middle one is no number.
    [InlineData("1;;3", 3, 3)]
    [InlineData("1;;3", 2, -1)]
    [InlineData("", 1, -1)]
    [InlineData("abc;2", 1, -1)]
    [InlineData("1.5;2", 1, -1)]
    [InlineData("99999999999;2", 1, -1)]
    [InlineData("100;150", 0, -1)]
    [InlineData("100;150", -1, -1)]
    public void PerLevelValuesComeFromTheLevelsPieceAndMinusOneOtherwise(string cell, int level, int expected)
    {
        using var world = new GameWorld();
        Assert.Equal(expected, GameHelper.GetSeparateIntValue(cell, level));
    }

    [Fact]
    public void BadPiecesAreReportedWithTheirCell()
    {
        using var world = new GameWorld();
        GameHelper.GetSeparateIntValue("abc;2", 1);
        GameHelper.GetSeparateIntValue("100;150;220", 4);
        // The warning quotes the whole cell, not just the bad piece, so the faulty table entry can
        // be found.
        Assert.Single(world.Log, l => l.Type == LogType.Warning && l.Text.Contains("'abc;2'"));
        Assert.Equal(-1, GameHelper.GetSeparateIntValue(null, 1));
    }

    /// <summary>
    /// Hours appear from 3600 on: 3661 is 1 × 3600 + 1 × 60 + 1, so "01:01:01". Two digits are a
    /// minimum, as 360000 s gives 100 hours, and negative times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(10, "00:10")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(4200, "01:10:00")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00")]
    public void TimeTextsPadEachPartToTwoDigits(int seconds, string expected)
        => Assert.Equal(expected, GameHelper.FormatTime(seconds));

    [Fact]
    public void ColoursRoundTripThroughHexRoundingHalvesToEven()
    {
        Assert.Equal("FF800040", GameHelper.ColorToHex(new Color(1f, 128f / 255f, 0f, 64f / 255f)));
        // 0.5 × 255 = 127.5 rounds to the even 128; 0.3 × 255 = 76.5 to 76.
        Assert.Equal("80804CFF", GameHelper.ColorToHex(new Color(0.5f, 0.5f, 0.3f, 1f)));

        Color c = GameHelper.HexToColor("FF800040");
        Assert.Equal(1f, c.R);
        Assert.Equal(128f / 255f, c.G, 6);
        Assert.Equal(0f, c.B);
        Assert.Equal(64f / 255f, c.A, 6);
        // Six digits leave out the alpha, which then counts as fully opaque; a leading # is
        // accepted.
        Assert.Equal(1f, GameHelper.HexToColor("#102030").A);
        Assert.Equal("10203040", GameHelper.ColorToHex(GameHelper.HexToColor("10203040")));
        // Five digits are a wrong length, while the next text has the right length but G is no hex
        // digit.
        Assert.Throws<FormatException>(() => GameHelper.HexToColor("12345"));
        Assert.Throws<FormatException>(() => GameHelper.HexToColor("GG0000FF"));
    }

    [Fact]
    public void AnglesAndCirclePointsAreInDegreesOnTheGround()
    {
        Assert.Equal(45f, GameHelper.GetPitchAngleFromDirection(new Vector3(0f, 1f, 1f)), 4);
        Assert.Equal(90f, GameHelper.GetYawAngleFromDirection(new Vector3(1f, 0f, 0f)), 4);
        // The height of 5 has no influence on the yaw.
        Assert.Equal(-90f, GameHelper.GetYawAngleFromDirection(new Vector3(-1f, 5f, 0f)), 4);
        Assert.Equal(180f, GameHelper.GetRollAngleFromDirection(new Vector3(-1f, 0f, 3f)), 4);

        // Here 90 degrees points along +Z, so Z becomes 3 + 2 = 5, whereas a yaw of 90 points
        // along +X. The height is that of the centre.
        Vector3 p = GameHelper.GetInCirclePoint(new Vector3(1f, 2f, 3f), 2f, 90f);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y);
        Assert.Equal(5f, p.Z, 4);
    }

    [Fact]
    public void OneDayComparesTheCalendarDate()
    {
        // Almost 24 hours apart but on one date; the next pair shares day and month and differs in
        // the year.
        Assert.True(GameHelper.IsOneDay(new DateTime(2024, 3, 1, 0, 0, 1), new DateTime(2024, 3, 1, 23, 59, 59)));
        Assert.False(GameHelper.IsOneDay(new DateTime(2024, 3, 1), new DateTime(2025, 3, 1)));
        Assert.False(GameHelper.IsOneDay(new DateTime(2024, 3, 1), new DateTime(2024, 3, 2)));
    }
}
