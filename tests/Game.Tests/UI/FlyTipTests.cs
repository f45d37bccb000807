/*
 * Covers the short notices that FlyTipPanel.ShowFlyTip puts on the canvas: their text, width,
 * fading, stacking and removal, and the game manager's route to them. A notice needs the
 * registered templates and a canvas; without a canvas it only reaches the log.
 * GameManager.FlyTipHook is static and outlives a test, so FloatWorld clears it when disposed, and
 * the tests with another world set it to null themselves.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Tests.App;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class FlyTipTests
{
    static List<FlyTipPanel> Tips() => EngineObject.FindObjectsOfType<FlyTipPanel>();

    [Fact]
    public void ATipShowsItsTextFadesInAndOutOnRealTimeAndRemovesItself()
    {
        using var w = new FloatWorld();
        Time.TimeScale = 0f; // shown during a paused battle, e.g. over the supply offer
        FlyTipPanel.ShowFlyTip("This supply is locked");
        FlyTipPanel tip = Assert.Single(Tips());
        Assert.Same(w.Canvas.Transform, tip.Transform.Parent);
        Assert.Equal("This supply is locked", tip.flyText!.Content);
        Assert.Equal(FlyTipPanel.TextName, tip.flyText.GameObject.Name);
        var rect = (RectTransform)tip.Transform;
        // The panel is at least as wide as its text plus padding, with 0.01 allowed for rounding,
        // and never wider than MaxWidth.
        Assert.InRange(rect.SizeDelta.X, tip.flyText.PreferredWidth + FlyTipPanel.TextPadding - 0.01f, FlyTipPanel.MaxWidth);

        FlyTipAnimation anim = tip.GameObject.GetComponent<FlyTipAnimation>()!;
        CanvasGroup group = tip.GameObject.GetComponent<CanvasGroup>()!;
        // A notice must not catch clicks meant for the controls beneath it.
        Assert.False(group.BlocksRaycasts);
        w.Host.Step(1);
        // One frame is 0.1 s, when the fade-in is at most half done. Four more bring it to 0.5 s
        // and full opacity.
        Assert.InRange(group.Alpha, 0f, 0.5f);
        w.Host.Step(4);
        Assert.Equal(1f, group.Alpha);
        float shownAt = rect.AnchoredPosition.Y;

        // Half a second has passed, so this runs to 0.1 s before the end of the animation, and the
        // next 0.4 s runs past it.
        w.Host.RunSeconds(anim.Length - 0.6f);
        Assert.False(tip.IsDestroyed);
        w.Host.RunSeconds(0.4f);
        Assert.True(tip.IsDestroyed);
        Assert.Empty(Tips());
        Assert.Equal(300f, shownAt, 1);
    }

    [Fact]
    public void SeveralTipsAreOnScreenAtOnceEachBelowTheOnesBeforeIt()
    {
        using var w = new FloatWorld();
        FlyTipPanel.ShowFlyTip("one");
        w.Host.Step(3);
        FlyTipPanel.ShowFlyTip("two");
        w.Host.Step(3);
        // Sorted by sibling index, so the check does not rely on the order in which the search
        // returns the panels.
        FlyTipPanel[] tips = Tips().OrderBy(t => t.Transform.GetSiblingIndex()).ToArray();
        Assert.Equal(new[] { "one", "two" }, tips.Select(t => t.flyText!.Content));
        Vector2 first = ((RectTransform)tips[0].Transform).AnchoredPosition, second = ((RectTransform)tips[1].Transform).AnchoredPosition;
        // Y grows upwards, so the lower tip has the smaller value.
        Assert.True(second.Y < first.Y - 90f, $"second tip at {second}, first at {first}");

        // Each goes at the end of its own animation.
        w.Host.RunSeconds(1.7f);
        // "one" is now about 2.3 s old and gone, while "two" is 2.0 s old and still there. Another
        // half second ends that one too.
        Assert.Equal(new[] { "two" }, Tips().Select(t => t.flyText!.Content));
        w.Host.RunSeconds(0.5f);
        Assert.Empty(Tips());
    }

    [Fact]
    public void WithoutACanvasTheNoticeIsOnlyLogged()
    {
        using var world = new GameWorld();
        UiPrefabs.Register();
        FlyTipPanel.ShowFlyTip("no canvas here");
        Assert.Empty(Tips());
        Assert.Contains(world.Log, l => l.Text.Contains("no canvas here"));
        GameManager.FlyTipHook = null;
    }

    [Fact]
    public void TheGameManagersNoVideoNoticeArrivesAsAFlyTip()
    {
        using var w = new ManagerWorld(remote: "{\"CanAdsByRemote\": false}");
        UiPrefabs.Register();
        GameManager.FlyTipHook = null; // without a hook the manager's notices fly as tips
        CanvasFactory.Create("Canvas");
        int granted = 0;
        w.Manager.WatchVideo(() => granted++, "Relife");
        Assert.Equal(0, granted);
        // The world's own list stays empty because its hook was cleared, which shows that the
        // notice went to the panel instead.
        Assert.Empty(w.FlyTips);
        FlyTipPanel tip = Assert.Single(Tips());
        Assert.Equal("No video is ready. Please try again later.", tip.flyText!.Content);

        FlyTipPanel.ShowFlyTipById(GameManager.NoVideoTextId);
        Assert.Equal(2, Tips().Count);
    }

    [Fact]
    public void TheBattleSceneHasTheDamageLayerUnderItsCanvasAndTheStartUpRegistersTheTemplates()
    {
        using var world = new GameWorld();
        GameScenes.Register();
        Assert.NotNull(Hivefront.Engine.Assets.Resources.Load<Hivefront.Engine.Assets.Prefab>(FlyTipPanel.TemplatePath));

        SceneManager.LoadSceneImmediate(GameScenes.Fight);
        HUDUIText hud = HUDUIText.GetInstance()!;
        Assert.Equal("Canvas", hud.Transform.Parent!.Name);
        Assert.Equal(FightDamageFontType.Art, hud.fontType);
        Assert.Equal(4, hud.artFonts.Count);
        Assert.Same(hud, HUDUIText.GetInstance());
        hud.Add(Hivefront.Game.Combat.DamageEffectType.NormalHit_red, 25, FloatWorld.LanePoint);
        // The layer starts without texts, and the first hit creates one.
        Assert.Equal(1, hud.Transform.ChildCount);

        // A new battle brings a new layer, which is found again.
        SceneManager.LoadSceneImmediate(GameScenes.Fight);
        // After a frame the first scene's layer is out of use, so GetInstance must look for the
        // new one and not hand back the one it found before.
        world.Host.Step();
        HUDUIText again = HUDUIText.GetInstance()!;
        Assert.NotSame(hud, again);
        Assert.False(again.IsDestroyed);
        GameManager.FlyTipHook = null;
    }
}
