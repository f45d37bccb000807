/*
 * Checks the floating damage numbers through the text layer of a FloatWorld: how texts are pooled,
 * how they move and fade, how each kind looks, and when nothing is shown. A test adds numbers with
 * Hud.Add, advances the world in frames of 0.1 s and reads the layer's FloatingText children, of
 * which the active ones are on screen. A life of one second is therefore ten steps, and checks one
 * step before the end and at the end pin the moment a text is put away.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Combat;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class FloatingTextTests
{
    /// <summary>
    /// The range includes both ends, so a difference of exactly the tolerance passes.
    /// </summary>
    static float Near(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.InRange(actual, expected - tolerance, expected + tolerance);
        return actual;
    }

    [Fact]
    public void TextsAreReusedAndThePoolGrowsOnlyToTheMostOnScreenAtOnce()
    {
        using var w = new FloatWorld();
        // Two hits in one frame: the second finds no free text and makes one.
        w.Hud.Add(DamageEffectType.NormalHit_white, 10, FloatWorld.LanePoint);
        w.Hud.Add(DamageEffectType.NormalHit_red, 20, FloatWorld.LanePoint);
        List<FloatingText> first = w.Texts();
        Assert.Equal(2, first.Count);
        Assert.Equal(new[] { "10", "20" }, first.Select(t => t.text));

        // Half a second in, the first two texts are still flying, so the third number cannot reuse
        // either.
        w.Host.Step(5);
        w.Hud.Add(DamageEffectType.NormalHit_white, 30, FloatWorld.LanePoint);
        Assert.Equal(3, w.Texts().Count);

        // The first two are free again after their second of life; the third is still flying.
        w.Host.Step(5);
        // A full second has passed for the first two and half a second for "30", which alone is
        // left on screen.
        Assert.Equal(new[] { "30" }, w.Shown().Select(t => t.text));
        w.Hud.Add(DamageEffectType.NormalHit_white, 40, FloatWorld.LanePoint);
        w.Hud.Add(DamageEffectType.NormalHit_white, 50, FloatWorld.LanePoint);
        List<FloatingText> now = w.Texts();
        Assert.Equal(3, now.Count);
        // Free texts are taken in child order: "40" goes to the first and "50" to the second,
        // while "30" keeps the third.
        Assert.Same(first[0], now[0]);
        Assert.Equal("40", now[0].text);
        Assert.Equal("50", now[1].text);
    }

    [Fact]
    public void TheLowestFreeTextIsReusedHoweverItCameFree()
    {
        using var w = new FloatWorld();
        for (int i = 1; i <= 4; i++) w.Hud.Add(DamageEffectType.NormalHit_white, i, FloatWorld.LanePoint);
        List<FloatingText> all = w.Texts();

        // Put away out of order, by hand rather than at the end of its rise.
        all[2].GameObject.SetActive(false);
        all[1].GameObject.SetActive(false);
        // Index 2 was freed before index 1, yet "5" must land at index 1 and "6" at index 2:
        // position decides, not the order of release.
        w.Hud.Add(DamageEffectType.NormalHit_white, 5, FloatWorld.LanePoint);
        w.Hud.Add(DamageEffectType.NormalHit_white, 6, FloatWorld.LanePoint);
        Assert.Equal(new[] { "1", "5", "6", "4" }, w.Texts().Select(t => t.text));

        // Freed while the layer is switched off, where the text cannot say so: still found first.
        w.Hud.GameObject.SetActive(false);
        all[0].GameObject.SetActive(false);
        w.Hud.GameObject.SetActive(true);
        w.Hud.Add(DamageEffectType.NormalHit_white, 7, FloatWorld.LanePoint);
        Assert.Equal("7", w.Texts()[0].text);
        // No frame has passed since the first Add, so the other three are still in use and the
        // count shows that the freed one was taken.
        Assert.Equal(4, w.Texts().Count);
    }

    [Fact]
    public void ANumberPopsWhileRisingThenFadesAndIsPutAwayAtTheEndOfItsLife()
    {
        using var w = new FloatWorld();
        w.Hud.Add(DamageEffectType.NormalHit_white, 12, FloatWorld.LanePoint);
        FloatingText t = w.Texts()[0];
        Vector3 start = t.Transform.LocalPosition;
        Near(0.2f, t.Transform.LocalScale.X);
        Near(1f, t.color.A);

        // The placement is the unit's screen point, scattered by at most 20 by 10 pixels.
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(w.Camera, FloatWorld.LanePoint);
        Vector2 placed = w.OnScreen(t.Transform);
        Assert.InRange(MathF.Abs(placed.X - screen.X), 0f, 20f + 1e-3f);
        Assert.InRange(MathF.Abs(placed.Y - screen.Y), 0f, 10f + 1e-3f);
        Assert.Equal(0f, start.Z);

        w.Host.Step(5); // half its life: at the top scale, still opaque, half-way up
        Near(0.8f, t.Transform.LocalScale.X);
        Near(1f, t.color.A);
        // The rise is 100 pixels over the whole life at an even pace, so half the life gives 50.
        Near(start.Y + 50f, t.Transform.LocalPosition.Y, 0.01f);

        w.Host.Step(2); // fading, still rising
        // At 0.7 s only a range is checked for alpha and height, leaving the exact fade curve
        // open.
        Assert.InRange(t.color.A, 0.05f, 0.95f);
        Assert.InRange(t.Transform.LocalPosition.Y, start.Y + 50f, start.Y + 100f);

        // This makes nine frames, 0.9 s, with the text still active; the single step after it
        // completes the second.
        w.Host.Step(2);
        Assert.True(t.GameObject.ActiveSelf);
        w.Host.Step();
        Assert.False(t.GameObject.ActiveSelf);
        // The text is left at the top of its rise, and X has not moved since it was placed: the
        // scatter applies once, at the start.
        Near(start.Y + 100f, t.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(start.X, t.Transform.LocalPosition.X);
    }

    [Fact]
    public void NumbersLiveOnGameTimeSoAPausedBattleHoldsThem()
    {
        using var w = new FloatWorld();
        w.Hud.Add(DamageEffectType.NormalHit_white, 12, FloatWorld.LanePoint);
        FloatingText t = w.Texts()[0];
        w.Host.Step(3);
        Vector3 at = t.Transform.LocalPosition;
        float scale = t.Transform.LocalScale.X;

        // 0.3 s of the life is used up. Twenty frames would outlast the rest if the stopped clock
        // were ignored.
        Time.TimeScale = 0f;
        w.Host.Step(20);
        Assert.True(t.GameObject.ActiveSelf);
        Assert.Equal(at, t.Transform.LocalPosition);
        Assert.Equal(scale, t.Transform.LocalScale.X);

        // At half speed the remaining 0.7 s of its life takes 1.4 s.
        Time.TimeScale = 0.5f;
        // Each frame now counts 0.05 s: thirteen bring the age to 0.95 s, still alive, and the
        // fourteenth to 1 s.
        w.Host.Step(13);
        Assert.True(t.GameObject.ActiveSelf);
        w.Host.Step(1);
        Assert.False(t.GameObject.ActiveSelf);
    }

    [Fact]
    public void AReusedTextStartsItsAnimationAfresh()
    {
        using var w = new FloatWorld();
        // A critical hit in the system font lives two seconds, unlike the ordinary hit that reuses
        // its text below, so a leftover life or age would show.
        w.Hud.Add(DamageEffectType.CriticalHit, 900, FloatWorld.LanePoint);
        FloatingText t = w.Texts()[0];
        w.Host.Step(20);
        Assert.False(t.GameObject.ActiveSelf);

        w.Hud.Add(DamageEffectType.NormalHit_white, 5, FloatWorld.LanePoint);
        Assert.Same(t, w.Texts()[0]);
        Near(0.2f, t.Transform.LocalScale.X);
        Near(1f, t.color.A);
        Assert.Equal(1f, t.flyTime);
        // Nine frames keep the text alive and the tenth ends it, counted from the second Add and
        // by the new one-second life.
        w.Host.Step(9);
        Assert.True(t.GameObject.ActiveSelf);
        w.Host.Step();
        Assert.False(t.GameObject.ActiveSelf);
    }

    [Fact]
    public void NothingIsShownWithoutAFontTypeForAnUnknownKindOrBehindTheCamera()
    {
        using (var w = new FloatWorld(FightDamageFontType.None))
        {
            // With no font type all three forms of Add must do nothing, not even create a text for
            // the pool.
            w.Hud.Add(DamageEffectType.NormalHit_red, 10, FloatWorld.LanePoint);
            w.Hud.Add("10", FloatWorld.LanePoint);
            w.Hud.Add(0, "10", FloatWorld.LanePoint, Color.White, 1f, 0.2f, 0.8f);
            Assert.Empty(w.Texts());
        }
        using (var w = new FloatWorld(FightDamageFontType.Art))
        {
            // An effect value with no look of its own is dropped before a text is made, so the
            // pool stays empty.
            w.Hud.Add((DamageEffectType)7, 10, FloatWorld.LanePoint);
            Assert.Empty(w.Texts());

            // A point behind the camera has no place on the screen: its text goes straight back to the pool.
            Vector3 behind = w.Camera.Transform.Position - w.Camera.Transform.Forward * 5f;
            w.Hud.Add(DamageEffectType.NormalHit_white, 10, behind);
            // Unlike the unknown kind, this number does create a text; it is just not left active.
            Assert.Single(w.Texts());
            Assert.Empty(w.Shown());
        }
    }

    public static TheoryData<FightDamageFontType, DamageEffectType, string, int, float, float> Looks => new()
    {
        // font type, effect, colour, picture font (-1: the system font), life, top scale
        { FightDamageFontType.System, DamageEffectType.NormalHit_red, "red", -1, 1f, 0.8f },
        { FightDamageFontType.System, DamageEffectType.NormalHit_white, "white", -1, 1f, 0.8f },
        { FightDamageFontType.System, DamageEffectType.CriticalHit, "red", -1, 2f, 0.8f },
        { FightDamageFontType.System, DamageEffectType.RecoverHp, "green", -1, 1f, 0.8f },
        { FightDamageFontType.Art, DamageEffectType.NormalHit_red, "white", 1, 1f, 0.8f },
        { FightDamageFontType.Art, DamageEffectType.NormalHit_white, "white", 0, 1f, 0.8f },
        { FightDamageFontType.Art, DamageEffectType.CriticalHit, "white", 2, 1.2f, 1f },
        { FightDamageFontType.Art, DamageEffectType.RecoverHp, "white", 3, 1f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void EachKindOfNumberHasItsLookAndLife(FightDamageFontType fontType, DamageEffectType effect, string colour, int artFont,
        float life, float top)
    {
        using var w = new FloatWorld(fontType);
        w.Hud.Add(effect, 42, FloatWorld.LanePoint);
        FloatingText t = Assert.Single(w.Texts());
        // Picture fonts carry their colour in the texture, so their rows expect a white tint; any
        // word but red or green falls through to white.
        Color expected = colour switch { "red" => HUDUIText.Red, "green" => HUDUIText.Green, _ => Color.White };
        Assert.Equal(expected.WithAlpha(1f), t.color);
        Assert.Equal(life, t.flyTime);
        Assert.Equal(0.2f, t.initScale);
        Assert.Equal(top, t.MaxScale);
        // A text has both a system label and a picture label, and only the one matching the font
        // type may be enabled.
        if (artFont < 0)
        {
            Assert.True(t._label.Enabled);
            Assert.Same(w.Hud.systemFont, t._label.Font);
            Assert.False(t._artLabel!.Enabled);
        }
        else
        {
            Assert.False(t._label.Enabled);
            Assert.True(t._artLabel!.Enabled);
            Assert.Same(DamageFonts.Fonts[artFont], t._artLabel.Font);
            Assert.Equal("42", t._artLabel.Content);
        }
        Assert.Same(t.Label, t._artLabel!.Enabled ? t._artLabel : t._label);

        // It peaks half-way through its life and is gone at its end.
        int frames = (int)MathF.Round(life * 10f);
        // At ten frames a second, the critical hit's 1.2 s is 12 frames: six to the peak, five
        // more with the text still active, and the last one puts it away.
        w.Host.Step(frames / 2);
        Near(top, t.Transform.LocalScale.X, 0.02f);
        w.Host.Step(frames - frames / 2 - 1);
        Assert.True(t.GameObject.ActiveSelf);
        w.Host.Step();
        Assert.False(t.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePlainFormIsWhiteInTheFirstFont()
    {
        using var w = new FloatWorld(FightDamageFontType.Art);
        // This form names no effect, so it takes the look of an ordinary white hit: font 0, one
        // second, scale from 0.2 up to 0.8.
        w.Hud.Add("MISS", FloatWorld.LanePoint);
        FloatingText t = Assert.Single(w.Texts());
        Assert.Same(DamageFonts.Fonts[0], t._artLabel!.Font);
        Assert.Equal(Color.White, t.color);
        Assert.Equal((1f, 0.2f, 0.8f), (t.flyTime, t.initScale, t.MaxScale));
    }
}
