/*
 * Checks the easing curves as plain functions of progress, with no host and no running tween. A
 * table pins values at chosen points to five decimals, two tests check properties across the enum,
 * and the last covers the overshoot argument of the back ease. A newly added ease is picked up by
 * the enum loops without any change here, but its exact shape is only pinned once it has a row in
 * the table.
 */
using Hivefront.Engine.Tweening;

namespace Hivefront.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Apart from Back and Elastic, an InOut row can be checked by hand from its In row: at 0.25 it
    /// gives half of In at 0.5, so InOutQuad gives 0.25 / 2 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Ease_value_at_key_point(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The message carries the ease, because a bare failure inside the loop would not tell
            // which curve broke.
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease} at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease} at 1");
        }
    }

    [Fact]
    public void InOut_eases_are_symmetric_about_the_middle()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The choice goes by member name, so an in-out ease named differently would not be
            // checked.
            if (!ease.ToString().StartsWith("InOut", StringComparison.Ordinal)) continue;
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
            Assert.Equal(1f - Easing.Evaluate(ease, 0.2f), Easing.Evaluate(ease, 0.8f), 4);
        }
    }

    [Fact]
    public void Back_overshoot_is_adjustable()
    {
        // With overshoot s the expected value is (s + 1)t³ − s·t²; s = 0 leaves t³ = 0.125, and
        // four times that is 0.5.
        Assert.Equal(-0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 2f), 5); // 3·⅛ − 2·¼
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InBack, 0.5f, 0f) * 4f, 5); // no overshoot: plain cubic
    }
}
