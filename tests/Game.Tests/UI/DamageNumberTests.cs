/*
 * Sends hits to the damage-number layer through AddHit and reads back the texts it shows. Three
 * tests use FloatWorld, where one step is 0.1 s, and check how hits add up, how large a number is
 * and where it may go. The last one runs a whole BattleWorld and damages the player's base, to
 * compare the number's place with the health bar. The order of the hits matters, because Shown
 * lists active texts in child order and the tests pick them by index.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Content.Units;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.UI;

/// <summary>Hits on units: one number per target that adds up, sized to the unit, inside the screen, off the bases' bars.</summary>
public class DamageNumberTests
{
    /// <summary>
    /// Head is 1.75 units straight above Feet, the same body height that UnitPixels measures with
    /// below.
    /// </summary>
    static readonly Vector3 Feet = new(0f, 0f, 4f), Head = new(0f, 1.75f, 4f);

    /// <summary>
    /// Uses MaxScale and not the transform's scale of the moment, so the result is the number's
    /// height in pixels at its largest.
    /// </summary>
    static float ScreenHeight(FloatingText t, Canvas canvas) => t.MaxScale * HUDUIText.GlyphUnits * canvas.ScaleFactor;

    [Fact]
    public void HitsOnOneTargetAddUpInOneNumberAndATargetShowsAtMostTwo()
    {
        using var w = new FloatWorld();
        object a = new(), b = new();
        // The target is told apart by object identity alone, so a plain object will do. With no
        // frame between them the three hits become one "30".
        for (int i = 0; i < 3; i++) w.Hud.AddHit(a, DamageEffectType.NormalHit_red, 10, Head, Feet, 1000);
        w.Hud.AddHit(b, DamageEffectType.NormalHit_red, 7, Head, Feet, 1000);
        Assert.Equal(new[] { "30", "7" }, w.Shown().Select(t => t.text));

        // Past the window a new number starts; with two on screen the newest takes every further hit.
        w.Host.Step(5);
        w.Hud.AddHit(a, DamageEffectType.NormalHit_red, 5, Head, Feet, 1000);
        // Three more frames make the first number about 0.8 s old and still visible. The next two
        // hits therefore join the second number, 5 + 5 + 5 = 15, and "30" stays as it was.
        w.Host.Step(3);
        w.Hud.AddHit(a, DamageEffectType.NormalHit_red, 5, Head, Feet, 1000);
        w.Hud.AddHit(a, DamageEffectType.NormalHit_red, 5, Head, Feet, 1000);
        Assert.Equal(new[] { "30", "15" }, w.Shown().Select(t => t.text).Where(t => t != "7"));
        // Their second of life over, the texts go back to the pool.
        w.Host.Step(25);
        Assert.Empty(w.Shown());
    }

    [Fact]
    public void ANumberIsSizedToItsUnitAndAHeavyHitStandsOut()
    {
        using var w = new FloatWorld();
        // Projects the top and the foot of a 1.75-unit body and subtracts their screen heights, so
        // a unit farther away gives fewer pixels.
        float UnitPixels(Vector3 feet) => w.Camera.WorldToScreenPoint(feet + new Vector3(0f, 1.75f, 0f)).Y - w.Camera.WorldToScreenPoint(feet).Y;
        Vector3 near = Feet, far = new(0f, 0f, 30f);
        w.Hud.AddHit(new object(), DamageEffectType.NormalHit_white, 12, near + Vector3.UnitY * 1.75f, near, 1000);
        w.Hud.AddHit(new object(), DamageEffectType.NormalHit_white, 12, far + Vector3.UnitY * 1.75f, far, 1000);
        // 400 against 1000 is 40 percent, where the hits above are 1.2 percent. It is still sent
        // as NormalHit_white, so the critical colour checked below follows from the amount and not
        // from the type.
        w.Hud.AddHit(new object(), DamageEffectType.NormalHit_white, 400, near + Vector3.UnitY * 1.75f, near, 1000);
        List<FloatingText> shown = w.Shown();
        float nearPx = ScreenHeight(shown[0], w.Canvas), farPx = ScreenHeight(shown[1], w.Canvas), heavyPx = ScreenHeight(shown[2], w.Canvas);
        Assert.True(UnitPixels(far) < UnitPixels(near));
        Assert.InRange(nearPx, 14f, UnitPixels(near));
        // The far number is held below the near one and not below its own unit's height, since the
        // lower bound of 14 pixels applies at every distance.
        Assert.InRange(farPx, 14f, nearPx);
        Assert.True(heavyPx >= nearPx * 1.4f, $"a heavy hit is {heavyPx} px, a normal one {nearPx} px");
        Assert.True(HUDUIText.TryGetLook(w.Hud.fontType, DamageEffectType.CriticalHit, out HUDUIText.Look crit));
        Assert.Equal(crit.Color, shown[2].color);
    }

    [Theory]
    [InlineData(0.5f, 0.995f)]   // under the top edge
    [InlineData(0.005f, 0.5f)]   // at the left edge
    [InlineData(0.995f, 0.6f)]   // at the right edge
    public void ANumberRisesInsideTheScreenClearOfTheHudBands(float vx, float vy)
    {
        using var w = new FloatWorld();
        Vector3 feet = w.Camera.ViewportToWorldPoint(new Vector3(vx, vy, 20f));
        w.Hud.AddHit(new object(), DamageEffectType.NormalHit_red, 50, feet + Vector3.UnitY * 0.01f, feet, 1000);
        FloatingText t = Assert.Single(w.Shown());
        // Nine frames are 0.9 s, late in the rise but still within the number's second of life.
        w.Host.Step(9);
        Vector2 at = w.OnScreen(t.Transform);
        float half = ScreenHeight(t, w.Canvas);
        float scale = w.Canvas.ScaleFactor;
        Assert.InRange(at.X, half, Screen.Width - half);
        Assert.True(at.Y + half <= Screen.Height - HUDUIText.TopBand * scale + 1f, $"the number reaches {at.Y + half}");
    }

    [Fact]
    public void HitsOnABaseRiseBesideItsBarWhichSitsOverTheNumbers()
    {
        using var w = new BattleWorld(1);
        UnitEntity home = w.Map.playerBaseEnt!;
        HealthBar bar = home.hpSystem!._HpBar!;
        w.Host.Step(2);
        // Sibling order decides what is drawn on top among children of one parent: the later
        // sibling covers the earlier.
        Transform layer = HUDUIText.GetInstance()!.Transform;
        // The bars' layer over the numbers' layer.
        Assert.True(bar.Transform.Parent!.GetSiblingIndex() > layer.GetSiblingIndex());
        Assert.Equal(UnitPrefabs.BaseBarSize, ((RectTransform)bar.Transform).SizeDelta);
        Assert.Equal("3500", bar.hpText!.Content);

        home.GetDamage(new DamagePack(30));
        w.Host.Step(5);
        Assert.Equal("3470", bar.hpText.Content);
        // Single also proves that one hit on the base raises exactly one number.
        FloatingText number = layer.GetComponentsInChildren<FloatingText>().Single(t => t.GameObject.ActiveSelf);
        var c = new Vector3[4];
        ((RectTransform)bar.Transform).GetWorldCorners(c);
        float barRight = c.Max(p => p.X), barTop = c.Max(p => p.Y), barBottom = c.Min(p => p.Y);
        float half = number.MaxScale * HUDUIText.GlyphUnits * ((RectTransform)layer).LossyScale.X * 0.5f;
        // Takes the half width of the two-digit "30" as one and a half times its half height.
        // Being clear of the bar on one side, right, above or below, is enough.
        float left = number.Transform.Position.X - half * 1.5f;
        Assert.True(left >= barRight || number.Transform.Position.Y - half >= barTop || number.Transform.Position.Y + half <= barBottom,
            $"the number at {number.Transform.Position} over the bar ({barRight}, {barBottom}..{barTop})");
    }
}
