/*
 * Checks LaunchData.Calculate, which turns an offset to the aim, an apex height and a gravity into
 * a flight time and a starting velocity, against worked numbers, the equation of motion and inputs
 * that allow no ordinary throw.
 */
using System.Numerics;
using Hivefront.Game.Combat;

namespace Hivefront.Game.Tests.Combat;

public class LaunchDataTests
{
    [Fact]
    public void A_shell_two_high_to_a_point_ten_away_on_its_own_height()
    {
        LaunchData d = LaunchData.Calculate(new Vector3(10f, 0f, 0f), 2f, -9.8f);

        // Time is 2·sqrt(2·2/9.8) = 1.278, so X is 10/1.278 = 7.826, and Y is sqrt(2·9.8·2) =
        // 6.261.
        Assert.Equal(1.278f, d.timeToTarget, 0.001f);
        Assert.Equal(7.826f, d.initialVelocity.X, 0.001f);
        Assert.Equal(6.261f, d.initialVelocity.Y, 0.001f);
        Assert.Equal(0f, d.initialVelocity.Z);
    }

    /// <summary>The throw lands where it was aimed: start + v·T + ½·g·T² is the aim point, whatever the height difference.</summary>
    [Theory]
    [InlineData(6f, -1.2f, 3f, 4f)]
    [InlineData(-3f, 2.5f, 8f, 3f)]
    [InlineData(0f, 0f, 12f, 6f)]
    public void The_throw_comes_down_on_its_aim(float dx, float dy, float dz, float h)
    {
        var delta = new Vector3(dx, dy, dz);
        const float g = -9.8f;
        LaunchData d = LaunchData.Calculate(delta, h, g);
        float t = d.timeToTarget;

        Vector3 landed = d.initialVelocity * t + new Vector3(0f, 0.5f * g * t * t, 0f);
        Assert.Equal(delta.X, landed.X, 0.001f);
        Assert.Equal(delta.Y, landed.Y, 0.001f);
        Assert.Equal(delta.Z, landed.Z, 0.001f);
        // It tops out h above the start.
        Assert.Equal(h, d.initialVelocity.Y * d.initialVelocity.Y / (-2f * g), 0.001f);
    }

    [Fact]
    public void An_aim_above_the_apex_raises_the_apex_to_it_and_no_pull_gives_no_throw()
    {
        // The aim is 3 up but the apex asked for is 2, which would put a negative fall of -1 under
        // the root and give NaN; the apex becomes 3 instead.
        LaunchData high = LaunchData.Calculate(new Vector3(4f, 3f, 0f), 2f, -9.8f);
        Assert.True(float.IsFinite(high.timeToTarget) && high.timeToTarget > 0f);
        Assert.Equal(3f, high.initialVelocity.Y * high.initialVelocity.Y / (2f * 9.8f), 0.001f);

        Assert.Equal(default, LaunchData.Calculate(new Vector3(4f, 0f, 0f), 2f, 0f));
        // No offset and no height would mean a flight time of zero to divide by, so the result is
        // the default value.
        Assert.Equal(default, LaunchData.Calculate(Vector3.Zero, 0f, -9.8f));
    }
}
